using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Ghosts;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using static TowerRunner.Game.Scene.Player.PlayerKit;

namespace TowerRunner.Game.Scene.Player;

/// <summary>
/// The try's recorder and the two ghosts of earlier tries: figures of the runner's shapes in see-through
/// materials of their own (no body, no volume, no shadow), each with its tower label and a loss marker.
/// Built last in the scene, so that nothing built before it changes.
/// </summary>
internal static class GhostRig
{
    /// <summary>The best try's ghost: ice blue; the previous try's: violet. They read on the pale track and the sky.</summary>
    public static readonly Color BestColor = new(0.25f, 0.8f, 1f);
    public static readonly Color PreviousColor = new(0.72f, 0.4f, 1f);
    /// <summary>Where a try was lost: a red cross on the track (see-through too).</summary>
    public static readonly Color LossColor = new(1f, 0.3f, 0.32f, 0.55f);

    // The previous try's label stands a little higher: two ghosts running together keep both legible.
    private const float BestLabelHeight = 2.05f, PreviousLabelHeight = 2.4f, LabelSize = 0.26f;

    public static TraceUnit Build(Runtime rt, PlayerUnit pu, LevelUnit level, LevelGeneratorUnit generator)
    {
        var root = rt.CreateObject("Ghosts");
        var trace = root.AddComponent<TraceUnit>();
        trace.pu = pu;
        trace.lu = level;
        trace.generator = generator;
        trace.bestGhost = Ghost(rt, root.Node, "BestGhost", BestColor, BestLabelHeight, trace);
        trace.previousGhost = Ghost(rt, root.Node, "PreviousGhost", PreviousColor, PreviousLabelHeight, trace);
        return trace;
    }

    private static GhostUnit Ghost(Runtime rt, Node parent, string name, Color color, float labelHeight, TraceUnit clock)
    {
        var go = rt.CreateObject(name, parent);
        var ghost = go.AddComponent<GhostUnit>();
        ghost.clock = clock;
        ghost.color = color;
        var look = new Material(name + "-look", color.WithAlpha(ghost.alpha)) { Transparent = true, Emissive = ghost.glow, Gloss = 0.2f };
        ghost.look = look;

        // The runner's figure in outline: body, head, arms and legs swinging from the hips.
        var figure = rt.CreateObject("Figure", go.Node);
        var hips = Pivot(rt, "Hips", figure.Node, new Vector3(0, 0.72f, 0));
        Shape(rt, "Torso", hips, Mesh.Box, look, new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.55f, 0.3f));
        Shape(rt, "Head", hips, Mesh.Sphere, look, new Vector3(0, 0.78f, 0), new Vector3(0.38f, 0.38f, 0.38f));
        ghost.leftArm = Pivot(rt, "LeftArm", hips, new Vector3(-0.33f, 0.52f, 0));
        ghost.rightArm = Pivot(rt, "RightArm", hips, new Vector3(0.33f, 0.52f, 0));
        foreach (var arm in new[] { ghost.leftArm, ghost.rightArm })
            Shape(rt, "Arm", arm, Mesh.Capsule, look, new Vector3(0, -0.28f, 0), new Vector3(0.13f, 0.24f, 0.13f));
        ghost.leftLeg = Pivot(rt, "LeftLeg", hips, new Vector3(-0.13f, 0.02f, 0));
        ghost.rightLeg = Pivot(rt, "RightLeg", hips, new Vector3(0.13f, 0.02f, 0));
        foreach (var leg in new[] { ghost.leftLeg, ghost.rightLeg })
            Shape(rt, "Leg", leg, Mesh.Capsule, look, new Vector3(0, -0.36f, 0), new Vector3(0.18f, 0.36f, 0.18f));
        ghost.figure = figure;

        var text = rt.CreateObject("TowerLabel", go.Node);
        text.Node.LocalPosition = new Vector3(0, labelHeight, 0);
        var label = text.AddComponent<Label>();
        label.FontSize = LabelSize;
        label.Outline = true;
        label.Color = color;
        ghost.label = label;

        ghost.marker = LossMarker(rt, parent, name + "LossMarker", color);
        figure.SetActive(false);
        text.SetActive(false);
        return ghost;
    }

    /// <summary>A red cross lying on the track with a thin beam of the ghost's colour rising from it.</summary>
    private static GameObject LossMarker(Runtime rt, Node parent, string name, Color color)
    {
        var marker = rt.CreateObject(name, parent);
        var cross = new Material(name + "-cross", LossColor) { Transparent = true, Emissive = 0.6f, Gloss = 0f };
        var beam = new Material(name + "-beam", color.WithAlpha(0.45f)) { Transparent = true, Emissive = 0.8f, Gloss = 0f };
        foreach (float angle in new[] { 45f, -45f })
            Shape(rt, "Bar", marker.Node, Mesh.Box, cross, new Vector3(0, 0.04f, 0), new Vector3(0.3f, 0.04f, 2f),
                rotation: Mathx.Euler(new Vector3(0, angle, 0)));
        Shape(rt, "Beam", marker.Node, Mesh.Cylinder, beam, new Vector3(0, 1.5f, 0), new Vector3(0.16f, 3f, 0.16f));
        marker.SetActive(false);
        return marker;
    }
}

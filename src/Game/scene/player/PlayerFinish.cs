using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Track;
using static TowerRunner.Game.Scene.Player.PlayerKit;
using T = TowerRunner.Game.Scene.Player.PlayerTuning;

namespace TowerRunner.Game.Scene.Player;

/// <summary>
/// The finish: the line (tag "finish"), the kick point (tag "kick") a short run later, and the bonus strip
/// builder whose tiles chain on from just past the kick point. The generator moves the whole object to the
/// end of the track.
/// </summary>
internal static class PlayerFinish
{
    /// <summary>One tile of the strip: a coloured slab blocks can land on, a tall volume that counts the first block.</summary>
    public static ObjectTemplate BonusTile(PlayerMaterials m) => new("BonusTile", rt =>
    {
        float w = T.BonusTileWidth, len = T.BonusTileLength;
        var g = rt.CreateObject("BonusTile");

        var slab = rt.CreateObject("Slab", g.Node);
        var floor = slab.AddComponent<BoxCollider>();
        floor.Size = new Vector3(w, 0.5f, len);
        floor.Center = new Vector3(0, -0.25f, len / 2);
        // Each tile owns its material: the strip gives every tile its own colour.
        var panel = Shape(rt, "Panel", slab.Node, Mesh.Box, new Material("bonus-tile", Color.White) { Gloss = 0.4f },
            new Vector3(0, -0.08f, len / 2), new Vector3(w - 0.08f, 0.2f, len - 0.08f)); // top 2 cm over the finish floor: no z-fighting

        // What a block's arrival hides: the rim. The number stays, on a tile that lights up if it is a new best.
        var top = rt.CreateObject("Top", g.Node);
        Shape(rt, "Rim", top.Node, Mesh.Box, m.FinishLine, new Vector3(0, 0.02f, 0.05f), new Vector3(w, 0.04f, 0.1f));
        var numberGo = rt.CreateObject("Number", g.Node);
        numberGo.Node.LocalPosition = new Vector3(0, 0.05f, len / 2);
        numberGo.Node.LocalRotation = Mathx.Euler(new Vector3(90f, 0, 0));
        var number = numberGo.AddComponent<Label>();
        number.FontSize = 1.2f;
        number.Outline = true;

        var zone = rt.CreateObject("Zone", g.Node);
        var vol = zone.AddComponent<BoxCollider>();
        vol.IsTrigger = true;
        vol.Size = new Vector3(w, 4f, len);
        vol.Center = new Vector3(0, 2f, len / 2);
        var bonus = zone.AddComponent<BonusUnit>();

        bonus.bz = panel;
        bonus.parent = g.Node;
        bonus.root = top.Node;
        bonus.spawn = Pivot(rt, "Next", g.Node, new Vector3(0, 0, len));
        bonus.bonusAmount = number;

        var sparksGo = rt.CreateObject("Sparks", g.Node);
        sparksGo.Node.LocalPosition = new Vector3(0, 0.2f, len / 2);
        var sparks = sparksGo.AddComponent<ParticleEffect>();
        sparks.Count = 24; sparks.Speed = 6f; sparks.Lifetime = 0.7f; sparks.Size = 0.16f; sparks.Gravity = 7f;
        var glow = g.AddComponent<TileGlowUnit>();
        glow.panel = panel;
        glow.sparks = sparks;
        bonus.glow = glow;
        g.SetActive(false);
        return g;
    });

    /// <summary>Confetti colours: bright, and apart from one another under any light.</summary>
    private static readonly Color[] ConfettiColours =
    [
        new(1f, 0.3f, 0.55f), new(1f, 0.85f, 0.2f), new(0.25f, 0.8f, 1f), new(0.4f, 0.95f, 0.45f), new(1f, 1f, 1f),
    ];

    /// <summary>The confetti thrown where the tower lands on a new best tile: flat bits that flutter down slowly.</summary>
    private static void Confetti(Runtime rt, GameObject finish)
    {
        var unit = finish.AddComponent<ConfettiUnit>();
        foreach (var c in ConfettiColours)
        {
            var go = rt.CreateObject("Confetti", finish.Node);
            var ps = go.AddComponent<ParticleEffect>();
            ps.Color = c;
            ps.Count = 60; ps.Speed = 7.5f; ps.Lifetime = 2.2f; ps.Size = 0.2f; ps.Gravity = 3.5f;
            unit.colours.Add(ps);
        }
    }

    /// <summary>A low glowing pad with chevrons, and the volume over it that knocks each block once.</summary>
    private static void BouncePad(Runtime rt, Node parent, PlayerMaterials m, Vector3 at)
    {
        var pad = rt.CreateObject("BouncePad", parent);
        pad.Layer = Layers.Pickup;
        pad.Node.LocalPosition = at;
        var vol = pad.AddComponent<BoxCollider>();
        vol.IsTrigger = true;
        vol.Size = new Vector3(T.PadWidth, T.PadReach, T.PadDepth);
        vol.Center = new Vector3(0, T.PadReach / 2, 0);
        pad.AddComponent<BoinkUnit>().bouncer = T.PadBouncer;
        Shape(rt, "Pad", pad.Node, Mesh.Box, m.Pad, new Vector3(0, 0.06f, 0), new Vector3(T.PadWidth, 0.08f, T.PadDepth));
        for (int i = 0; i < 2; i++)
            foreach (float side in new[] { -1f, 1f })
                Shape(rt, "Chevron", pad.Node, Mesh.Box, m.FinishLine, new Vector3(side * 0.22f, 0.11f, -0.25f + i * 0.45f),
                    new Vector3(0.5f, 0.02f, 0.12f), rotation: Mathx.Euler(new Vector3(0, side * 35f, 0)));
    }

    public static FinishTrackUnit Build(Runtime rt, PlayerMaterials m, ObjectTemplate tile)
    {
        float w = TrackLayout.TrackWidth;
        var g = rt.CreateObject("FinishLine");

        var line = rt.CreateObject("FinishTrigger", g.Node);
        line.Tag = "finish";
        line.Layer = Layers.Pickup;
        var lineVol = line.AddComponent<BoxCollider>();
        lineVol.IsTrigger = true;
        lineVol.Size = new Vector3(w, 3f, 0.8f);
        lineVol.Center = new Vector3(0, 1.5f, 0);
        // A chequered band on the floor under an arch: nine 0.6 m squares from the left rail, so it stops one
        // square short of the right one (the count came from a track width a hair under 6 m).
        const int Squares = 9;
        for (int i = 0; i < Squares; i++)
            for (int j = 0; j < 2; j++)
                Shape(rt, "Check", line.Node, Mesh.Box, (i + j) % 2 == 0 ? m.FinishLine : m.FinishCheck,
                    new Vector3(-w / 2 + 0.3f + i * 0.6f, 0.01f, -0.3f + j * 0.6f), new Vector3(0.6f, 0.02f, 0.6f));
        Shape(rt, "PostL", line.Node, Mesh.Box, m.FinishLine, new Vector3(-w / 2 - 0.15f, 1.8f, 0), new Vector3(0.25f, 3.6f, 0.25f), shadow: true);
        Shape(rt, "PostR", line.Node, Mesh.Box, m.FinishLine, new Vector3(w / 2 + 0.15f, 1.8f, 0), new Vector3(0.25f, 3.6f, 0.25f), shadow: true);
        Shape(rt, "Banner", line.Node, Mesh.Box, m.FinishCheck, new Vector3(0, 3.5f, 0), new Vector3(w + 0.5f, 0.5f, 0.15f));

        var kick = rt.CreateObject("KickPoint", g.Node);
        kick.Tag = "kick";
        kick.Layer = Layers.Pickup;
        kick.Node.LocalPosition = new Vector3(0, 0, T.KickPointDistance);
        var kickVol = kick.AddComponent<BoxCollider>();
        kickVol.IsTrigger = true;
        kickVol.Size = new Vector3(w, 3f, 0.8f);
        kickVol.Center = new Vector3(0, 1.5f, 0);
        Shape(rt, "Mark", kick.Node, Mesh.Box, m.Stripe, new Vector3(0, 0.01f, 0), new Vector3(w, 0.02f, 0.3f));

        // Bounce pads on the strip, on the kick's path: a block that comes down or tumbles along the floor
        // there gets one more hop down the strip.
        foreach (var (x, z) in T.BouncePads) BouncePad(rt, g.Node, m, new Vector3(x, 0, z));

        var strip = rt.CreateObject("Strip", g.Node);
        var first = Pivot(rt, "FirstTile", g.Node, new Vector3(0, 0, T.KickPointDistance + 1f));

        var marker = rt.CreateObject("MaxMarker", g.Node);
        Shape(rt, "Wall", marker.Node, Mesh.Box, m.Gold, new Vector3(0, 1.5f, 0.3f), new Vector3(w + 0.6f, 3f, 0.5f), shadow: true);
        var textGo = rt.CreateObject("MaxText", marker.Node);
        textGo.Node.LocalPosition = new Vector3(0, 1.6f, 0f);
        var text = textGo.AddComponent<Label>();
        text.FontSize = 1.4f;
        text.Outline = true;

        var ftu = g.AddComponent<FinishTrackUnit>();
        ftu.root = strip.Node;
        ftu.bonusSpawn = tile;
        ftu.firstSpawn = first;
        ftu.finalBonus = marker;
        ftu.bonusInc = T.BonusInc;
        ftu.finalText = text;

        Confetti(rt, g);
        return ftu;
    }
}

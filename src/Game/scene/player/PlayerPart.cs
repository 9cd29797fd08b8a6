using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Scene.Presentation;
using TowerRunner.Game.Scene.Screens;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Scene.Player;

/// <summary>The player part of the game scene: the character and the track objects it meets.</summary>
public static class PlayerPart
{
    /// <summary>The materials, sound sets and track templates: made before the track, whose generator spawns the templates.</summary>
    internal static PlayerStock Stock(Runtime rt)
    {
        var m = new PlayerMaterials();
        var sounds = new PlayerSounds(rt);
        return new PlayerStock(m, sounds, PlayerTrackTemplates.Build(m, sounds, PlayerFinish.BonusTile(m)));
    }

    /// <summary>Built last: the runner with its displays on the screens, its finish on the track's finish piece, followed by the camera.</summary>
    internal static void Build(Runtime rt, PlayerStock stock, PresentationLinks presentation, ScreensLinks screens, TrackLinks track)
    {
        SceneLinks.Checked(stock);
        SceneLinks.Checked(presentation);
        SceneLinks.Checked(screens);
        SceneLinks.Checked(track);
        var ui = SceneLinks.Checked(screens.ForRunner);
        var level = screens.Level;

        var pu = PlayerRig.Build(rt, stock.Materials, stock.Sounds, PlayerTrackTemplates.PulseFx(), ui, level);
        level.superBar = PlayerRig.BuildSuperBar(rt, ui);
        PlayerRig.BuildInput(rt, pu);

        // One finish: the track part's finish piece carries the floor and is what the generator moves; the
        // finish line, kick point and bonus strip ride on it, ending where its floor ends.
        var finish = PlayerFinish.Build(rt, stock.Materials, stock.Templates.BonusTile);
        finish.Node.SetParent(track.FinishPiece.Node, keepWorld: false);
        finish.Node.LocalPosition = new Vector3(0f, 0f, TrackLayout.BonusStripStart - PlayerTuning.KickPointDistance - 1f);
        track.Generator.ftu = finish;
        screens.Shop.finish = finish;

        StartPad(rt);
        pu.player.Position = new Vector3(0f, 0.02f, -1f);

        ui.FeverNotice.AddComponent<FeverNoticeUnit>().pu = pu;
        foreach (var chip in ui.ColourChips) chip.pu = pu;
        ui.TapButton.AddListener(pu.Boink);
        ui.TapAnywhere.AddListener(pu.Boink);
        // Each tap ticks, higher as the bar fills, and the bar jumps: played straight, not from a set, so quick
        // taps are never left silent. Bound after the tap, so it answers the fill the tap left.
        var tick = ui.TapButton.GameObject.AddComponent<AudioSource>();
        tick.Clip = GameClips.Get("tap");
        tick.Volume = TapVolume;
        var answer = ui.TapBar.AddComponent<TapBarUnit>();
        answer.filler = ui.TapFill;
        answer.bar = ui.TapFill.Node.Parent!.GameObject.GetComponent<UIElement>()!;
        answer.tick = tick;
        answer.glowColor = TapGlow;
        ui.TapButton.AddListener(answer.Tapped);
        ui.TapAnywhere.AddListener(answer.Tapped);

        // The level controller starts and ends the run here; the camera, the water and the vision zone follow the runner.
        level.pu = pu;
        level.start = track.Origin;
        level.end = track.FinishPiece.Node;
        PresentationPart.FollowRunner(presentation.Camera, presentation.SeeThrough, pu, track.Generator, level);
        presentation.FeverSound.pu = pu;
        TrackPart.FollowRunner(track, pu.player);

        // Last of all: the ghosts only draw, and nothing built before them may change for them.
        GhostRig.Build(rt, pu, level, track.Generator);
    }

    private const float TapVolume = 0.6f;
    private static readonly Color TapGlow = new(1f, 0.8f, 0.45f);

    /// <summary>The runner waits on a start pad: the generator lays the first piece a frame after the scene loads.</summary>
    private static void StartPad(Runtime rt)
    {
        var pad = rt.CreateObject("StartPad");
        pad.Layer = Layers.Ground;
        const float PadLength = 8f, Width = TrackLayout.TrackWidth + 2 * TrackLayout.RailWidth;
        pad.Node.Position = new Vector3(0f, -TrackLayout.FloorThickness / 2f, -PadLength / 2f + 0.5f);
        var floor = pad.AddComponent<BoxCollider>();
        floor.Size = new Vector3(Width, TrackLayout.FloorThickness, PadLength);
        var look = rt.CreateObject("Look", pad.Node);
        look.Node.LocalPosition = new Vector3(0f, 0f, -0.25f);
        look.Node.LocalScale = new Vector3(Width, TrackLayout.FloorThickness, PadLength - 0.5f);
        var mr = look.AddComponent<MeshRenderer>();
        mr.Material = TrackLook.ForWorld(WorldPalette.StoredWorld(rt)).Track;
        mr.IsStatic = true;
    }
}

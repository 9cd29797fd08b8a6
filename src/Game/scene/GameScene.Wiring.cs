using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Player;
using TowerRunner.Game.Scene.Track;

namespace TowerRunner.Game.Scene;

// The links between parts that no single part can make: runs after every part is built and before
// the parts' own Later actions, so those see the slots filled here.
public static partial class GameScene
{
    static partial void WireParts(SceneContext ctx)
    {
        var rt = ctx.Runtime;

        // The generator spawns the player part's track objects.
        if (ctx.PlayerTemplates is { } t)
        {
            ctx.NormalStack = t.NormalStack;
            ctx.FatStack = t.FatStack;
            ctx.ColorSwitcher = t.ColorSwitcher;
            ctx.Coin = t.Coin;
            ctx.Ramp = t.Ramp;
            ctx.FeverPickup = t.FeverPickup;
            ctx.SingleObstacles.AddRange(t.SingleObstacles);
            ctx.DynamicObstacles.AddRange(t.DynamicObstacles);
        }

        // One finish: the track part's finish piece carries the floor and is what the generator moves;
        // the player part's finish line, kick point and bonus strip ride on it, ending where its floor ends.
        if (ctx.FinishLine != null && ctx.PlayerFinishLine != null)
        {
            ctx.PlayerFinishLine.Node.SetParent(ctx.FinishLine.Node, keepWorld: false);
            ctx.PlayerFinishLine.Node.LocalPosition = new Vector3(0f, 0f, TrackLayout.BonusStripStart - PlayerTuning.KickPointDistance - 1f);
            ctx.FinishTrack = ctx.PlayerFinishTrack;
        }

        // The runner waits on a start pad: the generator lays the first piece a frame after the scene loads.
        if (ctx.PlayerNode != null)
        {
            var pad = rt.CreateObject("StartPad");
            pad.Layer = Layers.Ground;
            const float padLength = 8f, width = TrackLayout.TrackWidth + 2 * TrackLayout.RailWidth;
            pad.Node.Position = new Vector3(0f, -TrackLayout.FloorThickness / 2f, -padLength / 2f + 0.5f);
            var floor = pad.AddComponent<TowerRunner.Engine.Physics.BoxCollider>();
            floor.Size = new Vector3(width, TrackLayout.FloorThickness, padLength);
            var look = rt.CreateObject("Look", pad.Node);
            look.Node.LocalPosition = new Vector3(0f, 0f, -0.25f);
            look.Node.LocalScale = new Vector3(width, TrackLayout.FloorThickness, padLength - 0.5f);
            var mr = look.AddComponent<TowerRunner.Engine.Rendering.MeshRenderer>();
            mr.Material = TrackLook.ForWorld(WorldPalette.StoredWorld(rt)).Track;
            mr.IsStatic = true;
            ctx.PlayerNode.Position = new Vector3(0f, 0.02f, -1f);
        }

        // The player's displays live on the screens.
        if (ctx.Player is { } pu)
        {
            if (ctx.TowerScore != null) pu.score = ctx.TowerScore;
            if (ctx.FeverNotice != null)
            {
                pu.stackPowerUI = ctx.FeverNotice;
                ctx.FeverNotice.AddComponent<FeverNoticeUnit>();
            }
            if (ctx.InvulIndicator != null) pu.invul = ctx.InvulIndicator;
            if (ctx.InvulFiller != null) pu.invulFiller = ctx.InvulFiller;
            if (ctx.TutorialPanels.Count > 0) pu.tuts = new List<GameObject>(ctx.TutorialPanels);
            if (ctx.ClickUI != null) pu.clickUI = ctx.ClickUI;
            if (ctx.ClickFiller != null) pu.clickFiller = ctx.ClickFiller;
            ctx.TapButton?.AddListener(pu.Boink);
            ctx.TapAnywhere?.AddListener(pu.Boink);
            if (ctx.TapButton is { } tapButton)
            {
                // Each tap ticks: played straight, not from a set, so quick taps are never left silent.
                var tick = tapButton.GameObject.AddComponent<AudioSource>();
                tick.Clip = ClipLibrary.Get("tap");
                tick.Volume = TapVolume;
                tapButton.AddListener(tick.Play);
                ctx.TapAnywhere?.AddListener(tick.Play);
            }
            if (ctx.PlayerRunStartFx is { } startFx) ctx.PlayButton?.AddListener(() => startFx.SetActive(true));
            // "+1" over the runner for each block; it rides along with the runner while it fades.
            if (pu.oneUpObject == null) pu.oneUpObject = OneUpTemplate();
            if (pu.oneUpParent == null && ctx.PlayerNode != null) pu.oneUpParent = ctx.PlayerNode;
            if (ctx.Level != null) pu.lu = ctx.Level;
            if (ctx.PlayerSuperBar is { } bar)
            {
                if (ctx.FeverChargeBar != null) { bar.chargebar = ctx.FeverChargeBar; bar.chargebar.FillAmount = 0f; }
                if (ctx.FeverDischargeBar != null) { bar.disChargeBar = ctx.FeverDischargeBar; bar.disChargeBar.FillAmount = 0f; }
            }
        }

        // The level controller's sounds.
        var sounds = rt.CreateObject("LevelSounds").Node;
        ctx.CoinSound ??= PlayerKit.SoundSet(rt, "CoinSound", sounds, 0.7f, "coin");
        if (ctx.WinSound != null) ctx.WinSound.Clip = ClipLibrary.Get("win");
        if (ctx.LossSound != null) ctx.LossSound.Clip = ClipLibrary.Get("lose");
    }

    // The "+1" pop-up: a world label (metres high) drifting up 1.4 m while it fades over 0.6 s.
    private const float TapVolume = 0.6f;

    private static readonly TowerRunner.Engine.Core.Color OneUpColor = new(1f, 0.92f, 0.3f);
    private const float OneUpFontSize = 0.55f;

    private static ObjectTemplate OneUpTemplate() => new("OneUp", rt =>
    {
        var root = rt.CreateObject("OneUp");
        var text = rt.CreateObject("Text", root.Node);
        var label = text.AddComponent<Label>();
        label.Text = "+1";
        label.FontSize = OneUpFontSize;
        label.Outline = true;
        label.Color = OneUpColor;
        var fade = text.AddComponent<TowerRunner.Game.Presentation.FadeUpAndOut>();
        fade.fadeSpeed = 1f / 0.6f;
        fade.initialLpos = Vector3.Zero;
        fade.finalLPos = new Vector3(0f, 1.4f, 0f);
        fade.initColor = OneUpColor;
        fade.finalColor = OneUpColor with { A = 0f };
        fade.target = label;
        return root;
    });
}

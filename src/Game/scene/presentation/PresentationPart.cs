using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.LevelGen;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Scene.Screens;
using TowerRunner.Game.Scene.Track;
using Color = TowerRunner.Engine.Core.Color;
using Light = TowerRunner.Engine.Rendering.Light;

namespace TowerRunner.Game.Scene.Presentation;

/// <summary>The presentation part of the game scene: camera rig, sun, music, message line, popup, damage flash.</summary>
public static class PresentationPart
{
    // ---- camera (metres, in the rig's frame: +Z along the runner's heading) ----
    // Sized for the 9:16 view with a 60° vertical field: while the goal slides from the near to the far
    // position the runner stays in the lower third and the top block below the top bar and the fever
    // banner (a quarter of the height from the top). A block adds about 0.5 m, so 40 blocks are a 20 m
    // tower; holding taller ones would shrink the runner below about 45 px of a 960 px view, so above
    // that the top leaves the frame. The camera rides on the rig, so it keeps its place behind the runner
    // at any speed and through corners; the easing only moves it between goals.
    private static readonly Vector3 CamMinPos = new(0f, 5f, -7.5f);      // empty tower: close behind, the runner large
    private static readonly Vector3 CamMaxPos = new(0f, 20.5f, -29f);     // 40 blocks: the whole tower from the runner to its top
    private static readonly Vector3 CamSuperPos = new(0f, 20.5f, -29f);   // fever: the tower grows fast and may be anything up to 40 blocks
    private static readonly Vector3 CamKickPos = new(3f, 9f, -12f);       // kick and loss: higher and a little to the right, down the strip
    private const float CamPitchDegrees = 14f;                            // the follow view looks down the track
    private const float CamStackFactor = 3f;                              // easing rate, per second
    private const float CamMaxStackify = 40f;                             // blocks at which the goal reaches the far position
    private const float CamFieldOfView = 60f;
    // At the finish the top of the tower stands at most this far up from the picture's centre (a share of its
    // upper half): under the tap prompt and the tap bar, which end about 27 % down from the top.
    private const float KickTopLimit = 0.4f;

    // ---- sun: rides on the camera rig, so faces toward the camera stay lit after every corner ----
    // Its direction (the time of day), its colour and the ambient light are the world's (WorldPalette).

    // ---- music (clip names in the clip library) ----
    private const float MusicVolume = 0.55f;
    private const float FeverStingVolume = 0.5f;

    // ---- message line ----
    private const float FeedbackDelay = 0.8f;                              // seconds held
    private const float FeedbackFadeSpeed = 2.5f;                          // per second: a 0.4 s fade
    private static readonly Color FeedbackColor = new(1f, 0.9f, 0.25f);
    private static readonly Vector2 FeedbackPosition = new(0f, 380f);      // canvas units above the centre
    private const float FeedbackFontSize = 96f;

    // ---- damage flash ----
    private static readonly Color FlashFrom = new(1f, 0.12f, 0.08f, 0.45f);
    private static readonly Color FlashTo = new(1f, 0.12f, 0.08f, 0f);
    private const float FlashSeconds = 0.35f;

    // ---- popup ----
    private static readonly Vector2 PopupSize = new(880f, 720f);
    private static readonly Vector2 PopupRest = new(0f, -1500f);           // below the screen; slides up when shown
    private static readonly Vector2 PopupShown = new(0f, 40f);
    private static readonly Color PopupDim = new(0f, 0f, 0f, 0.55f);
    private static readonly Color PopupInfo = new(1f, 0.8f, 0.15f);      // the screens' yellow
    private const float PopupBadgeSize = 190f;

    // ---- canvas order: effects over the game's screens, the popup over everything ----
    public const int EffectsCanvasOrder = 50;
    public const int PopupCanvasOrder = 100;

    /// <summary>Built first: the parts after it get the camera rig to follow the runner and the music controller for the settings buttons.</summary>
    public static PresentationLinks Build(Runtime rt)
    {
        var (camera, seeThrough) = BuildCameraRig(rt);
        BuildSun(rt, camera.Node, WorldPalette.ForWorld(WorldPalette.StoredWorld(rt)));
        var (jukeBox, feverSound) = BuildJukeBox(rt);
        UiSounds.Build(rt);

        var fxCanvas = rt.CreateObject("EffectsCanvas").AddComponent<Canvas>();
        fxCanvas.SortOrder = EffectsCanvasOrder;
        BuildDamageFlash(rt, fxCanvas.Node);
        BuildFeedback(rt, fxCanvas.Node);

        var popupCanvas = rt.CreateObject("PopupCanvas").AddComponent<Canvas>();
        popupCanvas.SortOrder = PopupCanvasOrder;
        var popup = BuildPopup(rt, popupCanvas.Node);
        return new PresentationLinks(camera, seeThrough, jukeBox, feverSound, popup);
    }

    /// <summary>The camera rig and its see-through helper; they look at nothing until <see cref="FollowRunner"/>.</summary>
    internal static (CameraUnit Camera, SeeThroughUnit SeeThrough) BuildCameraRig(Runtime rt)
    {
        var rig = rt.CreateObject("CameraRig");
        var unit = rig.AddComponent<CameraUnit>();
        // Rig -> shaker -> camera: the shake jitters its own node, so it never fights the camera's easing.
        var shaker = rt.CreateObject("CameraShaker", rig.Node);
        shaker.AddComponent<CameraShake>();
        var cam = rt.CreateObject("cam", shaker.Node);
        var view = cam.AddComponent<Camera>();
        view.FieldOfView = CamFieldOfView;
        // The world's sky; the fog melts the far track into its horizon.
        var palette = WorldPalette.ForWorld(WorldPalette.StoredWorld(rt));
        view.SkyTop = palette.SkyTop;
        view.SkyHorizon = palette.SkyHorizon;
        view.FogColor = palette.Fog;
        view.FogStart = palette.FogStart;
        view.FogEnd = palette.FogEnd;
        // Created after the camera unit, so it runs after the camera has moved.
        var seeThrough = rig.AddComponent<SeeThroughUnit>();
        seeThrough.view = view;
        seeThrough.laneHalfWidth = TrackLayout.LanePitch / 2f;
        cam.Node.LocalPosition = CamMinPos;
        cam.Node.LocalRotation = Mathx.Euler(new Vector3(CamPitchDegrees, 0f, 0f));

        Node Goal(string name, Vector3 at)
        {
            var g = rt.CreateObject(name, rig.Node);
            g.Node.LocalPosition = at;
            return g.Node;
        }

        unit.cam = cam.Node;
        unit.minPos = Goal("minPos", CamMinPos);
        unit.maxPos = Goal("maxPos", CamMaxPos);
        unit.superStackPos = Goal("superStackPos", CamSuperPos);
        unit.kickPos = Goal("kickPos", CamKickPos);
        // The kick framing turns the camera to its node's rotation, and the loss uses it too; the follow after a
        // revive eases only the position. So the kick framing keeps the follow view's rotation, or a revived
        // runner would be watched askew for the rest of the level.
        unit.kickPos.LocalRotation = cam.Node.LocalRotation;
        unit.stackFactor = CamStackFactor;
        unit.maxStackify = CamMaxStackify;
        // A tall tower at the finish pulls the kick framing back and up, its top under the tap prompt.
        var framing = rig.AddComponent<KickFramingUnit>();
        framing.rig = unit;
        framing.view = view;
        framing.topLimit = KickTopLimit;
        return (unit, seeThrough);
    }

    /// <summary>
    /// The rig follows the runner from where it stands, looking along its heading; the see-through keeps the
    /// runner and the track ahead of it (the generator's corners, from the start screen on) in sight.
    /// </summary>
    public static void FollowRunner(CameraUnit camera, SeeThroughUnit seeThrough, PlayerUnit runner, LevelGeneratorUnit? generator, LevelUnit? level)
    {
        var at = runner.player;
        var rig = camera.Node;
        camera.target = at;
        camera.pu = runner;
        seeThrough.pu = runner;
        seeThrough.generator = generator;
        seeThrough.level = level;
        rig.Position = at.Position;
        var f = Mathx.Flatten(at.Forward);
        if (f.LengthSquared() > 1e-6f) rig.Forward = f;
    }

    private static void BuildSun(Runtime rt, Node rig, WorldPalette palette)
    {
        var sun = rt.CreateObject("Sun", rig);
        var light = sun.AddComponent<Light>();
        light.Color = palette.Sun;
        light.Intensity = palette.SunIntensity;
        light.Ambient = palette.Ambient;
        sun.Node.LookAlong(palette.SunDirection, Vector3.UnitY);
    }

    private static (JukeBoxUnit, FeverSoundUnit) BuildJukeBox(Runtime rt)
    {
        var go = rt.CreateObject("JukeBox");
        AudioSource Music(string name)
        {
            var s = rt.CreateObject(name, go.Node).AddComponent<AudioSource>();
            s.Loop = true;
            s.Volume = MusicVolume;
            s.Group = AudioGroup.Music;
            return s;
        }

        var jb = go.AddComponent<JukeBoxUnit>();
        jb.bgMusic = Music("bgMusic");
        jb.boostMusic = Music("boostMusic");
        jb.muted = GameIcons.SoundOff;
        jb.unMuted = GameIcons.SoundOn;
        jb.vibrate = GameIcons.VibrateOn;
        jb.unVibrate = GameIcons.VibrateOff;
        // The normal music starts in the controller's Awake, after the scene is built.
        jb.bgMusic.Clip = GameClips.Get("music_normal");
        jb.boostMusic.Clip = GameClips.Get("music_fever");

        // The fever's stings are effects, not music: they follow the effects volume.
        var fever = go.AddComponent<FeverSoundUnit>();
        AudioSource Sting(string name, string clip)
        {
            var s = rt.CreateObject(name, go.Node).AddComponent<AudioSource>();
            s.Clip = GameClips.Get(clip);
            s.Volume = FeverStingVolume;
            return s;
        }
        fever.start = Sting("FeverStart", "fever_on");
        fever.end = Sting("FeverEnd", "fever_off");
        return (jb, fever);
    }

    private static void BuildDamageFlash(Runtime rt, Node canvas)
    {
        var img = UiKit.Fill(rt, canvas, "DamageFlash", FlashTo, Sprite.Rect);
        img.RaycastTarget = false; // a flash must never swallow the player's drag
        var fx = img.GameObject.AddComponent<DMGFX>();
        fx.fx = img;
        fx.from = FlashFrom;
        fx.to = FlashTo;
        fx.dur = FlashSeconds;
    }

    private static void BuildFeedback(Runtime rt, Node canvas)
    {
        // The unit stays shown; only its window comes and goes (a hidden object runs no routines).
        var root = UiKit.Stretched(rt, canvas, "Feedback");
        var window = UiKit.Element(rt, root.Node, "FeedbackWindow", FeedbackPosition, new Vector2(1000f, 160f));
        var label = UiKit.FillText(rt, window.Node, "FeedbackText", "", FeedbackFontSize, FeedbackColor);
        window.SetActive(false);

        var fb = root.AddComponent<FeedbackUnit>();
        fb.message = label;
        fb.window = window;
        fb.feedbackDelay = FeedbackDelay;
        fb.fadeSpeed = FeedbackFadeSpeed;
        fb.c1 = FeedbackColor;
        fb.c2 = FeedbackColor.WithAlpha(0f);
    }

    private static PopupUnit BuildPopup(Runtime rt, Node canvas)
    {
        var root = UiKit.Stretched(rt, canvas, "Popup");
        // The veil takes pointer events: nothing under an open popup can be pressed.
        var window = UiKit.Fill(rt, root.Node, "PopupWindow", PopupDim).GameObject;
        // The screens' own card: the same panel colour, a round badge on its top edge telling the kind.
        var panel = UiKit.Panel(rt, window.Node, "PopupBox", PopupShown, PopupSize, Ui.PanelColor);
        Ui.SlideIn(panel, PopupRest - PopupShown);
        var box = panel.Node;
        var badge = UiKit.Panel(rt, box, "PopupBadge", new Vector2(0f, PopupSize.Y / 2f), new Vector2(PopupBadgeSize, PopupBadgeSize), PopupInfo, Sprite.Circle);
        var icon = UiKit.IconImage(rt, badge.Node, "PopupIcon", GameIcons.Star, Vector2.Zero, PopupBadgeSize * 0.58f, Color.White);

        // Heading and message: strips across the box, hanging from its top.
        Label Text(string name, float top, float height, float size, Color color, bool outline)
        {
            var l = UiKit.Text(rt, box, name, "", new Vector2(0f, -top), new Vector2(-80f, height), size, color, outline: outline);
            l.GameObject.GetComponent<UIElement>()!.Across(1f);
            return l;
        }

        var heading = Text("PopupHeading", 130f, 110f, 84f, PopupInfo, outline: true);
        var content = Text("PopupContent", 250f, 230f, 54f, Color.White, outline: false);

        var close = UiKit.Panel(rt, box, "PopupClose", new Vector2(0f, 60f), new Vector2(420f, 140f), Ui.Green, Sprite.Rounded, UiKit.Bottom);
        close.GameObject.GetComponent<UIElement>()!.Pivot = UiKit.Bottom;
        var closeButton = UiKit.Main(UiKit.Closes(close.GameObject.AddComponent<Button>()));
        closeButton.AddListener(() => window.SetActive(false));
        UiKit.FillText(rt, close.Node, "PopupCloseText", "OK", 68f, Color.White);
        window.SetActive(false);

        var pop = root.AddComponent<PopupUnit>();
        pop.heading = heading;
        pop.content = content;
        pop.window = window;
        pop.badge = badge;
        pop.badgeIcon = icon;
        pop.infoColor = PopupInfo;
        pop.successColor = Ui.Green;
        pop.failureColor = Ui.Pink;
        pop.infoIcon = GameIcons.Star;
        pop.successIcon = GameIcons.Check;
        pop.failureIcon = GameIcons.Close;
        return pop;
    }
}

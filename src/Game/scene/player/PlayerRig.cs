using System.Numerics;
using TowerRunner.Engine.Audio;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.Physics;
using TowerRunner.Engine.Rendering;
using TowerRunner.Engine.UI;
using TowerRunner.Game.Flow;
using TowerRunner.Game.Player;
using TowerRunner.Game.Presentation;
using TowerRunner.Game.Scene.Assets;
using TowerRunner.Game.Scene.Screens;
using TowerRunner.Game.Scene.Track;
using static TowerRunner.Game.Scene.Player.PlayerKit;
using T = TowerRunner.Game.Scene.Player.PlayerTuning;

namespace TowerRunner.Game.Scene.Player;

/// <summary>
/// The character: a figure of simple shapes on a dynamic body, its collector volume, tower root, slope
/// probes, fever and shield looks, the tutorial trigger ahead of it; the drag area that steers it and the
/// fever bar controller.
/// </summary>
internal static class PlayerRig
{
    /// <summary>The figure's parts that the character's other pieces hang on or recolour.</summary>
    private sealed record Figure(GameObject Model, Animator Anim, FigurePoseUnit Pose, Node Hips, MeshRenderer Torso,
        Vector3 TorsoSize, MeshRenderer Hair, List<MeshRenderer> Sleeves);

    /// <summary>The character, built in the order its objects have always been made (creation order is update order).</summary>
    public static PlayerUnit Build(Runtime rt, PlayerMaterials m, PlayerSounds sounds, ObjectTemplate pulseFx, RunnerScreens ui, LevelUnit level)
    {
        var go = rt.CreateObject("Player");
        go.Tag = "Player";
        go.Layer = Layers.Player;
        var root = go.Node;
        var rb = AddBody(go);
        var pu = go.AddComponent<PlayerUnit>();

        var figure = BuildFigure(rt, root, m);
        AddKickEffects(rt, root, figure);
        AddRunStart(rt, root, ui);
        AddShirt(rt, m, figure);
        AddSlopeProbes(rt, root, figure.Model);

        // ---- looks: normal (the hair), fever (on fire); the screens show invulnerability ----
        var feverLook = BuildFeverLook(rt, figure.Hips, m);
        feverLook.SetActive(false);

        // ---- tower root, collector, tutorial trigger, pop-up origin ----
        // The tower rides in front of the runner: the camera behind sees both, and the kick sends it forward.
        var stackRoot = Pivot(rt, "StackRoot", root, new Vector3(0, 0.02f, 1.0f));
        AddCollector(rt, root, pu);
        level.tutTrigger = AddTipTrigger(rt, root);
        var oneUpOrigin = Pivot(rt, "OneUpOrigin", root, new Vector3(0, 2.2f, 0));

        TuneRun(pu, figure.Anim, rb, root, sounds);
        WireTower(pu, ui, stackRoot, oneUpOrigin, root);
        WireLooks(pu, ui, figure.Hair.GameObject, feverLook, root, pulseFx);
        TuneFinish(pu, ui, level);

        figure.Anim.SetBool("idle", true);
        return pu;
    }

    /// <summary>A dynamic body that never turns, with the capsule it stands in.</summary>
    private static RigidBody AddBody(GameObject go)
    {
        var rb = go.AddComponent<RigidBody>();
        rb.UseGravity = true;
        rb.Mass = 1f;
        rb.Friction = 0f; // the run sets the velocity; floor friction would only eat it
        rb.FreezeRotationX = rb.FreezeRotationY = rb.FreezeRotationZ = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = T.BodyRadius;
        capsule.Height = T.BodyHeight;
        capsule.Center = new Vector3(0, T.BodyHeight / 2, 0);
        return rb;
    }

    /// <summary>The figure of simple shapes, its pivots handed to the pose unit.</summary>
    private static Figure BuildFigure(Runtime rt, Node root, PlayerMaterials m)
    {
        var model = rt.CreateObject("Model", root);
        model.Layer = Layers.Player;
        var anim = model.AddComponent<Animator>();
        var pose = model.AddComponent<FigurePoseUnit>();
        pose.anim = anim;
        var hips = Pivot(rt, "Hips", model.Node, new Vector3(0, 0.72f, 0));
        var torsoSize = new Vector3(0.5f, 0.55f, 0.3f);
        var torso = Shape(rt, "Torso", hips, Mesh.Box, m.Shirts[0], new Vector3(0, 0.3f, 0), torsoSize, shadow: true);
        var head = Pivot(rt, "Head", hips, new Vector3(0, 0.6f, 0));
        Shape(rt, "Face", head, Mesh.Sphere, m.Skin, new Vector3(0, 0.18f, 0), new Vector3(0.36f, 0.36f, 0.36f), shadow: true);
        var hair = Shape(rt, "Hair", head, Mesh.Sphere, m.Hair, new Vector3(0, 0.27f, -0.03f), new Vector3(0.38f, 0.22f, 0.38f));
        var leftArm = Pivot(rt, "LeftArm", hips, new Vector3(-0.33f, 0.52f, 0));
        var rightArm = Pivot(rt, "RightArm", hips, new Vector3(0.33f, 0.52f, 0));
        var sleeves = new List<MeshRenderer>();
        foreach (var arm in new[] { leftArm, rightArm })
        {
            sleeves.Add(Shape(rt, "Sleeve", arm, Mesh.Capsule, m.Shirts[0], new Vector3(0, -0.2f, 0), new Vector3(0.14f, 0.14f, 0.14f)));
            Shape(rt, "Forearm", arm, Mesh.Capsule, m.Skin, new Vector3(0, -0.38f, 0), new Vector3(0.11f, 0.13f, 0.11f));
        }
        var leftLeg = Pivot(rt, "LeftLeg", hips, new Vector3(-0.13f, 0.02f, 0));
        var rightLeg = Pivot(rt, "RightLeg", hips, new Vector3(0.13f, 0.02f, 0));
        foreach (var leg in new[] { leftLeg, rightLeg })
        {
            Shape(rt, "Leg", leg, Mesh.Capsule, m.Trousers, new Vector3(0, -0.33f, 0), new Vector3(0.18f, 0.32f, 0.18f), shadow: true);
            Shape(rt, "Shoe", leg, Mesh.Box, m.Shoes, new Vector3(0, -0.67f, 0.05f), new Vector3(0.17f, 0.1f, 0.28f));
        }
        pose.body = hips; pose.head = head;
        pose.leftArm = leftArm; pose.rightArm = rightArm; pose.leftLeg = leftLeg; pose.rightLeg = rightLeg;
        // The foot meets the tower when the kick's impulses send it flying.
        pose.kickImpactTime = T.KickDelay;
        return new Figure(model, anim, pose, hips, torso, torsoSize, hair, sleeves);
    }

    /// <summary>The animations' sounds and the kick's burst: the swing's whoosh, the impact's thump, each footfall.</summary>
    private static void AddKickEffects(Runtime rt, Node root, Figure figure)
    {
        var (model, pose) = (figure.Model, figure.Pose);
        var kickFx = model.AddComponent<KickFXUnit>();
        kickFx.swoosh = Sound(model, "whoosh", T.SwooshVolume);
        kickFx.kick = Sound(model, "thump", T.KickThumpVolume);
        kickFx.footBu = SoundSet(rt, "Footsteps", root, T.FootstepVolume, "step", "step");
        var burstGo = rt.CreateObject("KickBurst", root);
        burstGo.Node.LocalPosition = new Vector3(0, 0.35f, 0.75f); // where the foot meets the bottom block
        var burst = burstGo.AddComponent<ParticleEffect>();
        burst.Color = new Color(1f, 0.55f, 0.15f); // orange: it must show against a tower of any colour
        burst.Count = 64; burst.Speed = 9f; burst.Lifetime = 0.8f; burst.Size = 0.3f; burst.Gravity = 5f;
        pose.SwingStarted += kickFx.SwooshFX;
        pose.KickLanded += kickFx.KickFX;
        pose.KickLanded += burst.Play;
        pose.FootDown += kickFx.FootStepFX;
    }

    /// <summary>A puff at the feet and a dash sound as the run starts: shown by the play button.</summary>
    private static void AddRunStart(Runtime rt, Node root, RunnerScreens ui)
    {
        var startFx = rt.CreateObject("RunStartFX", root);
        startFx.Node.LocalPosition = new Vector3(0, 0.1f, 0);
        var puff = startFx.AddComponent<ParticleEffect>();
        puff.Color = new Color(0.92f, 0.95f, 1f);
        puff.Count = 30; puff.Speed = 4f; puff.Lifetime = 0.55f; puff.Size = 0.14f; puff.Gravity = 1.5f;
        var startPlay = startFx.AddComponent<PlayVFXStart>();
        startPlay.ps = puff;
        startPlay.bu = SoundSet(rt, "RunStartSound", startFx.Node, T.RunStartVolume, "whoosh");
        startFx.SetActive(false);
        ui.PlayButton.AddListener(() => startFx.SetActive(true));
    }

    /// <summary>The shirt follows the character's colour, with the colour's shape on the chest and the back, where the camera behind sees it.</summary>
    private static void AddShirt(Runtime rt, PlayerMaterials m, Figure figure)
    {
        var shirt = figure.Model.AddComponent<ColorSwitchUnit>();
        shirt.mats = m.Shirts;
        shirt.mers = [figure.Torso, .. figure.Sleeves];
        var shirtShape = PlayerTrackTemplates.ColorShape(rt, figure.Hips, m,
            ShapeDecals.OnBox(figure.TorsoSize, new Vector3(0, 0.3f, 0), ShapeDecals.Faces.Front | ShapeDecals.Faces.Back, 0.6f));
        shirtShape.followsPlayer = true;
    }

    /// <summary>Slope probes, rear and front, at knee height.</summary>
    private static void AddSlopeProbes(Runtime rt, Node root, GameObject model)
    {
        var align = model.AddComponent<AutoAlignUnit>();
        align.player = root;
        align.cp1 = Pivot(rt, "ProbeRear", root, new Vector3(0, 0.6f, -0.35f));
        align.cp2 = Pivot(rt, "ProbeFront", root, new Vector3(0, 0.6f, 0.35f));
        align.groundLayer = Layers.GroundMask;
    }

    /// <summary>The collector volume in front of the runner, through which every contact with the track comes.</summary>
    private static void AddCollector(Runtime rt, Node root, PlayerUnit pu)
    {
        var collectorGo = rt.CreateObject("Collector", root);
        collectorGo.Layer = Layers.Player;
        var vol = collectorGo.AddComponent<BoxCollider>();
        vol.IsTrigger = true;
        vol.Size = new Vector3(2 * T.CollectorHalfWidth, T.CollectorHeight, T.CollectorFront - T.CollectorBack);
        vol.Center = new Vector3(0, T.CollectorHeight / 2, (T.CollectorFront + T.CollectorBack) / 2);
        var collector = collectorGo.AddComponent<StackCollectorUnit>();
        collector.pu = pu;
    }

    /// <summary>
    /// The tips' trigger reaches far ahead: what a tip warns of enters its far end, and once the tip is closed
    /// there are TipLeadSeconds of running before the runner meets it. Hidden until the tutorial needs it.
    /// </summary>
    private static GameObject AddTipTrigger(Runtime rt, Node root)
    {
        var tut = rt.CreateObject("TutTrigger", root);
        tut.Layer = Layers.Player;
        float tipFar = T.CollectorFront + T.TipLeadSeconds * T.MoveSpeed + T.TipMargin, tipNear = T.CollectorFront + 1f;
        tut.Node.LocalPosition = new Vector3(0, 0, (tipNear + tipFar) / 2f);
        var tutVol = tut.AddComponent<BoxCollider>();
        tutVol.IsTrigger = true;
        tutVol.Size = new Vector3(TrackLayout.TrackWidth, 3f, tipFar - tipNear);
        tutVol.Center = new Vector3(0, 1.5f, 0);
        tut.AddComponent<TuttriggerUnit>();
        tut.SetActive(false);
        return tut;
    }

    /// <summary>The run's values: speeds, steering, turns.</summary>
    private static void TuneRun(PlayerUnit pu, Animator anim, RigidBody rb, Node root, PlayerSounds sounds)
    {
        pu.anim = anim;
        pu.rb = rb;
        pu.player = root;
        pu.moveSpeed = T.MoveSpeed;
        pu.dmgDuration = T.DmgDuration;
        pu.dmgSpeed = T.DmgSpeed;
        pu.straifSpeed = T.StraifSpeed;
        pu.zInput = T.ZInput;
        pu.turnSound = sounds.Turn;
        pu.turnRate = T.TurnRate;
        pu.lerpSpeed = T.LerpSpeed;
        pu.maxStraif = T.MaxStraif;
    }

    /// <summary>The tower's root and sway, the praise messages, the "+1" over the runner, the tips.</summary>
    private static void WireTower(PlayerUnit pu, RunnerScreens ui, Node stackRoot, Node oneUpOrigin, Node root)
    {
        pu.stackRoot = stackRoot;
        pu.stackRigidity = T.StackRigidity;
        pu.xVelocitySway = T.XVelocitySway;
        pu.xVelScalarSway = T.XVelScalarSway;
        pu.messageCounter = T.MessageCounter;
        pu.messageList = ["NICE!", "GREAT!", "AWESOME!", "PERFECT!", "AMAZING!", "UNSTOPPABLE!"];
        pu.oneUpOrigin = oneUpOrigin;
        pu.score = ui.TowerScore;
        // "+1" over the runner for each block; it rides along with the runner while it fades.
        pu.oneUpObject = OneUpTemplate();
        pu.oneUpParent = root;
        pu.tuts = new List<GameObject>(ui.TutorialPanels);
    }

    /// <summary>The normal and fever looks, the fever notice and the invulnerability indicator.</summary>
    private static void WireLooks(PlayerUnit pu, RunnerScreens ui, GameObject hair, GameObject feverLook, Node root, ObjectTemplate pulseFx)
    {
        pu.normalStack = hair;
        pu.superStack = feverLook;
        pu.playerRoot = root;
        pu.stackPowerUI = ui.FeverNotice;
        pu.invul = ui.Invulnerable;
        pu.invulFiller = ui.InvulnerableTime;
        pu.powerPulseFx = pulseFx;
    }

    /// <summary>The finish: the tap bar, the kick's timing and strength.</summary>
    private static void TuneFinish(PlayerUnit pu, RunnerScreens ui, LevelUnit level)
    {
        pu.basePlayerKick = T.BasePlayerKick;
        pu.scalePlayerKick = T.ScalePlayerKick;
        pu.finishSpeed = T.FinishSpeed;
        pu.finishAnimSpeed = T.FinishAnimSpeed;
        pu.kickSpeed = T.KickSpeed;
        pu.kickAnimSpeed = T.KickAnimSpeed;
        pu.maxClicks = T.MaxClicks;
        pu.clickUI = ui.TapBar;
        pu.clickFiller = ui.TapFill;
        pu.lu = level;
        pu.kickDelay = T.KickDelay;
        pu.simulDelay = T.SimulDelay;
        pu.maxKickMax = T.MaxKickMax;
        pu.reductionRate = T.ReductionRate;
        pu.kickAmount = T.KickAmount;
        pu.kickScalar = T.KickScalar;
        pu.bonusKickShare = T.BonusKickShare;
        pu.tapKickFloor = T.TapKickFloor;
    }

    /// <summary>
    /// The fever look: a crown, flame tongues licking up beside the body and over the head (none behind the back,
    /// where the camera reads the shirt's shape), embers streaming up, and the clothes glowing.
    /// </summary>
    private static GameObject BuildFeverLook(Runtime rt, Node hips, PlayerMaterials m)
    {
        var look = rt.CreateObject("FeverLook", hips);
        Shape(rt, "Crown", look.Node, Mesh.Cylinder, m.Gold, new Vector3(0, 1.02f, 0), new Vector3(0.3f, 0.12f, 0.3f));
        var fire = look.AddComponent<FeverFlameUnit>();
        // (x, y, z, lean in degrees, height): outward from the shoulders and hips, one over the crown.
        (float X, float Y, float Z, float Lean, float Height)[] tongues =
        [
            (-0.36f, 0.35f, 0.02f, 28f, 0.55f), (0.36f, 0.35f, 0.02f, -28f, 0.55f),
            (-0.3f, 0.72f, 0.04f, 20f, 0.42f), (0.3f, 0.72f, 0.04f, -20f, 0.42f),
            (-0.2f, 0.02f, 0.05f, 35f, 0.4f), (0.2f, 0.02f, 0.05f, -35f, 0.4f),
            (0f, 1.2f, 0f, 0f, 0.38f),
        ];
        foreach (var (x, y, z, lean, height) in tongues)
        {
            var pivot = rt.CreateObject("Tongue", look.Node);
            pivot.Node.LocalPosition = new Vector3(x, y, z);
            pivot.Node.LocalRotation = Mathx.Euler(new Vector3(0, 0, lean));
            // Capsules 2 tall at scale 1: the tongue stands on its pivot, a yellow core inside an orange flame.
            Shape(rt, "Flame", pivot.Node, Mesh.Capsule, m.Flame, new Vector3(0, 0.5f, 0), new Vector3(0.22f, 0.5f, 0.22f));
            Shape(rt, "Core", pivot.Node, Mesh.Capsule, m.FlameCore, new Vector3(0, 0.36f, 0.02f), new Vector3(0.12f, 0.33f, 0.12f));
            pivot.Node.LocalScale = new Vector3(1f, height, 1f);
            fire.tongues.Add(pivot.Node);
        }
        var embers = rt.CreateObject("Embers", look.Node);
        embers.Node.LocalPosition = new Vector3(0, 0.3f, 0);
        var ps = embers.AddComponent<ParticleEffect>();
        ps.Color = new Color(1f, 0.6f, 0.12f);
        ps.Count = 48; ps.Speed = 2.2f; ps.Lifetime = 0.7f; ps.Size = 0.13f; ps.Gravity = -3f; // they rise
        fire.embers = ps;
        fire.glowing = [.. m.Shirts, m.Trousers];
        return look;
    }

    private static AudioSource Sound(GameObject on, string clip, float volume)
    {
        var src = on.AddComponent<AudioSource>();
        src.Clip = GameClips.Get(clip);
        src.Volume = volume;
        return src;
    }

    /// <summary>The fever bar controller, on the screens' two bars; both start empty.</summary>
    public static SuperBarUnit BuildSuperBar(Runtime rt, RunnerScreens ui)
    {
        var g = rt.CreateObject("SuperBar");
        var bar = g.AddComponent<SuperBarUnit>();
        bar.incrementAmount = T.IncrementAmount;
        bar.superStackDuration = T.SuperStackDuration;
        bar.chargebar = ui.FeverCharge;
        bar.chargebar.FillAmount = 0f;
        bar.disChargeBar = ui.FeverTime;
        bar.disChargeBar.FillAmount = 0f;
        return bar;
    }

    /// <summary>A full-screen drag area under every other canvas: drags anywhere steer.</summary>
    public static InputUnit BuildInput(Runtime rt, PlayerUnit pu)
    {
        var canvasGo = rt.CreateObject("SteerCanvas");
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.SortOrder = -100;
        var area = UiKit.Fill(rt, canvasGo.Node, "SteerArea", Color.Clear).GameObject;
        area.AddComponent<DragArea>();
        var input = area.AddComponent<InputUnit>();
        input.pu = pu;
        input.deltaNormalizer = T.DeltaNormalizer;
        return input;
    }

    // The "+1" pop-up: a world label (metres high) drifting up 1.4 m while it fades over 0.6 s.
    private static readonly Color OneUpColor = new(1f, 0.92f, 0.3f);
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
        var fade = text.AddComponent<FadeUpAndOut>();
        fade.fadeSpeed = 1f / 0.6f;
        fade.initialLpos = Vector3.Zero;
        fade.finalLPos = new Vector3(0f, 1.4f, 0f);
        fade.initColor = OneUpColor;
        fade.finalColor = OneUpColor with { A = 0f };
        fade.target = label;
        return root;
    });
}

using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Player;

/// <summary>
/// Turns drags on the input area into steering: each drag sets the input to the pointer's movement over
/// (<see cref="deltaNormalizer"/> × <see cref="SteerWidth"/>, the portrait's width), per sixtieth of a second of the time that movement took, so
/// the same hand movement steers the same at any frame rate (at 60 frames a second it is the movement in that
/// frame); ending, leaving or releasing sets it to 0. A finger held still sends no drag events, so the last input
/// stays. Left/Right, A/D, the pad's d-pad and left stick steer as a drag held at full input would, for as long
/// as they are held (the stick in proportion, past a small dead zone).
/// </summary>
public sealed class InputUnit : Behaviour
{
    public PlayerUnit pu = null!;
    /// <summary>Share of <see cref="SteerWidth"/> that counts as one unit of input; above 0.</summary>
    public float deltaNormalizer;
    /// <summary>Not used.</summary>
    public float tolerance;

    /// <summary>Stick travel that steers nothing, so a pad at rest never drifts.</summary>
    public const float StickDeadZone = 0.25f;

    private DragArea? _area;
    private bool _heldSteering;

    protected override void Start()
    {
        _area = GetComponent<DragArea>();
        if (_area == null) return;
        _area.DraggedOver += OnDrag;
        _area.DragEnded += OnRelease;
        _area.PointerLeft += OnRelease;
        _area.PointerReleased += OnRelease;
    }

    protected override void OnDestroy()
    {
        if (_area == null) return;
        _area.DraggedOver -= OnDrag;
        _area.DragEnded -= OnRelease;
        _area.PointerLeft -= OnRelease;
        _area.PointerReleased -= OnRelease;
        _area = null;
    }

    /// <summary>Every frame: keys, d-pad and stick held steer at their share of full input; letting go stops it.</summary>
    protected override void Update()
    {
        float steer = HeldSteer(Runtime.Input);
        if (steer != 0f)
        {
            _heldSteering = true;
            pu.Straif(steer * pu.maxStraif);
        }
        else if (_heldSteering)
        {
            _heldSteering = false;
            pu.Straif(0f);
        }
    }

    /// <summary>The steering the keys and the pad hold right now, -1 (full left) to 1 (full right).</summary>
    public static float HeldSteer(InputSystem input)
    {
        float keys = 0f;
        if (input.GetKey(Key.Right) || input.GetKey(Key.D) || input.GetPadButton(PadButton.DpadRight)) keys += 1f;
        if (input.GetKey(Key.Left) || input.GetKey(Key.A) || input.GetPadButton(PadButton.DpadLeft)) keys -= 1f;
        float x = input.GetPadAxis(PadAxis.LeftX);
        float stick = MathF.Abs(x) <= StickDeadZone ? 0f : MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
        return Mathx.Clamp(keys + stick, -1f, 1f);
    }

    /// <summary>A drag with <paramref name="pixelDelta"/> pixels of movement in one sixtieth of a second.</summary>
    public void OnDrag(Vector2 pixelDelta) => OnDrag(pixelDelta, DragArea.ReferenceFrameSeconds);

    /// <summary>A drag with <paramref name="pixelDelta"/> pixels of movement that took <paramref name="seconds"/>.</summary>
    public void OnDrag(Vector2 pixelDelta, float seconds) =>
        pu.Straif(pixelDelta.X * (DragArea.ReferenceFrameSeconds / seconds) / (deltaNormalizer * SteerWidth));

    /// <summary>Drag ended, pointer left or released.</summary>
    public void OnRelease() => pu.Straif(0f);

    /// <summary>The pixels to drag this frame for the steering input <paramref name="input"/> (what a finger must do).</summary>
    public float PixelsFor(float input)
    {
        float frame = Time.UnscaledDeltaTime > 0f ? Time.UnscaledDeltaTime : DragArea.ReferenceFrameSeconds;
        return input * deltaNormalizer * SteerWidth * (frame / DragArea.ReferenceFrameSeconds);
    }

    /// <summary>
    /// The drag that steers full across, in game pixels, before the normaliser: the portrait's width whatever the
    /// screen's shape, so the same hand movement steers the same in a wide window as in a tall one.
    /// </summary>
    public const float SteerWidth = ScreenInfo.PortraitWidth;
}

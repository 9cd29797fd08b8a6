using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// Receives the drags of a press that started inside its rect: <see cref="Dragged"/> with the pixel movement (x right, y up) since the
/// previous frame (only in frames in which the pointer moved), then <see cref="DragEnded"/>,
/// <see cref="PointerLeft"/> and <see cref="PointerReleased"/>. <see cref="DraggedOver"/> comes with every drag
/// too, with the real seconds that movement took, for receivers that must not depend on the frame rate.
/// </summary>
public sealed class DragArea : Component
{
    /// <summary>The seconds a drag raised without a duration stands for: one frame at 60 frames a second.</summary>
    public const float ReferenceFrameSeconds = 1f / 60f;

    public event Action<Vector2>? Dragged;
    /// <summary>A drag: the movement and the seconds since the previous report (or the press).</summary>
    public event Action<Vector2, float>? DraggedOver;
    public event Action? DragEnded;
    public event Action? PointerLeft;
    public event Action? PointerReleased;
    public event Action? PointerPressed;

    public void RaiseDrag(Vector2 pixelDelta) => RaiseDrag(pixelDelta, ReferenceFrameSeconds);

    public void RaiseDrag(Vector2 pixelDelta, float seconds)
    {
        Dragged?.Invoke(pixelDelta);
        DraggedOver?.Invoke(pixelDelta, seconds > 0f && float.IsFinite(seconds) ? seconds : ReferenceFrameSeconds);
    }

    public void RaiseDragEnd() => DragEnded?.Invoke();
    public void RaiseLeave() => PointerLeft?.Invoke();
    public void RaiseRelease() => PointerReleased?.Invoke();
    public void RaisePress() => PointerPressed?.Invoke();
}

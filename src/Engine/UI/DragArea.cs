using System.Numerics;
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// Receives the drags of a press that started inside its rect: <see cref="Dragged"/> with the pixel movement (x right, y up) since the
/// previous frame (only in frames in which the pointer moved), then <see cref="DragEnded"/>,
/// <see cref="PointerLeft"/> and <see cref="PointerReleased"/>.
/// </summary>
public sealed class DragArea : Component
{
    public event Action<Vector2>? Dragged;
    public event Action? DragEnded;
    public event Action? PointerLeft;
    public event Action? PointerReleased;
    public event Action? PointerPressed;

    public void RaiseDrag(Vector2 pixelDelta) => Dragged?.Invoke(pixelDelta);
    public void RaiseDragEnd() => DragEnded?.Invoke();
    public void RaiseLeave() => PointerLeft?.Invoke();
    public void RaiseRelease() => PointerReleased?.Invoke();
    public void RaisePress() => PointerPressed?.Invoke();
}

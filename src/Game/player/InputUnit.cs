using System.Numerics;
using TowerRunner.Engine.Core;
using TowerRunner.Engine.UI;

namespace TowerRunner.Game.Player;

/// <summary>
/// Turns drags on the input area into steering: each drag sets the input to the pointer's movement in that
/// frame over (<see cref="deltaNormalizer"/> × screen width); ending, leaving or releasing sets it to 0.
/// A finger held still sends no drag events, so the last input stays.
/// </summary>
public sealed class InputUnit : Behaviour
{
    public PlayerUnit pu = null!;
    /// <summary>Share of the screen width that counts as one unit of input; above 0.</summary>
    public float deltaNormalizer;
    /// <summary>Not used.</summary>
    public float tolerance;

    private DragArea? _area;

    protected override void Start()
    {
        _area = GetComponent<DragArea>();
        if (_area == null) return;
        _area.Dragged += OnDrag;
        _area.DragEnded += OnRelease;
        _area.PointerLeft += OnRelease;
        _area.PointerReleased += OnRelease;
    }

    protected override void OnDestroy()
    {
        if (_area == null) return;
        _area.Dragged -= OnDrag;
        _area.DragEnded -= OnRelease;
        _area.PointerLeft -= OnRelease;
        _area.PointerReleased -= OnRelease;
        _area = null;
    }

    /// <summary>A drag with <paramref name="pixelDelta"/> pixels of movement since the previous frame.</summary>
    public void OnDrag(Vector2 pixelDelta) => pu.Straif(pixelDelta.X / (deltaNormalizer * Runtime.Screen.Width));

    /// <summary>Drag ended, pointer left or released.</summary>
    public void OnRelease() => pu.Straif(0f);
}

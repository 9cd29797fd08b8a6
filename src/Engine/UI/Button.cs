using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// A clickable element (needs a <see cref="UIElement"/>; its <see cref="Image"/>, if any, shows the
/// pressed and disabled looks). A disabled button ignores clicks.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _handlers = new();

    public bool Interactable { get; set; } = true;
    /// <summary>True while the pointer holds it down (for the pressed look).</summary>
    public bool IsPressed { get; internal set; }

    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>What a click does: runs the handlers in order, unless disabled or hidden.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        foreach (var h in _handlers.ToArray()) h();
        return true;
    }
}

using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.UI;

/// <summary>
/// A clickable element (needs a <see cref="UIElement"/>; its <see cref="Image"/>, if any, shows the
/// pressed and disabled looks). A disabled button ignores clicks. Keys and gamepad buttons bound to it
/// click it too, while a pointer could (see <see cref="InputSystem"/>). Every live button a pointer could reach
/// takes part in the keyboard and pad focus (<see cref="FocusNavigator"/>) unless it is not <see cref="Focusable"/>.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> _handlers = new();
    private readonly List<Key> _keys = new();
    private readonly List<PadButton> _pads = new();

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Whether the keyboard and pad focus can rest on it. Controls that keys already drive while they are up
    /// (the pause button, the tap control) and duplicates of another control (a panel's close cross) stay out.
    /// </summary>
    public bool Focusable { get; set; } = true;

    /// <summary>
    /// Reached by keys and the focus only, never by the pointer: it is no pointer target, draws nothing, and a
    /// key reaches it while whatever a pointer would hit at its centre belongs to its own parent (its screen is
    /// on top). A screen's "back" action, or the keys of a slider whose bar the pointer drags.
    /// </summary>
    public bool KeysOnly { get; set; }

    /// <summary>
    /// Left and Right move a focused slider instead of the focus: called with -1 or +1. None for a plain button.
    /// </summary>
    public Action<int>? Adjust { get; set; }

    /// <summary>Why it cannot be pressed now, shown beside the focus while it is disabled ("Not enough coins …").</summary>
    public string? DisabledReason { get; set; }
    /// <summary>True while the pointer holds it down (for the pressed look).</summary>
    public bool IsPressed { get; internal set; }

    public void AddListener(Action handler) => _handlers.Add(handler);

    /// <summary>Raised when a pointer presses the button while it is disabled (an upgrade it cannot pay for, say).</summary>
    public event Action? Refused;

    internal void RaiseRefused() => Refused?.Invoke();
    public void RemoveAllListeners() => _handlers.Clear();

    /// <summary>A press of <paramref name="key"/> clicks this button (Escape on a close control, say).</summary>
    public Button Bind(Key key)
    {
        if (!_keys.Contains(key)) _keys.Add(key);
        return this;
    }

    /// <summary>A press of the gamepad's <paramref name="button"/> clicks this button.</summary>
    public Button Bind(PadButton button)
    {
        if (!_pads.Contains(button)) _pads.Add(button);
        return this;
    }

    public bool IsBoundTo(Key key) => _keys.Contains(key);
    public bool IsBoundTo(PadButton button) => _pads.Contains(button);

    /// <summary>What a click does: runs the handlers in order, unless disabled or hidden.</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        foreach (var h in _handlers.ToArray()) h();
        return true;
    }

    internal override void EngineEnable() => Runtime.Input.AddButton(this);
    internal override void EngineDisable() => Runtime.Input.RemoveButton(this);
}

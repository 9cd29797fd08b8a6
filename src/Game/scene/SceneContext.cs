using TowerRunner.Engine.Core;

namespace TowerRunner.Game.Scene;

/// <summary>
/// What the parts of the game scene hand each other while it is built. Each part declares its own
/// slots in its own partial file; references across parts are set in <see cref="Later"/> actions,
/// which run after every part is built and before any Awake.
/// </summary>
public sealed partial class SceneContext(Runtime runtime)
{
    private readonly List<Action> _later = new();

    public Runtime Runtime { get; } = runtime;

    /// <summary>Queues a wiring step that needs objects of other parts.</summary>
    public void Later(Action wire) => _later.Add(wire);

    internal void RunLater()
    {
        foreach (var w in _later) w();
        _later.Clear();
    }
}

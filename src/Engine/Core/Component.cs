using TowerRunner.Engine.Timing;

namespace TowerRunner.Engine.Core;

/// <summary>
/// Anything attached to a scene object. Engine parts (colliders, renderers, sound sources, UI elements)
/// react to activity through the internal hooks; game code derives from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Node Node => GameObject.Node;
    public Runtime Runtime => GameObject.Runtime;
    /// <summary>Its number in the runtime, from the order components are made in: unique, and what ties are broken by.</summary>
    public long Id { get; private set; }

    /// <summary>The engine's clock (game time, frame times, time scale, fixed step).</summary>
    protected GameClock Time => GameObject.Runtime.Time;
    protected GameRandom Random => GameObject.Runtime.Random;
    /// <summary>The presentation stream: for looks and effects, never for what decides the game.</summary>
    protected GameRandom EffectsRandom => GameObject.Runtime.EffectsRandom;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // Set before it is attached: the flag is simply read when it wakes.
            if (GameObject != null) Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    internal void Bind(GameObject owner, long id)
    {
        GameObject = owner;
        Id = id;
    }

    internal bool AwakeDone;
    internal bool Live; // currently counted as active and enabled

    /// <summary>Created (after its template finished building).</summary>
    internal virtual void EngineAwake() { }
    /// <summary>Became active and enabled.</summary>
    internal virtual void EngineEnable() { }
    /// <summary>Stopped being active and enabled.</summary>
    internal virtual void EngineDisable() { }
    /// <summary>Object destroyed (called once, at the end of the frame).</summary>
    internal virtual void EngineDestroy() { }
    /// <summary>Destroy was requested: leave contacts and lists at once.</summary>
    internal virtual void EngineDestroyRequested() { }
}

namespace TowerRunner.Engine.Timing;

/// <summary>
/// One frame's time snapshot. Frame time is wall time since the last frame capped at <see cref="MaxFrameTime"/>;
/// game time advances by frame time × <see cref="TimeScale"/>. Inside a fixed step <see cref="DeltaTime"/>
/// reads as the step length. Time settings survive scene loads; the level controller resets them.
/// Bad settings never throw mid-game: a negative time scale reads as 0, a time scale or step that is
/// not a number (or a step ≤ 0, which would never end a frame) is ignored and the old value kept.
/// </summary>
public sealed class GameClock
{
    public const float MaxFrameTime = 0.333f;
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Game (scaled) time in seconds since the runtime started.</summary>
    public double TimeAsDouble { get; internal set; }
    public float GameTime => (float)TimeAsDouble;
    /// <summary>Real time in seconds since the runtime started (sum of the capped frame times).</summary>
    public double UnscaledTime { get; internal set; }
    public float RealTime => (float)UnscaledTime;
    /// <summary>Scaled frame time, or the fixed step inside FixedUpdate.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : ScaledFrameTime;
    public float ScaledFrameTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public long FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Game time per real second; 0 stops game time and the fixed steps (real-time waits go on).</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value)) return;
            _timeScale = value < 0f ? 0f : value;
        }
    }

    /// <summary>Physics step length in seconds (0.02 by default); changeable at run time, read afresh each step.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (float.IsFinite(value) && value > 0f) _fixedDeltaTime = value;
        }
    }

    /// <summary>When off, fixed-step callbacks still run but bodies do not move and no contacts come.</summary>
    public bool AutoSimulation { get; set; } = true;

    /// <summary>Frames per second the host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    internal double Accumulator;
}

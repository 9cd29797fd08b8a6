namespace TowerRunner.Engine.Platform;

/// <summary>Device vibration. The desktop has no motor: the calls are counted so that tests and the host can see them.</summary>
public sealed class Haptics
{
    public int VibrationCount { get; private set; }
    public event Action? Vibrated;

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }
}

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>A fact that mounts a small file system to fill it: skipped (with the reason) unless run as root on Linux.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !SpecialFiles.IsRoot) Skip = "needs root on Linux to mount a small tmpfs";
    }
}

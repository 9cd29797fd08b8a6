namespace TowerRunner.Engine.Tests.Storage;

/// <summary>A fact about file permissions: root is let through them all, so it is skipped (with the reason) as root.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (SpecialFiles.IsRoot) Skip = "runs as root, whom file permissions do not stop";
    }
}

/// <summary>A fact that mounts a small file system to fill it: skipped (with the reason) unless run as root on Linux.</summary>
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !SpecialFiles.IsRoot) Skip = "needs root on Linux to mount a small tmpfs";
    }
}

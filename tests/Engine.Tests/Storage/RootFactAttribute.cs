namespace TowerRunner.Engine.Tests.Storage;

/// <summary>A fact that hands files to another user (chown): skipped (with the reason) unless run as root on Linux.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !SpecialFiles.IsRoot) Skip = "needs root on Linux to give a file to another user";
    }
}

namespace TowerRunner.Desktop.Tests;

/// <summary>A fact that hands a file to another user (chown): skipped (with the reason) unless run as root on Linux.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") Skip = "needs root on Linux to give a file to another user";
    }
}

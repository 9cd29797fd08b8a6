namespace TowerRunner.Engine.Tests.Storage;

/// <summary>A fact that watches a process's system calls with strace: skipped (with the reason) where strace is missing.</summary>
public sealed class StraceFactAttribute : FactAttribute
{
    public StraceFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || SystemCallTrace.Strace == null)
            Skip = "needs strace on Linux (install the strace package) to see when a save reaches the disk";
    }
}

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>A fact about file permissions: root is let through them all, so it is skipped (with the reason) as root.</summary>
public sealed class NotRootFactAttribute : FactAttribute
{
    public NotRootFactAttribute()
    {
        if (SpecialFiles.IsRoot) Skip = "runs as root, whom file permissions do not stop";
    }
}

namespace TowerRunner.Engine.Storage;

/// <summary>What <see cref="DataFolderLock.TryAcquire"/> found.</summary>
public enum DataFolderLockStatus
{
    /// <summary>The lock is this process's until it is disposed.</summary>
    Held,
    /// <summary>Another process holds it: another game is running on the folder.</summary>
    InUse,
    /// <summary>The lock file cannot be made or opened: the folder is not writable.</summary>
    Failed,
}

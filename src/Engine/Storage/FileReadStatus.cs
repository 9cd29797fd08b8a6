namespace TowerRunner.Engine.Storage;

/// <summary>How a <see cref="BoundedFileReader"/> read went.</summary>
public enum FileReadStatus
{
    /// <summary>A regular file (or a link to one), read whole.</summary>
    Read,
    /// <summary>Nothing there (a dangling link counts as nothing).</summary>
    Missing,
    /// <summary>A folder, pipe, device or socket: never opened, or closed again unread.</summary>
    NotRegular,
    /// <summary>Larger than the limit: not read into memory.</summary>
    TooBig,
    /// <summary>There, but opening or reading it failed.</summary>
    Unreadable,
}

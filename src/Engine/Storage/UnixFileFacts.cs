namespace TowerRunner.Engine.Storage;

/// <summary>
/// A file as the system sees it: <see cref="Mode"/> holds the permission bits with the set-id and sticky bits
/// (0o7777); <see cref="Device"/> and <see cref="Inode"/> together say which file it is, whatever its name.
/// </summary>
internal readonly record struct UnixFileFacts(FileKind Kind, long Size, uint Owner, int Mode, ulong Device, ulong Inode)
{
    public bool IsSameFileAs(UnixFileFacts other) => Device == other.Device && Inode == other.Inode;
}

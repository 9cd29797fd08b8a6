namespace TowerRunner.Engine.Storage;

/// <summary>What a path names on disk, as far as the game cares.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    NamedPipe,
    CharacterDevice,
    BlockDevice,
    Socket,
    /// <summary>Only reported when links are not followed.</summary>
    SymbolicLink,
    /// <summary>The type could not be told (an unsupported system, or the check failed).</summary>
    Unknown,
}

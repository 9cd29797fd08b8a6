namespace TowerRunner.Engine.Storage;

/// <summary>What <see cref="BoundedFileReader.Read"/> found: the bytes, or why there are none (for the log).</summary>
public readonly record struct FileReadResult(FileReadStatus Status, byte[]? Bytes, string Problem)
{
    public bool IsRead => Status == FileReadStatus.Read;
    public bool IsMissing => Status == FileReadStatus.Missing;
}

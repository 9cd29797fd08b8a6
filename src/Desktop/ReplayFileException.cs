namespace TowerRunner.Desktop;

/// <summary>A replay file that cannot be played; the message names the file and the line.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

namespace TowerRunner.Desktop;

/// <summary>A file the run was asked to write (the sound file) that cannot be created; the message names it.</summary>
public sealed class OutputFileException(string message) : Exception(message);

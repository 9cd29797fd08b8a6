using TowerRunner.Engine.Storage;

namespace TowerRunner.Desktop;

/// <summary>
/// The files a run is asked to write (--record, --audio-out, --screenshot), looked at before the run starts so
/// that a bad one is one sentence and exit code 2, not a surprise at the end: none may be a file of the data
/// folder or of the window's state folder (the game's own files, which it would overwrite), the replay being
/// played, another of the run's outputs, or anything but a file. They are made new, the player's alone (0600,
/// in folders made 0700), by <see cref="DurableFile"/>.
/// </summary>
public static class OutputFile
{
    /// <summary>Throws an <see cref="OutputFileException"/> naming the first output that cannot be written as asked.</summary>
    public static void CheckAll(DesktopOptions options)
    {
        var outputs = new List<(string Option, string Path)>();
        if (options.Record != null) outputs.Add(("--record", options.Record));
        if (options.AudioOut != null) outputs.Add(("--audio-out", options.AudioOut));
        // Headless, the screenshot is not taken (the run says so), so it cannot overwrite anything.
        if (options.Screenshot != null && !options.Headless) outputs.Add(("--screenshot", options.Screenshot));
        if (outputs.Count == 0) return;

        var ownFolders = new (string Name, string Path)[]
        {
            ("the data folder", ResolvedPath.Canonical(DataFolder.Locate(options.DataDir))),
            ("the window's state folder", ResolvedPath.Canonical(Path.GetDirectoryName(WindowState.DefaultPath())!)),
        };
        var taken = new List<(string Option, string Canonical)>();
        if (options.Replay != null) taken.Add(("--replay", ResolvedPath.Canonical(options.Replay)));

        foreach (var (option, path) in outputs)
        {
            var where = $"{option} {DataFolderClaim.Printable(path)}";
            var kind = ResolvedPath.Kind(path);
            if (kind is not (FileKind.Missing or FileKind.Regular))
                throw new OutputFileException($"{where}: it is {BoundedFileReader.Name(kind)}, not a file to write.");
            var canonical = ResolvedPath.Canonical(path);
            foreach (var (name, folder) in ownFolders)
            {
                if (Within(canonical, folder))
                    throw new OutputFileException($"{where}: that is in {name} {DataFolderClaim.Printable(folder)}, whose files are the game's own; write it elsewhere.");
            }
            foreach (var (other, otherCanonical) in taken)
            {
                if (canonical == otherCanonical)
                    throw new OutputFileException($"{where}: that is the file {other} {(other == "--replay" ? "plays" : "writes")}; give each its own.");
            }
            taken.Add((option, canonical));
        }
    }

    /// <summary>A new file at <paramref name="path"/> for writing as the run goes.</summary>
    public static FileStream Create(string path) => DurableFile.CreateReplacing(path);

    private static bool Within(string path, string folder) =>
        path == folder || path.StartsWith(Path.EndsInDirectorySeparator(folder) ? folder : folder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
}

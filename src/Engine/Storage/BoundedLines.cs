namespace TowerRunner.Engine.Storage;

/// <summary>
/// Cuts a text file read by <see cref="BoundedFileReader"/> (UTF-8, such as JSON lines) into lines, without
/// copying and without ever taking a line longer than a limit: a file of one endless line is refused at that
/// line, not parsed. A byte-order mark in front is dropped, as a text editor may put one there.
/// </summary>
public static class BoundedLines
{
    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>
    /// The lines of <paramref name="text"/>, split at '\n' (a '\r' before it stays, as JSON whitespace);
    /// <paramref name="endsWithNewline"/> tells whether the last line was finished. False, with the 1-based number
    /// of the first line longer than <paramref name="maxLineBytes"/>, when there is one.
    /// </summary>
    public static bool TrySplit(ReadOnlyMemory<byte> text, int maxLineBytes, out List<ReadOnlyMemory<byte>> lines, out bool endsWithNewline, out int tooLongLine)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxLineBytes);
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        lines = new List<ReadOnlyMemory<byte>>();
        endsWithNewline = text.Length > 0 && text.Span[^1] == (byte)'\n';
        tooLongLine = 0;
        var rest = text;
        while (true)
        {
            var end = rest.Span.IndexOf((byte)'\n');
            var line = end < 0 ? rest : rest[..end];
            if (line.Length > maxLineBytes)
            {
                tooLongLine = lines.Count + 1;
                lines.Clear();
                return false;
            }
            // The text after a final newline is no line of its own.
            if (end >= 0 || line.Length > 0) lines.Add(line);
            if (end < 0) return true;
            rest = rest[(end + 1)..];
        }
    }

    /// <summary>True for a line of nothing but spaces, tabs and carriage returns.</summary>
    public static bool IsBlank(ReadOnlySpan<byte> line) => line.IndexOfAnyExcept((byte)' ', (byte)'\t', (byte)'\r') < 0;
}

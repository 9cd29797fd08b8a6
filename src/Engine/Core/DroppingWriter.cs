/*
 * Forwards console text to the wrapped writer, running each write and flush through Try, which
 * swallows output failures and adds them to the count in ConsoleOutput. Callers therefore see no
 * exception for a refused line, while other exceptions still reach them.
 */
using System.Text;

namespace TowerRunner.Engine.Core;

/// <summary>A text writer that passes everything on and drops, counting, what its target refuses.</summary>
internal sealed class DroppingWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;
    public override IFormatProvider FormatProvider => inner.FormatProvider;
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public override string NewLine
    {
        get => inner.NewLine;
        set => inner.NewLine = value;
    }

    public override void Write(char value) => Try(() => inner.Write(value));
    public override void Write(string? value) => Try(() => inner.Write(value));
    public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));
    public override void Write(ReadOnlySpan<char> buffer)
    {
        // A lambda cannot capture a span, so the text is copied to a string first.
        var copy = buffer.ToString();
        Try(() => inner.Write(copy));
    }
    public override void WriteLine() => Try(() => inner.WriteLine());
    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));
    public override void Flush() => Try(() => inner.Flush());

    /// <summary>
    /// Counts one per failed call, whatever its length; a refused flush counts too.
    /// </summary>
    private static void Try(Action write)
    {
        try
        {
            write();
        }
        catch (Exception e) when (ConsoleOutput.IsOutputFailure(e))
        {
            ConsoleOutput.CountDropped();
        }
    }
}

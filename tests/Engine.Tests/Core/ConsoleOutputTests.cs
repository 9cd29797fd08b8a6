/*
 * Sends text through DroppingWriter and ConsoleOutput.Write, first to a stream whose writes all
 * fail and then to a working one. Failures are counted twice, by ConsoleOutput.Dropped and by the
 * stream itself, and the two counts must agree.
 */
using TowerRunner.Engine.Core;

namespace TowerRunner.Engine.Tests.Core;

/// <summary>Output that cannot be written is dropped and counted, never thrown at the game.</summary>
public class ConsoleOutputTests
{
    /// <summary>A stream like standard output on a full disk: every write fails.</summary>
    private sealed class FullDisk : Stream
    {
        public int Writes;
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => 0;
        public override long Position { get => 0; set { } }
        /// <summary>
        /// Does nothing, so a failure can come only from Write.
        /// </summary>
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count)
        {
            Writes++;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void EveryWriteToAFullDisk_IsDroppedAndCounted_NeverThrown()
    {
        var disk = new FullDisk();
        // AutoFlush sends each call to the stream at once; without it the text would wait in the
        // StreamWriter's buffer and the failures would not match the calls.
        var writer = new DroppingWriter(new StreamWriter(disk) { AutoFlush = true });
        // The count is static and may already be above zero, so only the difference is compared.
        var before = ConsoleOutput.Dropped;

        writer.WriteLine("level 1: completed");
        writer.Write("partial ");
        writer.Write('x');
        writer.Write("abc".AsSpan());
        writer.WriteLine();
        writer.Flush();
        // A second StreamWriter over the same stream, so its failure adds to the same Writes
        // count: five calls above and this one make six.
        ConsoleOutput.Write(new StreamWriter(disk) { AutoFlush = true }, "[warn] one more");

        Assert.Equal(6, ConsoleOutput.Dropped - before);
        Assert.Equal(6, disk.Writes); // each reached the disk and failed there; the flush had nothing left to write
    }

    [Fact]
    public void AWriterThatWorks_GetsEverything()
    {
        var text = new StringWriter();
        var writer = new DroppingWriter(text);
        writer.WriteLine("level 1: completed");
        writer.Write("a");
        writer.Write('b');
        Assert.Equal("level 1: completed" + Environment.NewLine + "ab", text.ToString());
    }
}

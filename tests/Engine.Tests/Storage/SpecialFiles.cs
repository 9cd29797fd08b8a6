using System.Runtime.InteropServices;

namespace TowerRunner.Engine.Tests.Storage;

/// <summary>Things that can turn up where the game expects one of its files: pipes, device links, huge files.</summary>
public static class SpecialFiles
{
    public static void MakePipe(string path)
    {
        Assert.True(mkfifo(path, 0b110_100_100) == 0, $"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
    }

    /// <summary>A file of <paramref name="bytes"/> bytes that takes no disk space (all holes).</summary>
    public static void MakeSparse(string path, long bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        stream.SetLength(bytes);
    }

    public static void LinkToZero(string path) => File.CreateSymbolicLink(path, "/dev/zero");

    /// <summary>The permission bits, as the octal a shell shows ("600").</summary>
    public static string Mode(string path) =>
        OperatingSystem.IsWindows() ? throw new PlatformNotSupportedException() : Convert.ToString((int)File.GetUnixFileMode(path), 8);

    /// <summary>Sets the permission bits from the octal a shell takes ("755").</summary>
    public static void SetMode(string path, string octal)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
        File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32(octal, 8));
    }

    public static bool IsRoot => geteuid() == 0;

    /// <summary>Runs <paramref name="read"/> on its own thread; fails instead of hanging the test run when it blocks.</summary>
    public static T WithinSeconds<T>(int seconds, Func<T> read, string what)
    {
        var task = Task.Factory.StartNew(read, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(TimeSpan.FromSeconds(seconds)), $"{what} blocked for {seconds} s");
        return task.Result;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DllImport("libc")]
    private static extern uint geteuid();
}

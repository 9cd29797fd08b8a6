using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// The two system calls .NET does not offer: the type of a file (a pipe and an empty file look alike to
/// FileInfo) and an open that cannot block on a pipe. Linux only; elsewhere <see cref="Available"/> is false
/// and callers fall back to what FileInfo can tell.
/// </summary>
internal static class UnixFile
{
    // Fixed by the kernel's ABI, the same on every Linux architecture.
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int StatxBufferBytes = 256, ModeOffset = 28, SizeOffset = 40;
    private const int ORdOnly = 0, ONoCtty = 0x100, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int SIfMt = 0xF000;

    public const int ENoEnt = 2, ENotDir = 20, ENxIo = 6, ENameTooLong = 36;

    private static int _broken; // set once a call shows the system lacks them (old C library, no statx)

    public static bool Available => OperatingSystem.IsLinux() && Volatile.Read(ref _broken) == 0;

    /// <summary>The kind and size of <paramref name="path"/>; false (with the error number) when it cannot be told.</summary>
    public static bool TryStat(string path, bool followLinks, out FileKind kind, out long size, out int error)
    {
        var buffer = new byte[StatxBufferBytes];
        int rc;
        try
        {
            rc = statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxType | StatxSize, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref _broken, 1);
            (kind, size, error) = (FileKind.Unknown, 0, 0);
            return false;
        }
        return Decode(rc, buffer, out kind, out size, out error);
    }

    /// <summary>The kind and size of an open file.</summary>
    public static bool TryStat(SafeFileHandle handle, out FileKind kind, out long size, out int error)
    {
        var buffer = new byte[StatxBufferBytes];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Decode(statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxType | StatxSize, buffer),
                buffer, out kind, out size, out error);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>
    /// Opens for reading without waiting for a writer (a pipe) and without becoming a controlling terminal
    /// (a terminal device). Null, with the error number, when the open fails.
    /// </summary>
    public static SafeFileHandle? OpenReadNonBlocking(string path, out int error)
    {
        int fd;
        do
        {
            fd = open(path, ORdOnly | ONoCtty | ONonBlock | OCloExec);
            error = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        while (fd < 0 && error == 4); // EINTR
        return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
    }

    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    private static bool Decode(int rc, byte[] buffer, out FileKind kind, out long size, out int error)
    {
        if (rc != 0)
        {
            error = Marshal.GetLastPInvokeError();
            if (error == 38) Volatile.Write(ref _broken, 1); // ENOSYS: a kernel or sandbox without statx
            kind = error is ENoEnt or ENotDir ? FileKind.Missing : FileKind.Unknown;
            size = 0;
            return kind == FileKind.Missing;
        }
        error = 0;
        int mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(ModeOffset));
        size = (long)MemoryMarshal.Read<ulong>(buffer.AsSpan(SizeOffset));
        kind = (mode & SIfMt) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.NamedPipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            0xA000 => FileKind.SymbolicLink,
            _ => FileKind.Unknown,
        };
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}

using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace TowerRunner.Engine.Storage;

/// <summary>
/// The system calls .NET does not offer: the type, owner and identity of a file (a pipe and an empty file look
/// alike to FileInfo, which knows no owner), an open that cannot block on a pipe, the user this process runs
/// as, and the real path behind links. Linux only; elsewhere <see cref="Available"/> is false and callers
/// fall back to what FileInfo can tell.
/// </summary>
internal static class UnixFile
{
    // Fixed by the kernel's ABI, the same on every Linux architecture.
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8, StatxIno = 0x100, StatxSize = 0x200;
    private const uint StatxWanted = StatxType | StatxMode | StatxUid | StatxIno | StatxSize;
    private const int StatxBufferBytes = 256, UidOffset = 20, ModeOffset = 28, InoOffset = 32, SizeOffset = 40, DevOffset = 136;
    private const int ORdOnly = 0, ONoCtty = 0x100, ONonBlock = 0x800, OCloExec = 0x80000;
    private const int SIfMt = 0xF000;

    public const int ENoEnt = 2, ENotDir = 20, ENxIo = 6, ENameTooLong = 36;

    private static int _broken; // set once a call shows the system lacks them (old C library, no statx)

    public static bool Available => OperatingSystem.IsLinux() && Volatile.Read(ref _broken) == 0;

    /// <summary>The kind and size of <paramref name="path"/>; false (with the error number) when it cannot be told.</summary>
    public static bool TryStat(string path, bool followLinks, out FileKind kind, out long size, out int error)
    {
        var found = TryFacts(path, followLinks, out var facts, out error);
        (kind, size) = (facts.Kind, facts.Size);
        return found;
    }

    /// <summary>The kind and size of an open file.</summary>
    public static bool TryStat(SafeFileHandle handle, out FileKind kind, out long size, out int error)
    {
        var found = TryFacts(handle, out var facts, out error);
        (kind, size) = (facts.Kind, facts.Size);
        return found;
    }

    /// <summary>What the system knows of <paramref name="path"/>; false (with the error number) when it cannot be told.</summary>
    public static bool TryFacts(string path, bool followLinks, out UnixFileFacts facts, out int error)
    {
        var buffer = new byte[StatxBufferBytes];
        int rc;
        try
        {
            rc = statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxWanted, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Volatile.Write(ref _broken, 1);
            facts = new UnixFileFacts(FileKind.Unknown, 0, 0, 0, 0, 0);
            error = 0;
            return false;
        }
        return Decode(rc, buffer, out facts, out error);
    }

    /// <summary>What the system knows of an open file.</summary>
    public static bool TryFacts(SafeFileHandle handle, out UnixFileFacts facts, out int error)
    {
        var buffer = new byte[StatxBufferBytes];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return Decode(statx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxWanted, buffer), buffer, out facts, out error);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    /// <summary>The user this process acts as (its files are made with this owner).</summary>
    public static uint EffectiveUser => geteuid();

    /// <summary>The absolute path with every link and "." or ".." resolved, or none when it does not exist.</summary>
    public static string? RealPath(string path)
    {
        var resolved = realpath(path, IntPtr.Zero);
        if (resolved == IntPtr.Zero) return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            free(resolved);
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

    private static bool Decode(int rc, byte[] buffer, out UnixFileFacts facts, out int error)
    {
        if (rc != 0)
        {
            error = Marshal.GetLastPInvokeError();
            if (error == 38) Volatile.Write(ref _broken, 1); // ENOSYS: a kernel or sandbox without statx
            var kind = error is ENoEnt or ENotDir ? FileKind.Missing : FileKind.Unknown;
            facts = new UnixFileFacts(kind, 0, 0, 0, 0, 0);
            return kind == FileKind.Missing;
        }
        error = 0;
        int mode = MemoryMarshal.Read<ushort>(buffer.AsSpan(ModeOffset));
        var device = ((ulong)MemoryMarshal.Read<uint>(buffer.AsSpan(DevOffset)) << 32) | MemoryMarshal.Read<uint>(buffer.AsSpan(DevOffset + 4));
        facts = new UnixFileFacts(
            (mode & SIfMt) switch
            {
                0x8000 => FileKind.Regular,
                0x4000 => FileKind.Directory,
                0x1000 => FileKind.NamedPipe,
                0x2000 => FileKind.CharacterDevice,
                0x6000 => FileKind.BlockDevice,
                0xC000 => FileKind.Socket,
                0xA000 => FileKind.SymbolicLink,
                _ => FileKind.Unknown,
            },
            (long)MemoryMarshal.Read<ulong>(buffer.AsSpan(SizeOffset)),
            MemoryMarshal.Read<uint>(buffer.AsSpan(UidOffset)),
            mode & 0xFFF,
            device,
            MemoryMarshal.Read<ulong>(buffer.AsSpan(InoOffset)));
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr realpath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, IntPtr resolved);

    [DllImport("libc")]
    private static extern void free(IntPtr pointer);
}

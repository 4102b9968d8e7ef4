using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Zelvaro.Engine;

/// <summary>
/// The few Linux system calls the data folder needs and .NET does not offer: opening without
/// blocking or following a link, asking an open file what it is, flushing with the error kept, and
/// locking. statx is used instead of fstat because its record has one layout on every architecture.
/// </summary>
static class UnixCalls
{
    public static bool Available { get; } = OperatingSystem.IsLinux();

    public const int ENOENT = 2;
    public const int EAGAIN = 11;
    public const int EEXIST = 17;
    public const int EISDIR = 21;
    public const int EINVAL = 22;
    public const int ELOOP = 40;

    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int ReadWrite = 2;
    public const int Create = 0x40;
    public const int Exclusive = 0x80;
    public const int NoControllingTerminal = 0x100;
    public const int NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    // The two flags whose values differ between the architectures .NET runs Linux on.
    static readonly bool ArmFlags = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;
    public static int Directory => ArmFlags ? 0x4000 : 0x10000;
    public static int NoFollow => ArmFlags ? 0x8000 : 0x20000;

    const int LockExclusive = 2;
    const int LockNonBlocking = 4;

    const int AtCurrentFolder = -100;
    const int AtSymlinkNoFollow = 0x100;
    const int AtEmptyPath = 0x1000;
    const uint WantTypeAndSize = 0x1 | 0x200;
    const int StatxSize = 256;
    const int ModeOffset = 28;
    const int SizeOffset = 40;

    /// <summary>open(2); the handle is invalid (and <paramref name="errno"/> set) when it failed.</summary>
    public static SafeFileHandle Open(string path, int flags, int mode, out int errno)
    {
        var descriptor = open(path, flags, mode);
        errno = descriptor < 0 ? Marshal.GetLastPInvokeError() : 0;
        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    /// <summary>What the open file is, and its size.</summary>
    public static bool TryDescribe(SafeFileHandle file, out EntryKind kind, out long size, out int errno) =>
        Describe(file, "", AtEmptyPath, out kind, out size, out errno);

    /// <summary>What the folder entry itself is (a link is reported as a link, not followed).</summary>
    public static bool TryDescribeEntry(string path, out EntryKind kind, out int errno) =>
        Describe(null, path, AtSymlinkNoFollow, out kind, out _, out errno);

    static bool Describe(SafeFileHandle? file, string path, int flags, out EntryKind kind, out long size, out int errno)
    {
        var record = new byte[StatxSize];
        int result;
        var added = false;
        try
        {
            file?.DangerousAddRef(ref added);
            var descriptor = file == null ? AtCurrentFolder : (int)file.DangerousGetHandle();
            result = statx(descriptor, path, flags, WantTypeAndSize, record);
            errno = result < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        finally
        {
            if (added) file!.DangerousRelease();
        }
        if (result < 0)
        {
            kind = errno == ENOENT ? EntryKind.Missing : EntryKind.Other;
            size = 0;
            return errno == ENOENT;
        }
        var mode = BitConverter.ToUInt16(record, ModeOffset);
        size = (long)BitConverter.ToUInt64(record, SizeOffset);
        kind = (mode & 0xF000) switch
        {
            0x8000 => EntryKind.Regular,
            0x4000 => EntryKind.Directory,
            0xA000 => EntryKind.Link,
            0x1000 => EntryKind.Fifo,
            0x2000 or 0x6000 => EntryKind.Device,
            0xC000 => EntryKind.Socket,
            _ => EntryKind.Other,
        };
        return true;
    }

    /// <summary>fsync(2), with its error: 0 when the bytes are on the device.</summary>
    public static int Sync(SafeFileHandle file)
    {
        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return fsync((int)file.DangerousGetHandle()) < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    /// <summary>Takes an exclusive advisory lock without waiting; EAGAIN when another open file holds it.</summary>
    public static int TryLockExclusive(SafeFileHandle file)
    {
        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return flock((int)file.DangerousGetHandle(), LockExclusive | LockNonBlocking) < 0 ? Marshal.GetLastPInvokeError() : 0;
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    /// <summary>The system's words for an error number ("Input/output error").</summary>
    public static string Describe(int errno) => Marshal.GetPInvokeErrorMessage(errno);

    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

    [DllImport("libc", SetLastError = true)]
    static extern int statx(int descriptor, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int descriptor);

    [DllImport("libc", SetLastError = true)]
    static extern int flock(int descriptor, int operation);
}

/// <summary>What a name in the data folder stands for.</summary>
public enum EntryKind
{
    Missing,
    Regular,
    Directory,
    Link,
    Fifo,
    Device,
    Socket,
    /// <summary>On Windows: a junction, a mount point or a linked folder.</summary>
    ReparsePoint,
    Other,
}

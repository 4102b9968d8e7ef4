using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Zelvaro.Engine;

/// <summary>
/// The few Windows calls the data folder needs beyond what .NET offers: a rename that replaces the
/// old file and reaches the disk before it returns, and asking an open handle what it is (a file on
/// a disk, a console, a pipe).
/// </summary>
static class WindowsCalls
{
    public static bool Available { get; } = OperatingSystem.IsWindows();

    public const int ErrorFileNotFound = 2;
    public const int ErrorPathNotFound = 3;
    public const int ErrorAccessDenied = 5;
    public const int ErrorSharingViolation = 32;
    public const int ErrorLockViolation = 33;
    public const int ErrorDiskFull = 112;
    public const int ErrorIoDevice = 1117;

    const uint MoveReplaceExisting = 0x1;
    const uint MoveWriteThrough = 0x8;

    const uint FileTypeDisk = 0x1;
    const uint FileTypeChar = 0x2;
    const uint FileTypePipe = 0x3;

    /// <summary>
    /// Renames <paramref name="from"/> over <paramref name="to"/> in one step, returning only once the
    /// rename is on the disk; 0, or the Windows error code.
    /// </summary>
    public static int MoveReplacing(string from, string to) =>
        MoveFileExW(from, to, MoveReplaceExisting | MoveWriteThrough) ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>What kind of thing an open handle reaches: null for a file on a disk, else "a device", "a pipe", ...</summary>
    public static string? NotADiskFile(SafeFileHandle file)
    {
        var added = false;
        try
        {
            file.DangerousAddRef(ref added);
            return GetFileType(file.DangerousGetHandle()) switch
            {
                FileTypeDisk => null,
                FileTypeChar => "a device",
                FileTypePipe => "a pipe",
                _ => "not a file on a disk",
            };
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    /// <summary>The system's words for a Windows error code.</summary>
    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    /// <summary>
    /// A Windows error code for an injected errno of the fault runs, so that they read on Windows as
    /// the same failure does there: EIO as a device error, ENOSPC as a full disk.
    /// </summary>
    public static int FromErrno(int errno) => errno switch
    {
        5 => ErrorIoDevice,
        28 => ErrorDiskFull,
        _ => errno,
    };

    /// <summary>The Windows error code an I/O exception carries, 0 when it carries none.</summary>
    public static int ErrorOf(Exception e) => (e.HResult & unchecked((int)0xFFFF0000)) == unchecked((int)0x80070000) ? e.HResult & 0xFFFF : 0;

    [DllImport("kernel32", SetLastError = true, CharSet = CharSet.Unicode)]
    [return: MarshalAs(UnmanagedType.Bool)]
    static extern bool MoveFileExW(string existingFileName, string newFileName, uint flags);

    [DllImport("kernel32", SetLastError = true)]
    static extern uint GetFileType(IntPtr file);
}

/// <summary>
/// Windows' naming rules for devices: the names (NUL, CON, COM1, ...) that stand for a device in any
/// folder, whatever extension follows, and the device namespace. Pure text rules, the same on every
/// system, so that they can be checked anywhere; only Windows acts on them.
/// </summary>
public static class WindowsPaths
{
    static readonly string[] DeviceNames = ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$", "CLOCK$"];

    /// <summary>
    /// Whether <paramref name="path"/> names a device rather than a file: its last part is one of
    /// Windows' device names (NUL, CON, PRN, AUX, COM0-9, LPT0-9, the console's CONIN$ and CONOUT$),
    /// with or without an extension or trailing dots and spaces ("nul.txt", "CON "), or the path is
    /// in the device namespace (\\.\ or \\?\ followed by anything but a drive or a share).
    /// </summary>
    public static bool NamesDevice(string path)
    {
        if (path.Length == 0) return false;
        if (IsDeviceNamespace(path)) return true;
        var name = path[(path.LastIndexOfAny(['\\', '/']) + 1)..];
        // A drive-relative name such as "C:NUL" is NUL too.
        if (name.Length >= 2 && name[1] == ':' && char.IsAsciiLetter(name[0])) name = name[2..];
        var dot = name.IndexOf('.');
        var stem = (dot >= 0 ? name[..dot] : name).TrimEnd(' ');
        if (stem.Length == 0) return false;
        foreach (var device in DeviceNames)
            if (stem.Equals(device, StringComparison.OrdinalIgnoreCase)) return true;
        return stem.Length == 4
            && (stem.StartsWith("COM", StringComparison.OrdinalIgnoreCase) || stem.StartsWith("LPT", StringComparison.OrdinalIgnoreCase))
            && (char.IsAsciiDigit(stem[3]) || stem[3] is '\u00B9' or '\u00B2' or '\u00B3');
    }

    static bool IsDeviceNamespace(string path)
    {
        if (path.Length < 4 || !IsSeparator(path[0]) || !IsSeparator(path[1]) || path[2] is not ('.' or '?') || !IsSeparator(path[3])) return false;
        var rest = path[4..];
        var driveRoot = rest.Length >= 2 && char.IsAsciiLetter(rest[0]) && rest[1] == ':' && (rest.Length == 2 || IsSeparator(rest[2]));
        var share = rest.StartsWith("UNC\\", StringComparison.OrdinalIgnoreCase) || rest.StartsWith("UNC/", StringComparison.OrdinalIgnoreCase);
        return !driveRoot && !share;
    }

    static bool IsSeparator(char c) => c is '\\' or '/';
}

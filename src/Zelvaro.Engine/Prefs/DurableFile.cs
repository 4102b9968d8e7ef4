using System.Runtime.InteropServices;

namespace Zelvaro.Engine;

/// <summary>
/// Replaces a file so that a crash, a kill or a power cut at any moment leaves either the old file
/// or the new one, never a mix: the bytes go to a temporary file beside it, are flushed to the
/// device, and the temporary file is renamed over the old one.
/// </summary>
public static class DurableFile
{
    public static string TemporaryPathFor(string path) => path + ".tmp";

    public static void Replace(string path, ReadOnlySpan<byte> contents)
    {
        var temporary = TemporaryPathFor(path);
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        SyncDirectoryOf(path);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Makes the rename itself durable. The file is already complete and in place when this runs, so a
    /// folder that refuses to be synced costs only durability against power loss, never consistency.
    /// </summary>
    static void SyncDirectoryOf(string path)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (string.IsNullOrEmpty(folder)) return;
        try
        {
            var descriptor = Posix.open(folder, Posix.OpenReadOnly);
            if (descriptor < 0) return;
            Posix.fsync(descriptor);
            Posix.close(descriptor);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    static class Posix
    {
        public const int OpenReadOnly = 0;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int descriptor);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int descriptor);
    }
}

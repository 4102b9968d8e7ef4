namespace Zelvaro.Engine;

/// <summary>How reading a file of the data folder went.</summary>
public enum DataFileStatus
{
    /// <summary>The whole file was read.</summary>
    Read,
    /// <summary>Nothing is there (a link to nothing counts as nothing).</summary>
    Missing,
    /// <summary>Something is there that is not a readable regular file within the size cap; <see cref="DataFileRead.Problem"/> says what.</summary>
    Refused,
}

/// <summary>The outcome of <see cref="DataFile.Read"/>: the bytes, or why there are none.</summary>
public readonly record struct DataFileRead(DataFileStatus Status, byte[] Bytes, string Problem)
{
    public bool Succeeded => Status == DataFileStatus.Read;
}

/// <summary>
/// Reads files of the data folder, which anyone may have replaced with anything: a FIFO, a device, a
/// link to /dev/zero, a file of gigabytes. Only regular files are read (a link is followed, but what it
/// leads to must be a regular file), the open never waits for a writer, and no more than a cap is read.
/// On Windows the same holds for what can stand there: a device name (NUL, CON, COM1, ...), a pipe,
/// a junction or a linked folder is refused; a symbolic link to a file is followed.
/// </summary>
public static class DataFile
{
    /// <summary>Far above any file the game writes, far below what would hurt.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    public static DataFileRead Read(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        try
        {
            if (UnixCalls.Available) return ReadUnix(path, maxBytes);
            return WindowsCalls.Available ? ReadWindows(path, maxBytes) : ReadPortable(path, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(e.Message);
        }
    }

    /// <summary>What <paramref name="path"/> itself names, without following a link.</summary>
    public static EntryKind KindOf(string path)
    {
        if (UnixCalls.Available)
        {
            return UnixCalls.TryDescribeEntry(path, out var kind, out _) ? kind : EntryKind.Other;
        }
        if (WindowsCalls.Available) return KindOfWindows(path);
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return EntryKind.Link;
        if (Directory.Exists(path)) return EntryKind.Directory;
        return info.Exists ? EntryKind.Regular : EntryKind.Missing;
    }

    /// <summary>"a FIFO", "a directory", ... for log lines and replies.</summary>
    public static string Describe(EntryKind kind) => kind switch
    {
        EntryKind.Missing => "nothing",
        EntryKind.Regular => "a regular file",
        EntryKind.Directory => "a directory",
        EntryKind.Link => "a symbolic link",
        EntryKind.Fifo => "a FIFO",
        EntryKind.Device => "a device",
        EntryKind.Socket => "a socket",
        EntryKind.ReparsePoint => "a junction or linked folder",
        _ => "not a regular file",
    };

    static DataFileRead ReadUnix(string path, long maxBytes)
    {
        // Non-blocking, so that a FIFO opens at once instead of waiting for a writer; no controlling
        // terminal, so that naming a terminal does not adopt it.
        using var file = UnixCalls.Open(path, UnixCalls.ReadOnly | UnixCalls.NonBlocking | UnixCalls.NoControllingTerminal | UnixCalls.CloseOnExec, 0, out var errno);
        if (file.IsInvalid)
        {
            return errno == UnixCalls.ENOENT
                ? new DataFileRead(DataFileStatus.Missing, [], "")
                : Refused(UnixCalls.Describe(errno));
        }
        if (!UnixCalls.TryDescribe(file, out var kind, out _, out errno)) return Refused(UnixCalls.Describe(errno));
        if (kind != EntryKind.Regular) return Refused($"it is {Describe(kind)}, not a regular file");
        return ReadCapped(file, maxBytes);
    }

    /// <summary>
    /// What a name stands for on Windows, the entry itself and not what a link leads to. A symbolic
    /// link to a file is a link; a junction, a mount point or a linked folder is a reparse point;
    /// a file whose data the file system keeps elsewhere (a cloud or deduplicated file) reads as a
    /// file and counts as one.
    /// </summary>
    static EntryKind KindOfWindows(string path)
    {
        if (WindowsPaths.NamesDevice(path)) return EntryKind.Device;
        FileAttributes attributes;
        try { attributes = File.GetAttributes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return EntryKind.Missing; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return EntryKind.Other; }
        var directory = (attributes & FileAttributes.Directory) != 0;
        if ((attributes & FileAttributes.ReparsePoint) != 0)
        {
            if (directory) return EntryKind.ReparsePoint;
            try
            {
                if (new FileInfo(path).LinkTarget != null) return EntryKind.Link;
            }
            catch (IOException) { return EntryKind.Other; }
        }
        return directory ? EntryKind.Directory : EntryKind.Regular;
    }

    static DataFileRead ReadWindows(string path, long maxBytes)
    {
        var kind = KindOf(path);
        if (kind == EntryKind.Missing) return new DataFileRead(DataFileStatus.Missing, [], "");
        if (kind == EntryKind.Link)
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            if (target == null || !target.Exists) return new DataFileRead(DataFileStatus.Missing, [], "");
            kind = KindOf(target.FullName);
        }
        if (kind != EntryKind.Regular) return Refused($"it is {Describe(kind)}, not a regular file");
        Microsoft.Win32.SafeHandles.SafeFileHandle file;
        try { file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new DataFileRead(DataFileStatus.Missing, [], ""); }
        using (file)
        {
            // Whatever the name said, what was opened must be a file on a disk, not a console or a pipe.
            if (WindowsCalls.NotADiskFile(file) is { } what) return Refused($"it is {what}, not a regular file");
            return ReadCapped(file, maxBytes);
        }
    }

    static DataFileRead ReadPortable(string path, long maxBytes)
    {
        if (Directory.Exists(path)) return Refused("it is a directory, not a regular file");
        if (!File.Exists(path)) return new DataFileRead(DataFileStatus.Missing, [], "");
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadCapped(file, maxBytes);
    }

    /// <summary>Reads to the end, trusting no size the file claims (files under /proc claim 0).</summary>
    static DataFileRead ReadCapped(Microsoft.Win32.SafeHandles.SafeFileHandle file, long maxBytes)
    {
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        long offset = 0;
        while (true)
        {
            var read = RandomAccess.Read(file, chunk, offset);
            if (read == 0) break;
            offset += read;
            if (offset > maxBytes) return Refused($"it is larger than {maxBytes} bytes");
            bytes.Write(chunk, 0, read);
        }
        return new DataFileRead(DataFileStatus.Read, bytes.ToArray(), "");
    }

    static DataFileRead Refused(string problem) => new(DataFileStatus.Refused, [], problem);
}

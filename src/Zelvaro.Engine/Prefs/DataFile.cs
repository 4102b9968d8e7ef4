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
            return UnixCalls.Available ? ReadUnix(path, maxBytes) : ReadPortable(path, maxBytes);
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

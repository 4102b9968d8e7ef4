namespace Zelvaro.Engine;

/// <summary>How reading a file of the data folder went.</summary>
public enum DataFileStatus
{
    /// <summary>The whole file was read (or, for <see cref="DataFile.ReadTail"/>, its end).</summary>
    Read,
    /// <summary>Nothing is there (a link to nothing counts as nothing).</summary>
    Missing,
    /// <summary>Something is there that is not a readable regular file within the size cap; <see cref="DataFileRead.Problem"/> says what.</summary>
    Refused,
}

/// <summary>
/// The outcome of <see cref="DataFile.Read"/>: the bytes, or why there are none. <see cref="SkippedBytes"/>
/// is how much of the file's beginning <see cref="DataFile.ReadTail"/> left unread (0 otherwise).
/// </summary>
public readonly record struct DataFileRead(DataFileStatus Status, byte[] Bytes, string Problem, long SkippedBytes = 0)
{
    public bool Succeeded => Status == DataFileStatus.Read;
}

/// <summary>
/// The one way the game reads files of its data folder, which anyone may have replaced with anything:
/// a FIFO, a device, a directory, a link to /dev/zero, a sparse file of terabytes. Only regular files
/// are read (a link is followed, but what it leads to must be a regular file), the open never waits
/// for a writer, and no more than the caller's cap is read. A refusal comes back with its reason in a
/// few words, for the one log line the caller writes about it. Every file the game reads from the
/// folder comes through here (the names are in <see cref="DataFolderFiles"/>), and so do the checks
/// a platform adds on a name (<see cref="RefusalOf"/>), which the writers ask too. On Windows the same
/// holds for what can stand there: a device name (NUL, CON, COM1, ...), a pipe, a console, a junction
/// or a linked folder is refused; a symbolic link to a file is followed.
/// </summary>
public static class DataFile
{
    /// <summary>Far above any file the game writes, far below what would hurt.</summary>
    public const long DefaultMaxBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Raised with the full path of every file about to be read, on the reading thread. For tests that
    /// check every read goes where <see cref="DataFolderFiles"/> says.
    /// </summary>
    public static event Action<string>? Reading;

    public static DataFileRead Read(string path, long maxBytes = DefaultMaxBytes) => ReadCore(path, maxBytes, tail: false);

    /// <summary>
    /// Like <see cref="Read"/>, except that a regular file larger than <paramref name="maxBytes"/> is
    /// not refused: its last <paramref name="maxBytes"/> bytes are read and
    /// <see cref="DataFileRead.SkippedBytes"/> says how many came before them. For files that grow at
    /// the end and whose newest part is what counts (the outbox).
    /// </summary>
    public static DataFileRead ReadTail(string path, long maxBytes) => ReadCore(path, maxBytes, tail: true);

    static DataFileRead ReadCore(string path, long maxBytes, bool tail)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        Reading?.Invoke(Path.GetFullPath(path));
        try
        {
            if (RefusalOf(path) is { } refusal) return Refused(refusal);
            if (UnixCalls.Available) return ReadUnix(path, maxBytes, tail);
            return WindowsCalls.Available ? ReadWindows(path, maxBytes, tail) : ReadPortable(path, maxBytes, tail);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(e.Message);
        }
    }

    /// <summary>
    /// Why the name <paramref name="path"/> must be neither read nor written, before anything opens
    /// it, or null when nothing speaks against it. This is the place for a platform's own rules on
    /// names; the readers here and the writers (<see cref="DurableFile"/>, the analytics appends) ask
    /// it. On Linux nothing is decided by the name alone: what the open file turns out to be decides.
    /// On Windows a device's name (NUL, CON, COM1, "nul.txt", \\.\pipe\...) stands for that device in
    /// every folder, and opening some of them (the console) would wait for a person: refused by name.
    /// </summary>
    public static string? RefusalOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (WindowsCalls.Available && WindowsPaths.NamesDevice(path)) return "the name is a device's (NUL, CON, COM1, ...), not a file's";
        return null;
    }

    /// <summary>
    /// Throws when <paramref name="path"/> is not a place to append to or create: a name
    /// <see cref="RefusalOf"/> refuses, or anything there but nothing or a regular file (a link is
    /// never written through, a FIFO would block, a device would swallow the lines).
    /// </summary>
    /// <exception cref="IOException">With the reason in a few words.</exception>
    public static void EnsureWritable(string path)
    {
        if (RefusalOf(path) is { } refusal) throw new IOException(refusal);
        if (KindOf(path) is var kind and not (EntryKind.Missing or EntryKind.Regular))
            throw new IOException($"it is {Describe(kind)}, not a regular file");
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

    static DataFileRead ReadUnix(string path, long maxBytes, bool tail)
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
        if (!UnixCalls.TryDescribe(file, out var kind, out var size, out errno)) return Refused(UnixCalls.Describe(errno));
        if (kind != EntryKind.Regular) return Refused($"it is {Describe(kind)}, not a regular file");
        // A size past the cap is believed at once (a sparse file of terabytes is not read to learn it);
        // a smaller one is not, since files under /proc claim to be empty.
        if (!tail && size > maxBytes) return Refused($"it is larger than {maxBytes} bytes");
        return ReadCapped(file, maxBytes, tail ? Math.Max(0, size - maxBytes) : 0, size);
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

    static DataFileRead ReadWindows(string path, long maxBytes, bool tail)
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
        // Shared for writing and deleting too, so that a writer's replace never waits on a reader.
        try { file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return new DataFileRead(DataFileStatus.Missing, [], ""); }
        using (file)
        {
            // Whatever the name said, what was opened must be a file on a disk, not a console or a pipe.
            if (WindowsCalls.NotADiskFile(file) is { } what) return Refused($"it is {what}, not a regular file");
            return ReadCapped(file, maxBytes, tail ? Math.Max(0, RandomAccess.GetLength(file) - maxBytes) : 0);
        }
    }

    static DataFileRead ReadPortable(string path, long maxBytes, bool tail)
    {
        if (Directory.Exists(path)) return Refused("it is a directory, not a regular file");
        if (!File.Exists(path)) return new DataFileRead(DataFileStatus.Missing, [], "");
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return ReadCapped(file, maxBytes, tail ? Math.Max(0, RandomAccess.GetLength(file) - maxBytes) : 0);
    }

    /// <summary>
    /// Reads from <paramref name="start"/> to the end, trusting no size the file claims (files under
    /// /proc claim 0), though reading straight into one array of the claimed size when it is in the cap.
    /// </summary>
    static DataFileRead ReadCapped(Microsoft.Win32.SafeHandles.SafeFileHandle file, long maxBytes, long start, long claimedSize = -1)
    {
        var expected = claimedSize - start;
        if (expected > 0 && expected <= maxBytes)
        {
            var whole = new byte[expected];
            var got = 0;
            while (got < whole.Length)
            {
                var read = RandomAccess.Read(file, whole.AsSpan(got), start + got);
                if (read == 0) break;
                got += read;
            }
            // Exactly as claimed: done, unless the file has grown meanwhile.
            if (got == whole.Length && RandomAccess.Read(file, new byte[1], start + got) == 0)
                return new DataFileRead(DataFileStatus.Read, whole, "", start);
        }
        using var bytes = new MemoryStream();
        var chunk = new byte[64 * 1024];
        long offset = start;
        while (true)
        {
            var read = RandomAccess.Read(file, chunk, offset);
            if (read == 0) break;
            offset += read;
            if (offset - start > maxBytes) return Refused($"it is larger than {maxBytes} bytes");
            bytes.Write(chunk, 0, read);
        }
        return new DataFileRead(DataFileStatus.Read, bytes.ToArray(), "", start);
    }

    static DataFileRead Refused(string problem) => new(DataFileStatus.Refused, [], problem);
}

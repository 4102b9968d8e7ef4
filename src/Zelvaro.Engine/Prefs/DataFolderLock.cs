using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Zelvaro.Engine;

/// <summary>
/// One game per data folder: an advisory lock on a file in the folder, held for as long as the game
/// runs. The system drops it with the process, however that ends, so a killed game never leaves the
/// folder locked. The file holds the owner's process id, for the message a second game gives.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = DataFolderFiles.Lock;

    static readonly TimeSpan ReleaseGrace = TimeSpan.FromSeconds(1);
    static readonly TimeSpan RetryInterval = TimeSpan.FromMilliseconds(25);

    readonly SafeFileHandle file;

    DataFolderLock(SafeFileHandle file, string path)
    {
        this.file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>
    /// Takes the folder, or returns null when another game holds it; <paramref name="holder"/> then
    /// names that game's process id when it is known.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be made at all.</exception>
    public static DataFolderLock? TryAcquire(string folder, out int? holder)
    {
        holder = null;
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        if (DataFile.RefusalOf(path) is { } refusal) throw new IOException($"cannot open {path}: {refusal}");
        if (WindowsCalls.Available) return TryAcquireWindows(path, out holder);
        if (!UnixCalls.Available)
        {
            // Elsewhere the runtime's own exclusive share mode is the lock.
            try { return new DataFolderLock(File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path); }
            catch (IOException) when (File.Exists(path)) { return null; }
        }
        var file = OpenLockFile(path);
        var error = UnixCalls.TryLockExclusive(file);
        // A game that has just quit may still be letting go (its last writes, or a process it was
        // starting that has not yet shed the inherited handle): give it a moment before refusing.
        for (var waited = TimeSpan.Zero; error == UnixCalls.EAGAIN && waited < ReleaseGrace; waited += RetryInterval)
        {
            Thread.Sleep(RetryInterval);
            error = UnixCalls.TryLockExclusive(file);
        }
        if (error == UnixCalls.EAGAIN)
        {
            file.Dispose();
            holder = ReadHolder(path);
            return null;
        }
        if (error != 0)
        {
            file.Dispose();
            throw new IOException($"cannot lock {path}: {UnixCalls.Describe(error)}");
        }
        WriteHolder(file);
        return new DataFolderLock(file, path);
    }

    /// <summary>
    /// On Windows the lock is the share mode: the game holds the file open for writing and lets
    /// others only read it (for the holder's id), so a second game's open for writing is refused
    /// with a sharing violation for as long as the first one's handle lives, and the system closes
    /// that handle with the process, however it ends.
    /// </summary>
    static DataFolderLock? TryAcquireWindows(string path, out int? holder)
    {
        holder = null;
        for (var attempt = 0; ; attempt++)
        {
            var kind = DataFile.KindOf(path);
            if (kind is not (EntryKind.Missing or EntryKind.Regular))
            {
                if (attempt > 0) throw new IOException($"cannot open {path}: it is {DataFile.Describe(kind)}, not a regular file");
                MoveAside(path, kind);
                continue;
            }
            var waited = TimeSpan.Zero;
            while (true)
            {
                try
                {
                    var file = File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
                    if (WindowsCalls.NotADiskFile(file) is { } what)
                    {
                        file.Dispose();
                        throw new IOException($"cannot open {path}: it is {what}, not a regular file");
                    }
                    WriteHolder(file);
                    return new DataFolderLock(file, path);
                }
                catch (IOException e) when (WindowsCalls.ErrorOf(e) is WindowsCalls.ErrorSharingViolation or WindowsCalls.ErrorLockViolation)
                {
                    // Held: by a game that may just be letting go, so give it the same moment as elsewhere.
                    if (waited >= ReleaseGrace)
                    {
                        holder = ReadHolder(path);
                        return null;
                    }
                    Thread.Sleep(RetryInterval);
                    waited += RetryInterval;
                }
            }
        }
    }

    static void MoveAside(string path, EntryKind kind)
    {
        var aside = $"{path}.aside-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture)}";
        if (kind is EntryKind.Directory or EntryKind.ReparsePoint) Directory.Move(path, aside);
        else File.Move(path, aside);
        Debug.Log($"Lock file {path} was {DataFile.Describe(kind)}; moved it aside to {aside}");
    }

    static SafeFileHandle OpenLockFile(string path)
    {
        for (var attempt = 0; ; attempt++)
        {
            // Never through a link, never waiting on a FIFO.
            var file = UnixCalls.Open(path, UnixCalls.ReadWrite | UnixCalls.Create | UnixCalls.NoFollow | UnixCalls.NonBlocking | UnixCalls.NoControllingTerminal | UnixCalls.CloseOnExec, Convert.ToInt32("644", 8), out var errno);
            var opened = !file.IsInvalid;
            if (opened && UnixCalls.TryDescribe(file, out var kind, out _, out _) && kind == EntryKind.Regular) return file;
            file.Dispose();
            // ELOOP: the name is a link, which is never followed; EISDIR: a directory has the name.
            if ((!opened && errno is not (UnixCalls.ELOOP or UnixCalls.EISDIR)) || attempt > 0)
                throw new IOException($"cannot open {path}: {(opened ? "it is not a regular file" : UnixCalls.Describe(errno))}");
            // Something that is not a plain file has the lock's name: move it out of the way once.
            var aside = $"{path}.aside-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", CultureInfo.InvariantCulture)}";
            if (DataFile.KindOf(path) == EntryKind.Directory) Directory.Move(path, aside);
            else File.Move(path, aside);
            Debug.Log($"Lock file {path} was {DataFile.Describe(DataFile.KindOf(aside))}; moved it aside to {aside}");
        }
    }

    static void WriteHolder(SafeFileHandle file)
    {
        if (file.IsInvalid) return;
        try
        {
            RandomAccess.SetLength(file, 0);
            RandomAccess.Write(file, Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"), 0);
        }
        catch (IOException)
        {
            // The id is only for the message; the lock holds without it.
        }
    }

    static int? ReadHolder(string path)
    {
        var read = DataFile.Read(path, 64);
        return read.Succeeded && int.TryParse(Encoding.ASCII.GetString(read.Bytes).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;
    }

    public void Dispose() => file.Dispose();
}

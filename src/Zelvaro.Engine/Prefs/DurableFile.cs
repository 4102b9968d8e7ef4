using System.Globalization;
using Microsoft.Win32.SafeHandles;

namespace Zelvaro.Engine;

/// <summary>
/// Replaces a file so that a crash, a kill or a power cut at any moment leaves either the old file
/// or the new one, never a mix: the bytes go to a temporary file beside it, are flushed to the
/// device, and the temporary file is renamed over the old one. A flush the device refuses fails the
/// whole write before the rename, so nothing unflushed ever takes the place of a good file.
/// </summary>
public static class DurableFile
{
    const string TemporaryMarker = ".tmp-";
    const int NameAttempts = 100;
    const int ReplaceAttempts = 10;
    static readonly TimeSpan ReplaceRetryInterval = TimeSpan.FromMilliseconds(20);

    static int temporaryCounter;

    /// <summary>The environment variable through which a fault run makes a whole game's flushes fail (an error number, 5 for EIO).</summary>
    public const string InjectedSyncErrorVariable = "ZELVARO_INJECT_FLUSH_ERROR";

    /// <summary>As <see cref="InjectedSyncErrorVariable"/>, for the folder's flush after the rename only: the file itself is written.</summary>
    public const string InjectedFolderSyncErrorVariable = "ZELVARO_INJECT_FOLDER_FLUSH_ERROR";

    static readonly int ProcessSyncError = ReadInjectedSyncError(InjectedSyncErrorVariable);
    static readonly int ProcessFolderSyncError = ReadInjectedSyncError(InjectedFolderSyncErrorVariable);
    static readonly AsyncLocal<int?> InjectedSyncErrorOfFlow = new();
    static readonly AsyncLocal<int?> InjectedFolderSyncErrorOfFlow = new();

    /// <summary>
    /// For fault runs and tests: an error number that every flush made from this flow of execution
    /// reports instead of the device's answer (5 for EIO, 28 for ENOSPC); 0 asks the device. It
    /// starts as <see cref="InjectedSyncErrorVariable"/> says, else 0.
    /// </summary>
    public static int InjectedSyncError
    {
        get => InjectedSyncErrorOfFlow.Value ?? ProcessSyncError;
        set => InjectedSyncErrorOfFlow.Value = value;
    }

    /// <summary>For fault runs and tests: as <see cref="InjectedSyncError"/>, for the flushes of folders after a rename only.</summary>
    public static int InjectedFolderSyncError
    {
        get => InjectedFolderSyncErrorOfFlow.Value ?? ProcessFolderSyncError;
        set => InjectedFolderSyncErrorOfFlow.Value = value;
    }

    static int ReadInjectedSyncError(string variable) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out var errno) ? errno : 0;

    /// <summary>
    /// Writes <paramref name="contents"/> as the new <paramref name="path"/>. What is there must be
    /// nothing or a regular file; a symbolic link is refused unless <paramref name="followLink"/>,
    /// in which case the file it finally leads to is replaced, atomically, in its own folder.
    /// </summary>
    /// <exception cref="FolderFlushException">The file was replaced, but the flush of its folder failed, so a power cut may still undo the rename.</exception>
    /// <exception cref="DurableWriteException">The file was not replaced; the old one is untouched.</exception>
    public static void Replace(string path, ReadOnlySpan<byte> contents, bool followLink = false)
    {
        var target = TargetOf(Path.GetFullPath(path), followLink);
        var folder = Path.GetDirectoryName(target)!;
        var temporary = CreateTemporary(target, out var file);
        try
        {
            using (file)
            {
                RandomAccess.Write(file, contents, 0);
                Flush(file, temporary);
            }
            MoveOver(temporary, target);
        }
        catch (Exception e)
        {
            TryDelete(temporary);
            if (e is DurableWriteException) throw;
            if (e is IOException or UnauthorizedAccessException) throw new DurableWriteException(e.Message, PlainWords(e.Message), e);
            throw;
        }
        SyncFolder(folder);
    }

    /// <summary>
    /// Renames the flushed temporary file over the target. On Windows the rename itself is written
    /// through to the disk before it returns (there is no folder to flush there), and a moment in which
    /// another program (a virus scanner, a backup) holds the old file open is waited out.
    /// </summary>
    static void MoveOver(string temporary, string target)
    {
        if (!WindowsCalls.Available)
        {
            File.Move(temporary, target, overwrite: true);
            return;
        }
        var error = WindowsCalls.MoveReplacing(temporary, target);
        for (var attempt = 0; error is WindowsCalls.ErrorAccessDenied or WindowsCalls.ErrorSharingViolation or WindowsCalls.ErrorLockViolation && attempt < ReplaceAttempts; attempt++)
        {
            Thread.Sleep(ReplaceRetryInterval);
            error = WindowsCalls.MoveReplacing(temporary, target);
        }
        if (error == 0) return;
        var words = WindowsCalls.Describe(error);
        throw new DurableWriteException($"cannot rename {temporary} over {target}: {words}", words);
    }

    /// <summary>The runtime's "No space left on device : '/the/path'" without the path, for a player to read.</summary>
    static string PlainWords(string message)
    {
        var cut = message.IndexOf(" : '", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }

    /// <summary>
    /// Removes temporary files that writers of <paramref name="path"/> left behind when they were
    /// killed: those of processes that are gone, and the single ".tmp" of earlier versions. A live
    /// writer's file is left alone.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        var name = Path.GetFileName(full);
        string[] entries;
        try { entries = Directory.GetFileSystemEntries(folder, name + ".tmp*"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return; }
        foreach (var entry in entries)
        {
            var rest = Path.GetFileName(entry)[name.Length..];
            var stale = rest == ".tmp" || (TryOwnerOf(rest, out var owner) && !ProcessIsAlive(owner));
            if (stale && DataFile.KindOf(entry) is EntryKind.Regular or EntryKind.Link) TryDelete(entry);
        }
    }

    static bool TryOwnerOf(string suffix, out int processId)
    {
        processId = 0;
        if (!suffix.StartsWith(TemporaryMarker, StringComparison.Ordinal)) return false;
        var dash = suffix.IndexOf('-', TemporaryMarker.Length);
        return dash > 0 && int.TryParse(suffix.AsSpan(TemporaryMarker.Length, dash - TemporaryMarker.Length), NumberStyles.None, CultureInfo.InvariantCulture, out processId);
    }

    static bool ProcessIsAlive(int processId)
    {
        if (processId == Environment.ProcessId) return true;
        if (OperatingSystem.IsLinux()) return Directory.Exists($"/proc/{processId}");
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(processId);
            return !process.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static string TargetOf(string path, bool followLink)
    {
        if (DataFile.RefusalOf(path) is { } refusal) throw new DurableWriteException($"{path} is not written: {refusal}", refusal);
        var kind = DataFile.KindOf(path);
        var target = path;
        if (kind == EntryKind.Link)
        {
            if (!followLink) throw new DurableWriteException($"{path} is a symbolic link, which is not written through", "the file's name is a link");
            FileSystemInfo? final;
            try { final = File.ResolveLinkTarget(path, returnFinalTarget: true); }
            catch (IOException e) { throw new DurableWriteException($"{path} is a link that leads nowhere: {e.Message}", "the file's link leads nowhere", e); }
            target = final?.FullName ?? path;
            if (DataFile.RefusalOf(target) is { } targetRefusal) throw new DurableWriteException($"{target} is not written: {targetRefusal}", targetRefusal);
            kind = DataFile.KindOf(target);
        }
        if (kind is not (EntryKind.Missing or EntryKind.Regular))
            throw new DurableWriteException($"{target} is {DataFile.Describe(kind)}; only a regular file is replaced", $"the file is {DataFile.Describe(kind)}");
        return target;
    }

    /// <summary>A new file of a name no one else uses, created here and now: never through an existing name or link.</summary>
    static string CreateTemporary(string target, out SafeFileHandle file)
    {
        for (var attempt = 0; ; attempt++)
        {
            var n = Interlocked.Increment(ref temporaryCounter);
            var temporary = $"{target}{TemporaryMarker}{Environment.ProcessId}-{n}";
            try
            {
                if (UnixCalls.Available)
                {
                    file = UnixCalls.Open(temporary, UnixCalls.WriteOnly | UnixCalls.Create | UnixCalls.Exclusive | UnixCalls.NoFollow | UnixCalls.CloseOnExec, Convert.ToInt32("666", 8), out var errno);
                    if (!file.IsInvalid) return temporary;
                    file.Dispose();
                    if (errno == UnixCalls.EEXIST && attempt < NameAttempts) continue;
                    var words = UnixCalls.Describe(errno);
                    throw new DurableWriteException($"cannot create {temporary}: {words}", words);
                }
                // CreateNew never opens what is already there, a link included; write-through sends
                // the bytes to the disk as they are written, and the flush below makes sure.
                file = File.OpenHandle(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None,
                    WindowsCalls.Available ? FileOptions.WriteThrough : FileOptions.None);
                return temporary;
            }
            catch (IOException) when (attempt < NameAttempts && File.Exists(temporary))
            {
                // Left by an earlier process with the same id: take the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException && e is not DurableWriteException)
            {
                throw new DurableWriteException($"cannot create {temporary}: {e.Message}", e.Message, e);
            }
        }
    }

    static void Flush(SafeFileHandle file, string temporary)
    {
        var errno = InjectedSyncError;
        if (errno == 0)
        {
            if (UnixCalls.Available) errno = UnixCalls.Sync(file);
            else
            {
                // FlushFileBuffers on Windows; its failure is an exception, and a failed write.
                try { RandomAccess.FlushToDisk(file); }
                catch (IOException e) { throw new DurableWriteException($"flushing {temporary} to the disk failed: {e.Message}", PlainWords(e.Message), e); }
                return;
            }
        }
        if (errno == 0) return;
        var words = WindowsCalls.Available ? WindowsCalls.Describe(WindowsCalls.FromErrno(errno)) : UnixCalls.Describe(errno);
        throw new DurableWriteException($"flushing {temporary} to the disk failed: {words}", words);
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>Flushes the folder of <paramref name="path"/> (of the file a link leads to, with <paramref name="followLink"/>) again, after a <see cref="FolderFlushException"/>.</summary>
    /// <exception cref="FolderFlushException">It failed again.</exception>
    public static void FlushFolderOf(string path, bool followLink = false)
    {
        var target = TargetOf(Path.GetFullPath(path), followLink);
        SyncFolder(Path.GetDirectoryName(target)!);
    }

    /// <summary>
    /// Makes the rename itself durable. A file system that cannot sync a folder (EINVAL) costs only
    /// durability against power loss; a device error means the rename may not survive one: the new
    /// file is in place, and the caller is told so, to make the flush again.
    /// </summary>
    static void SyncFolder(string folder)
    {
        if (!UnixCalls.Available) return;
        using var handle = UnixCalls.Open(folder, UnixCalls.ReadOnly | UnixCalls.Directory | UnixCalls.CloseOnExec, 0, out _);
        if (handle.IsInvalid) return;
        var errno = InjectedFolderSyncError;
        if (errno == 0) errno = InjectedSyncError;
        if (errno == 0) errno = UnixCalls.Sync(handle);
        if (errno is 0 or UnixCalls.EINVAL) return;
        var words = UnixCalls.Describe(errno);
        throw new FolderFlushException($"flushing the folder {folder} to the disk failed: {words}", words);
    }
}

/// <summary>A durable write that did not happen; <see cref="Reason"/> is short enough to show a player.</summary>
public class DurableWriteException(string message, string reason, Exception? inner = null) : IOException(message, inner)
{
    public string Reason { get; } = reason;
}

/// <summary>
/// The new file is in place and flushed, but its folder's flush after the rename failed: the next
/// start reads the new file, yet a power cut before the folder reaches the disk could bring back the old one.
/// </summary>
public sealed class FolderFlushException(string message, string reason) : DurableWriteException(message, reason);

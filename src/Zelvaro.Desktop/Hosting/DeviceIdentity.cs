namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// The device identifier: a random GUID made on the first run and kept in the data folder's
/// device-id file, so that it stays the same across runs of one install.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = DataFolderFiles.DeviceId;

    public static string LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        // Whatever is there is read only if it is a small regular file: a FIFO or a device is set aside.
        var read = DataFile.Read(path, MaxFileBytes);
        if (read.Succeeded && Guid.TryParse(System.Text.Encoding.UTF8.GetString(read.Bytes).Trim(), out var kept)) return kept.ToString("D");

        var id = Guid.NewGuid().ToString("D");
        try
        {
            // A link or a special file in its place is moved aside, never written through.
            if (DataFile.KindOf(path) is not (EntryKind.Missing or EntryKind.Regular)) SetAside(path, read.Problem);
            else if (read.Status == DataFileStatus.Refused) Debug.Log($"Device id file {path} cannot be read ({read.Problem}); using a new id");
            DurableFile.Replace(path, System.Text.Encoding.ASCII.GetBytes(id + "\n"));
        }
        catch (FolderFlushException)
        {
            // The id is in its file; at worst a power cut makes the next start choose a new one.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Device id file {path} cannot be written ({e.Message}); the id lasts this run only");
        }
        return id;
    }

    const long MaxFileBytes = 4096;

    static void SetAside(string path, string problem)
    {
        var aside = $"{path}.aside-{DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", System.Globalization.CultureInfo.InvariantCulture)}";
        if (DataFile.KindOf(path) == EntryKind.Directory) Directory.Move(path, aside);
        else File.Move(path, aside);
        var why = problem.Length > 0 ? problem : $"it is {DataFile.Describe(DataFile.KindOf(aside))}";
        Debug.Log($"Device id file {path} cannot be read ({why}); moved it aside to {aside} and made a new id");
    }
}

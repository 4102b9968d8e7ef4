namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// The device identifier: a random GUID made on the first run and kept in the data folder's
/// device-id file, so that it stays the same across runs of one install.
/// </summary>
public static class DeviceIdentity
{
    public const string FileName = "device-id";

    public static string LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var kept)) return kept.ToString("D");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Device id file {path} cannot be read ({e.Message}); using a new id");
        }

        var id = Guid.NewGuid().ToString("D");
        var temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, id + "\n");
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Device id file {path} cannot be written ({e.Message}); the id lasts this run only");
        }
        return id;
    }
}

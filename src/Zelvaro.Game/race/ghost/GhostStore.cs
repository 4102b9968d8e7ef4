using System.Globalization;

namespace Zelvaro.Game;

/// <summary>
/// Where the ghost laps live: one file per level in the "ghosts" folder beside the preference store
/// in the player's data folder, replaced the way the store is (a temporary file flushed and renamed
/// over the old one), so a crash mid-write leaves the old ghost or the new one. A store that is not
/// on disk has no folder, and then no ghost is kept.
/// </summary>
public static class GhostStore
{
    public const string FolderName = DataFolderFiles.GhostFolder;

    /// <summary>The ghosts' folder of the running game, or null when its store lives only in memory.</summary>
    public static string? Folder
    {
        get
        {
            var storeFile = PlayerPrefs.Store.FilePath;
            var dataFolder = storeFile == null ? null : Path.GetDirectoryName(Path.GetFullPath(storeFile));
            return dataFolder == null ? null : Path.Combine(dataFolder, FolderName);
        }
    }

    public static string FileName(int level) => "level-" + level.ToString("00", CultureInfo.InvariantCulture) + ".ghost";

    /// <summary>The file of <paramref name="level"/>'s ghost, or null without a data folder.</summary>
    public static string? PathFor(int level) => Folder is { } folder ? Path.Combine(folder, FileName(level)) : null;

    /// <summary>Writes the lap as its level's ghost; a failed write is logged and keeps the old ghost.</summary>
    public static bool Save(GhostLap lap)
    {
        var path = PathFor(lap.level);
        if (path == null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DurableFile.Replace(path, GhostFile.Write(lap));
            return true;
        }
        catch (FolderFlushException e)
        {
            Debug.Log("Ghost of level " + Number(lap.level) + " saved, but its folder could not be flushed (" + e.Reason + "): a power cut could still undo it");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("Ghost of level " + Number(lap.level) + " not saved: " + e.Message);
            return false;
        }
    }

    /// <summary>Removes every level's ghost (erasing the save); a ghost that cannot be removed is logged and left.</summary>
    public static void DeleteAll()
    {
        var folder = Folder;
        if (folder == null || !Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "level-*.ghost"))
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.Log("Ghost " + Path.GetFileName(file) + " not erased: " + e.Message);
            }
        }
    }

    /// <summary>
    /// The ghost of <paramref name="level"/> on the track with signature <paramref name="track"/>, or
    /// null. No file is simply no ghost yet; a file that cannot be used is left where it is and said
    /// so in one log line.
    /// </summary>
    public static GhostLap? Load(int level, ulong track, int vehicleCount)
    {
        var path = PathFor(level);
        if (path == null) return null;
        // Only a regular file of a ghost's size is read, and a FIFO never holds up the level's start.
        var read = DataFile.Read(path, GhostFile.MaxBytes);
        if (read.Status == DataFileStatus.Missing) return null;
        string reason;
        GhostLap? lap = null;
        if (read.Status == DataFileStatus.Refused) reason = "it cannot be read (" + read.Problem + ")";
        else
        {
            lap = GhostFile.Read(read.Bytes, level, track, out reason);
            if (lap != null && lap.vehicleIndex >= vehicleCount)
            {
                reason = "it names car " + Number(lap.vehicleIndex) + ", which is not in the garage";
                lap = null;
            }
        }
        if (lap == null) Debug.Log("Ghost of level " + Number(level) + " ignored: " + reason);
        return lap;
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

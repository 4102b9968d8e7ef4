using System.Globalization;
using Zelvaro.Driving;
using Zelvaro.Driving.Physics;

namespace Zelvaro.Game;

/// <summary>
/// Where the inputs of the player's best laps are kept: one record per level in the "laps" folder
/// beside the preference store, written the way the store is (a temporary file flushed and renamed
/// over the old one) whenever a lap sets the level's best time, so the best time always has the
/// inputs that drove it beside it. The game writes them and never reads them back: they are what a
/// lap is submitted as, and what <c>--replay</c> drives again. A store only in memory keeps none.
/// </summary>
public static class LapRecordStore
{
    public const string FolderName = "laps";

    /// <summary>The records' folder of the running game, or null when its store lives only in memory.</summary>
    public static string? Folder
    {
        get
        {
            var storeFile = PlayerPrefs.Store.FilePath;
            var dataFolder = storeFile == null ? null : Path.GetDirectoryName(Path.GetFullPath(storeFile));
            return dataFolder == null ? null : Path.Combine(dataFolder, FolderName);
        }
    }

    public static string FileName(int level) => "level-" + level.ToString("00", CultureInfo.InvariantCulture) + ".lap";

    /// <summary>The file of <paramref name="level"/>'s best lap, or null without a data folder.</summary>
    public static string? PathFor(int level) => Folder is { } folder ? Path.Combine(folder, FileName(level)) : null;

    /// <summary>
    /// The lap the player's car has just completed on <paramref name="level"/> in <paramref name="lapTime"/>,
    /// as its record; null when the race has no car, or its recording does not hold that whole lap.
    /// </summary>
    public static LapRecord? FromRace(int level, float lapTime)
    {
        var manager = RaceManager.Instance;
        var car = manager?.player;
        var chain = manager?.chain;
        if (car == null || chain == null || !(lapTime > 0f)) return null;
        var inputs = car.recording.Steps;
        // The lap's last step is the one it crossed the line in; a recording of another length is not this lap.
        float recorded = inputs.Count * VehiclePhysics.FixedStep;
        if (inputs.Count == 0 || inputs.Count > LapRecordFile.MaxSteps || !(lapTime > recorded - VehiclePhysics.FixedStep - 1e-3f && lapTime <= recorded + 1e-3f))
            return null;
        int vehicle = manager!.vehicleIndex;
        return new LapRecord(GameVersion.Current, level, vehicle,
            VehicleMaterials.StoredOr(PrefKeys.WheelsColor(vehicle), VehicleMaterials.DefaultRingColor),
            VehicleMaterials.StoredOr(PrefKeys.SmokeColor(vehicle), VehicleMaterials.DefaultSmokeColor),
            GhostSplits.TrackSignature(chain.GroundPositions()), lapTime, inputs.ToArray());
    }

    /// <summary>Writes the record as its level's best lap; a failed write is logged and keeps the old record.</summary>
    public static bool Save(LapRecord record)
    {
        var path = PathFor(record.level);
        if (path == null) return false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DurableFile.Replace(path, LapRecordFile.Write(record));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log("Lap record of level " + Number(record.level) + " not saved: " + e.Message);
            return false;
        }
    }

    /// <summary>Removes every level's record (erasing the save); a record that cannot be removed is logged and left.</summary>
    public static void DeleteAll()
    {
        var folder = Folder;
        if (folder == null || !Directory.Exists(folder)) return;
        foreach (var file in Directory.EnumerateFiles(folder, "level-*.lap"))
        {
            try { File.Delete(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.Log("Lap record " + Path.GetFileName(file) + " not erased: " + e.Message);
            }
        }
    }

    static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}

using System.Text.Encodings.Web;
using System.Text.Json;
using Zelvaro.Game;

namespace Zelvaro.Desktop.Hosting;

/// <summary>
/// <c>--replay FILE</c>: the game drives a recorded lap again, headless and offline, on a data folder
/// of its own (a fresh temporary one unless <c>--data-dir</c> names one), so the player's progress is
/// never touched. It prints one JSON line and exits 0 when the lap finished in exactly the recorded
/// time, <see cref="ExitCodes.ReplayDiffers"/> when it did not, <see cref="ExitCodes.ReplayRefused"/>
/// when the record cannot be replayed by this build, and <see cref="ExitCodes.CannotStart"/> when the
/// game itself could not start:
/// <code>
/// {"ok":true,"matches":true,"outcome":"finished","lapTime":59.18,"recordedLapTime":59.18,"steps":2959,
///  "stars":3,"level":1,"vehicle":0,"gameVersion":"1.0.0+..."}
/// {"ok":false,"error":"it was driven with game version 1.0.0+..., this is 1.0.0+..."}
/// </code>
/// This is how a records server checks a submitted lap: with the game's own engine, not a copy of its rules.
/// </summary>
public static class ReplayMode
{
    public static int Run(CommandLineOptions options, string file, TextWriter output, TextWriter errors)
    {
        var read = DataFile.Read(file, LapRecordFile.MaxBytes);
        if (!read.Succeeded)
            return Refuse(output, read.Status == DataFileStatus.Missing ? $"there is no lap record at {file}" : $"{file} cannot be read: {read.Problem}");
        var record = LapRecordFile.Read(read.Bytes, out var reason);
        if (record == null) return Refuse(output, $"{file} is no lap record this game can use: {reason}");

        string? scratch = options.DataDir == null ? Directory.CreateTempSubdirectory("zelvaro-replay-").FullName : null;
        try
        {
            var hostOptions = options with { Headless = true, Drive = false, Offline = true, Level = GameScenes.MenuIndex, DataDir = options.DataDir ?? scratch, Replay = null };
            GameHost host;
            try
            {
                host = GameHost.Start(hostOptions, errors);
            }
            catch (Exception e) when (e is HostStartException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                return Refuse(output, "the game cannot start: " + e.Message, ExitCodes.CannotStart);
            }
            using (host)
            {
                if (LapReplay.Refusal(record) is { } refusal) return Refuse(output, refusal);
                var result = LapReplay.Run(record);
                WriteLine(output, json =>
                {
                    json.WriteBoolean("ok", true);
                    json.WriteBoolean("matches", result.matches);
                    json.WriteString("outcome", result.outcome);
                    json.WriteNumber("lapTime", result.lapTime);
                    json.WriteNumber("recordedLapTime", record.lapTime);
                    json.WriteNumber("steps", result.steps);
                    json.WriteNumber("stars", result.stars);
                    json.WriteNumber("level", record.level);
                    json.WriteNumber("vehicle", record.vehicleIndex);
                    json.WriteString("gameVersion", record.gameVersion);
                });
                return result.matches ? ExitCodes.Ok : ExitCodes.ReplayDiffers;
            }
        }
        finally
        {
            if (scratch != null)
            {
                try { Directory.Delete(scratch, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { errors.WriteLine($"zelvaro: the replay's scratch folder {scratch} stays: {e.Message}"); }
            }
        }
    }

    static int Refuse(TextWriter output, string error, int exitCode = ExitCodes.ReplayRefused)
    {
        WriteLine(output, json =>
        {
            json.WriteBoolean("ok", false);
            json.WriteString("error", error);
        });
        return exitCode;
    }

    static void WriteLine(TextWriter output, Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        // Plain JSON for a program to read, not for a page: "+" in a version stays "+".
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
        output.Flush();
    }
}

/*
 * Starts a records server in the test process and supplies the lap, the submissions and the HTTP
 * calls that the record tests share. Construction goes in order: create the folder, probe the game
 * build, start the server with that build as its verifier, then drive level 1 and read back the
 * record it left. Tests then build a body with Submission, send it with Post and read results with
 * Get or GetBytes. Dispose takes things down in the reverse direction, with the folder last
 * because the database lies in it.
 */
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelvaro.Desktop.Hosting;
using Zelvaro.EndToEnd.Tests.Driver;
using Zelvaro.Game;
using Zelvaro.Services;
using Zelvaro.Services.Records;
using Zelvaro.Services.Storage;

namespace Zelvaro.EndToEnd.Tests.Records;

/// <summary>
/// A services server of the tests' own on a fresh SQLite file, verifying laps with the built game
/// (the same build as the games the tests drive in process), and one genuine lap of level 1 driven
/// by the autopilot from the start.
/// </summary>
public sealed class RecordsServerFixture : IDisposable
{
    public RecordsServerFixture()
    {
        // Property initialisers have already run here, so Folder, Log and Http exist before the
        // server needs them.
        Directory.CreateDirectory(Folder);
        Game = GameBuild.ProbeAsync(typeof(Launcher).Assembly.Location, TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        // Port 0 lets the system pick a free port, which is why callers take the address from
        // RecordsUrl and not from a constant.
        Server = new ServicesServer(new ServicesOptions
        {
            Port = 0,
            Database = new SqliteEventConnections(Path.Combine(Folder, "services.db")),
            Game = Game,
            // The tests post from one address faster than any player would.
            RecordsLimits = new RecordsLimits { PerAddressPerMinute = 6000, PerAddressBurst = 1000, PerPlayerBurst = 100, PerPlayerPerMinute = 6000 },
            Log = Log,
        });
        Lap = DriveLevelOne(Path.Combine(Folder, "lap-driver"));
    }

    public string Folder { get; } = DriverHarness.NewDataFolder();
    public GameBuild Game { get; }
    public ServicesServer Server { get; }
    public StringWriter Log { get; } = new();
    public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(60) };
    public LapRecord Lap { get; }

    public string RecordsUrl => Server.RecordsAddress;

    static LapRecord DriveLevelOne(string dataFolder)
    {
        // The harness is disposed at the end of this block, before the record file is read.
        using (var game = new DriverHarness(new CommandLineOptions { Level = 1 }, dataFolder))
        {
            game.Ok("""{"cmd":"autopilot","on":true}""");
            game.WaitFor("GameUI.manage.gameFinished", "true", 200);
            game.Step(2);
        }
        var bytes = File.ReadAllBytes(Path.Combine(dataFolder, LapRecordStore.FolderName, LapRecordStore.FileName(1)));
        return LapRecordFile.Read(bytes, out var reason) ?? throw new InvalidOperationException("the driven lap left no usable record: " + reason);
    }

    /// <summary>A submission as the game makes it, for <paramref name="record"/>, claiming <paramref name="claimed"/> seconds.</summary>
    public static JsonObject Submission(LapRecord record, PlayerIdentity player, string name, float? claimed = null, byte[]? bytes = null) => new()
    {
        ["player"] = player.id,
        ["secret"] = player.secret,
        ["name"] = name,
        ["level"] = record.level,
        ["car"] = record.vehicleIndex,
        ["colour"] = "#FFCC33/#EEEEEE",
        ["version"] = record.gameVersion,
        ["time"] = JsonValue.Create(claimed ?? record.lapTime),
        ["lap"] = Convert.ToBase64String(bytes ?? LapRecordFile.Write(record)),
    };

    public (int status, JsonElement answer) Post(string path, JsonNode body) => Post(path, body.ToJsonString());

    /// <summary>
    /// Returns error statuses as values instead of throwing, so tests can assert on 400, 403 or
    /// 422.
    /// </summary>
    public (int status, JsonElement answer) Post(string path, string body)
    {
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var response = Http.PostAsync(RecordsUrl + path, content).GetAwaiter().GetResult();
        var text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        // An empty body is parsed as an empty object. The root is cloned because the document is
        // disposed on return and its elements die with it.
        using var json = JsonDocument.Parse(text.Length == 0 ? "{}" : text);
        return ((int)response.StatusCode, json.RootElement.Clone());
    }

    /// <summary>
    /// Unlike Post, this throws on an error status, so it suits only requests expected to succeed.
    /// </summary>
    public JsonElement Get(string path) => Http.GetFromJsonAsync<JsonElement>(RecordsUrl + path).GetAwaiter().GetResult();

    public byte[] GetBytes(string path) => Http.GetByteArrayAsync(RecordsUrl + path).GetAwaiter().GetResult();

    public void Dispose()
    {
        Http.Dispose();
        Server.Dispose();
        // Pooled SQLite connections keep the database file open after the server has gone;
        // clearing them first lets the folder be deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        DriverHarness.DeleteFolder(Folder);
    }
}

using System.Security.Cryptography;
using System.Text;

namespace Zelvaro.Game;

/// <summary>
/// Who this player is to the records server: a random id and a random secret, made on the first start
/// and kept in the data folder's player-id file (the id on the first line, the secret on the second).
/// The server ties the id to the secret the first time it hears of it, so a copy of the id alone
/// cannot speak for the player. The secret never leaves the file but to the records server.
/// </summary>
public sealed record PlayerIdentity(string id, string secret)
{
    public const string FileName = DataFolderFiles.PlayerId;
    const long MaxFileBytes = 4096;

    static readonly PerEngine<Holder> Kept = new(static _ => new Holder());

    sealed class Holder
    {
        public PlayerIdentity? identity;
    }

    /// <summary>The running game's identity: the one its host loaded, else one for this run only.</summary>
    public static PlayerIdentity Current
    {
        get => Kept.Current.identity ??= New();
        set => Kept.Current.identity = value;
    }

    public static PlayerIdentity New()
    {
        Span<byte> secret = stackalloc byte[32];
        RandomNumberGenerator.Fill(secret);
        return new PlayerIdentity(Guid.NewGuid().ToString("D"), Convert.ToBase64String(secret).TrimEnd('=').Replace('+', '-').Replace('/', '_'));
    }

    /// <summary>The identity kept in <paramref name="dataFolder"/>, made and written there when it has none it can use.</summary>
    public static PlayerIdentity LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        var read = DataFile.Read(path, MaxFileBytes);
        if (read.Succeeded && Parse(Encoding.UTF8.GetString(read.Bytes)) is { } kept) return kept;

        var made = New();
        try
        {
            if (DataFile.KindOf(path) is not (EntryKind.Missing or EntryKind.Regular))
            {
                var aside = path + ".aside-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'.'fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
                if (DataFile.KindOf(path) == EntryKind.Directory) Directory.Move(path, aside);
                else File.Move(path, aside);
                Debug.Log($"Player id file {path} cannot be read; moved it aside to {aside} and made a new id");
            }
            else if (read.Status != DataFileStatus.Missing) Debug.Log($"Player id file {path} cannot be used ({(read.Succeeded ? "it holds no id" : read.Problem)}); made a new id");
            DurableFile.Replace(path, Encoding.ASCII.GetBytes(made.id + "\n" + made.secret + "\n"));
        }
        catch (FolderFlushException)
        {
            // The id is in its file; at worst a power cut makes the next start choose a new one.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Player id file {path} cannot be written ({e.Message}); the id lasts this run only");
        }
        return made;
    }

    static PlayerIdentity? Parse(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (lines.Length != 2 || !Guid.TryParseExact(lines[0], "D", out var guid) || lines[0] != guid.ToString("D")) return null;
        if (lines[1].Length is < 32 or > 128 || !lines[1].All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_')) return null;
        return new PlayerIdentity(lines[0], lines[1]);
    }

    /// <summary>The id alone, for a log line or a screen: never the secret.</summary>
    public override string ToString() => id;
}

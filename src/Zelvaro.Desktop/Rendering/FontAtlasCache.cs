using System.Security.Cryptography;
using System.Text;
using Rl = Raylib_cs;

namespace Zelvaro.Desktop.Rendering;

/// <summary>A font atlas as the cache keeps it: the glyphs' places and the atlas image's pixels.</summary>
public sealed record CachedFontAtlas(int BaseSize, int Padding, int Width, int Height, Rl.PixelFormat Format, GlyphMetrics[] Glyphs, byte[] Pixels);

/// <summary>
/// Font atlases rasterised once and kept in the user's cache folder (see <see cref="FolderFor"/>), each named by a hash of
/// what it is made from (the font file's bytes, the size, the padding, the characters): a changed font
/// or character set makes a new file, and a file that does not read back whole is rebuilt. Nothing here
/// is needed to play: a cache that cannot be read or written only means the atlas is rasterised again.
/// </summary>
public sealed class FontAtlasCache
{
    public const string FolderName = DataFolderFiles.CacheFolder;
    static readonly byte[] Magic = "ZFA1"u8.ToArray();
    const int MaxSide = 4096;
    const int MaxGlyphs = 4096;
    // The largest atlas the checks below accept, with room for its glyph table.
    const long MaxFileBytes = 2L * MaxSide * MaxSide + MaxGlyphs * 64L + 1024;

    readonly string? folder;

    /// <param name="dataFolder">The game's data folder; null keeps nothing.</param>
    public FontAtlasCache(string? dataFolder)
    {
        folder = FolderFor(dataFolder);
    }

    /// <summary>The folder the atlases are kept in; null when they are not kept.</summary>
    public string? Folder => folder;

    /// <summary>
    /// Where the atlases of a game on <paramref name="dataFolder"/> are kept. The player's own folder
    /// keeps its progress, and what can be made again belongs in the cache: $XDG_CACHE_HOME/zelvaro,
    /// else ~/.cache/zelvaro. A game started on a folder of its own (--data-dir) keeps all of it there,
    /// in its cache folder, so that runs side by side share nothing.
    /// </summary>
    public static string? FolderFor(string? dataFolder) =>
        FolderFor(dataFolder, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary><see cref="FolderFor(string?)"/> with the environment and the home folder given.</summary>
    public static string? FolderFor(string? dataFolder, Func<string, string?> environment, string? home)
    {
        if (string.IsNullOrEmpty(dataFolder)) return null;
        var dataHome = environment("XDG_DATA_HOME") is { Length: > 0 } xdgData && Path.IsPathRooted(xdgData)
            ? xdgData : string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share");
        var cacheHome = environment("XDG_CACHE_HOME") is { Length: > 0 } xdgCache && Path.IsPathRooted(xdgCache)
            ? xdgCache : string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache");
        var isThePlayersFolder = dataHome != null && PathsEqual(dataFolder, Path.Combine(dataHome, Zelvaro.Engine.DataFolder.ApplicationFolderName));
        return isThePlayersFolder && cacheHome != null
            ? Path.Combine(cacheHome, Zelvaro.Engine.DataFolder.ApplicationFolderName)
            : Path.Combine(dataFolder, FolderName);
    }

    static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    /// <summary>The name of the atlas made from <paramref name="fontFile"/> at this size, padding and set of characters.</summary>
    public static string Key(ReadOnlySpan<byte> fontFile, int size, int padding, ReadOnlySpan<int> codepoints)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(Magic);
        hash.AppendData(fontFile);
        Span<byte> number = stackalloc byte[4];
        foreach (var value in (ReadOnlySpan<int>)[size, padding, codepoints.Length])
        {
            BitConverter.TryWriteBytes(number, value);
            hash.AppendData(number);
        }
        foreach (var codepoint in codepoints)
        {
            BitConverter.TryWriteBytes(number, codepoint);
            hash.AppendData(number);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset().AsSpan(0, 16));
    }

    string? PathOf(string key) => folder == null ? null : Path.Combine(folder, $"font-{key}.atlas");

    public CachedFontAtlas? TryRead(string key)
    {
        if (PathOf(key) is not { } path) return null;
        // Only a regular file of an atlas's size is read: a FIFO or a device in the cache never holds
        // up the window's start, it only means the atlas is rasterised again.
        var read = DataFile.Read(path, MaxFileBytes);
        if (read.Status == DataFileStatus.Missing) return null;
        if (read.Status == DataFileStatus.Refused)
        {
            Debug.Log($"Font atlas {path} cannot be read ({read.Problem}); rasterising it again");
            return null;
        }
        try
        {
            using var reader = new BinaryReader(new MemoryStream(read.Bytes, writable: false), Encoding.UTF8);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic) || reader.ReadString() != key) return null;
            int baseSize = reader.ReadInt32(), padding = reader.ReadInt32(), width = reader.ReadInt32(), height = reader.ReadInt32();
            var format = (Rl.PixelFormat)reader.ReadInt32();
            int count = reader.ReadInt32();
            if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || count is <= 0 or > MaxGlyphs || format != Rl.PixelFormat.UncompressedGrayAlpha) return null;
            var glyphs = new GlyphMetrics[count];
            for (int i = 0; i < count; i++)
            {
                glyphs[i] = new GlyphMetrics(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32(),
                    new Rl.Rectangle(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle()));
            }
            int length = reader.ReadInt32();
            if (length != width * height * 2) return null;
            var pixels = reader.ReadBytes(length);
            if (pixels.Length != length || reader.BaseStream.Position != reader.BaseStream.Length) return null;
            return new CachedFontAtlas(baseSize, padding, width, height, format, glyphs, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    /// <summary>Keeps the atlas for the next start; written whole or not at all.</summary>
    public void Write(string key, CachedFontAtlas atlas)
    {
        if (PathOf(key) is not { } path || atlas.Format != Rl.PixelFormat.UncompressedGrayAlpha) return;
        var temporary = path + ".tmp-" + Environment.ProcessId;
        try
        {
            Directory.CreateDirectory(folder!);
            using (var writer = new BinaryWriter(File.Create(temporary), Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(key);
                writer.Write(atlas.BaseSize);
                writer.Write(atlas.Padding);
                writer.Write(atlas.Width);
                writer.Write(atlas.Height);
                writer.Write((int)atlas.Format);
                writer.Write(atlas.Glyphs.Length);
                foreach (var g in atlas.Glyphs)
                {
                    writer.Write(g.Codepoint);
                    writer.Write(g.OffsetX);
                    writer.Write(g.OffsetY);
                    writer.Write(g.AdvanceX);
                    writer.Write(g.Source.X);
                    writer.Write(g.Source.Y);
                    writer.Write(g.Source.Width);
                    writer.Write(g.Source.Height);
                }
                writer.Write(atlas.Pixels.Length);
                writer.Write(atlas.Pixels);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }
}

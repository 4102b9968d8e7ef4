/*
 * Checks the disk cache of font atlases: what is written under a key reads back the same, the key
 * follows every input tried here, and a damaged file or an unusable folder gives null instead of
 * an exception. Most tests compute a key, write the small atlas through one cache object and read
 * it through a new one, so that the data must come from disk. The last test covers only the choice
 * of folder and touches no files.
 */
using Zelvaro.Desktop.Rendering;
using Rl = Raylib_cs;

namespace Zelvaro.EndToEnd.Tests.Window;

public sealed class FontAtlasCacheTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test, since xUnit builds a new instance every time; nothing creates
    /// the folder until a test or the cache does.
    /// </summary>
    readonly string dataFolder = Path.Combine(Path.GetTempPath(), "zelvaro-fontcache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never write leave no folder, and the DirectoryNotFoundException this raises
        // is an IOException, so it is swallowed too.
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }

    static readonly byte[] FontFile = "not really a font, only bytes to hash"u8.ToArray();
    static readonly int[] Characters = [32, 65, 66, 0x2605];

    /// <summary>
    /// The pixels are 4 × 2 at two bytes each, 16 bytes running 0, 13, 26 up to 195, all different,
    /// so a shifted or swapped byte shows. The glyphs include a negative offset and character
    /// 0x2605, which does not fit in one byte.
    /// </summary>
    static CachedFontAtlas SmallAtlas() => new(28, 4, 4, 2, Rl.PixelFormat.UncompressedGrayAlpha,
        [new GlyphMetrics(65, 1, 2, 17, new Rl.Rectangle(4, 4, 12, 20)), new GlyphMetrics(0x2605, -1, 0, 22, new Rl.Rectangle(20, 4, 21, 20))],
        Enumerable.Range(0, 4 * 2 * 2).Select(i => (byte)(i * 13)).ToArray());

    /// <summary>
    /// Fails on no file as well as on two, so a leftover temporary file beside the atlas is also
    /// caught.
    /// </summary>
    string OnlyCacheFile() => Assert.Single(Directory.GetFiles(Path.Combine(dataFolder, FontAtlasCache.FolderName)));

    [Fact]
    public void An_atlas_written_for_one_start_reads_back_the_same_on_the_next()
    {
        var key = FontAtlasCache.Key(FontFile, 28, 4, Characters);
        var atlas = SmallAtlas();
        new FontAtlasCache(dataFolder).Write(key, atlas);

        // A second cache object stands for the next start: it shares only the folder and the key
        // with the first.
        var read = new FontAtlasCache(dataFolder).TryRead(key);
        Assert.NotNull(read);
        Assert.Equal(atlas.Glyphs, read.Glyphs);
        Assert.Equal(atlas.Pixels, read.Pixels);
        Assert.Equal((atlas.BaseSize, atlas.Padding, atlas.Width, atlas.Height), (read.BaseSize, read.Padding, read.Width, read.Height));
        Assert.DoesNotContain(".tmp", OnlyCacheFile());
    }

    [Fact]
    public void Anything_the_atlas_is_made_from_changes_its_name()
    {
        var key = FontAtlasCache.Key(FontFile, 28, 4, Characters);
        // Works on a copy because FontFile is shared by the tests. Flipping one bit keeps the
        // length the same, so only the content can change the key.
        var otherFont = FontFile.ToArray();
        otherFont[^1] ^= 1;
        Assert.All(new[]
        {
            FontAtlasCache.Key(otherFont, 28, 4, Characters),
            FontAtlasCache.Key(FontFile, 56, 4, Characters),
            FontAtlasCache.Key(FontFile, 28, 2, Characters),
            FontAtlasCache.Key(FontFile, 28, 4, Characters[..^1]),
        }, other => Assert.NotEqual(key, other));
        // Equal content in new arrays must give the same key, or no later start would find its
        // atlas.
        Assert.Equal(key, FontAtlasCache.Key(FontFile.ToArray(), 28, 4, Characters.ToArray()));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("one byte more")]
    [InlineData("a pixel count that does not match")]
    [InlineData("empty")]
    public void A_damaged_cache_file_is_not_used(string damage)
    {
        var key = FontAtlasCache.Key(FontFile, 28, 4, Characters);
        new FontAtlasCache(dataFolder).Write(key, SmallAtlas());
        var file = OnlyCacheFile();
        var bytes = File.ReadAllBytes(file);
        // The file ends in a 4-byte count and 16 pixel bytes, 20 in all. The mismatch case writes
        // 15 over the count and keeps the 16 bytes, so the file's length is unchanged and only the
        // number is wrong.
        File.WriteAllBytes(file, damage switch
        {
            "cut short" => bytes[..^3],
            "one byte more" => [.. bytes, 0],
            // The pixel count is the last number before the pixels.
            "a pixel count that does not match" => [.. bytes[..^20], .. BitConverter.GetBytes(15), .. bytes[^16..]],
            _ => [],
        });
        Assert.Null(new FontAtlasCache(dataFolder).TryRead(key));
    }

    [Fact]
    public void No_data_folder_or_one_that_refuses_writes_only_means_no_cache()
    {
        var key = FontAtlasCache.Key(FontFile, 28, 4, Characters);
        var none = new FontAtlasCache(null);
        none.Write(key, SmallAtlas());
        Assert.Null(none.TryRead(key));

        // A file where the cache folder should be: the write fails quietly and leaves nothing behind.
        Directory.CreateDirectory(dataFolder);
        File.WriteAllText(Path.Combine(dataFolder, FontAtlasCache.FolderName), "in the way");
        var blocked = new FontAtlasCache(dataFolder);
        blocked.Write(key, SmallAtlas());
        Assert.Null(blocked.TryRead(key));
        // The one entry left is the blocking file itself.
        Assert.Single(Directory.GetFileSystemEntries(dataFolder));
    }

    [Theory]
    // The player's own folder: the atlases go to the user's cache, as XDG says or in ~/.cache.
    [InlineData("/home/p/.local/share/zelvaro", null, null, "/home/p/.cache/zelvaro")]
    [InlineData("/home/p/.local/share/zelvaro/", null, "/tmp/c", "/tmp/c/zelvaro")]
    [InlineData("/x/data/zelvaro", "/x/data", "/x/cache", "/x/cache/zelvaro")]
    // A relative XDG folder is ignored, as the data folder ignores it.
    [InlineData("/home/p/.local/share/zelvaro", null, "cache", "/home/p/.cache/zelvaro")]
    // A folder of its own (--data-dir) keeps its atlases inside it.
    [InlineData("/tmp/run-1", null, "/tmp/c", "/tmp/run-1/cache")]
    [InlineData("/home/p/.local/share/zelvaro", "/x/data", "/tmp/c", "/home/p/.local/share/zelvaro/cache")]
    public void The_atlases_of_the_players_folder_live_in_the_users_cache_and_a_folder_of_its_own_keeps_them(
        string dataFolder, string? xdgData, string? xdgCache, string expected)
    {
        // The variables are passed through a lookup, so the process's real environment is neither
        // read nor changed; null stands for an unset one.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdgData, ["XDG_CACHE_HOME"] = xdgCache };
        // The folder counts as the player's own only if it is zelvaro under XDG_DATA_HOME, or
        // under ~/.local/share when that is unset. In the last case XDG_DATA_HOME is /x/data, so
        // the usual home path is treated as a separate folder and gets its own cache inside.
        Assert.Equal(expected, FontAtlasCache.FolderFor(dataFolder, name => environment.GetValueOrDefault(name), "/home/p"));
    }
}

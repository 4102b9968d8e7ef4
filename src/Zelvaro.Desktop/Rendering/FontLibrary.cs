using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// The UI's typeface: DejaVu Sans (regular and bold) when the game brings it or the system has it,
/// else raylib's built-in font. Each face is rasterised at a few sizes on first use, and text picks the smallest atlas at least
/// as large as it appears on screen, so big numbers stay sharp and small labels stay clean. A
/// rasterised atlas is kept in the data folder's cache (see <see cref="FontAtlasCache"/>), so later
/// starts only read it back.
/// </summary>
sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Space round each glyph in the atlas, so bilinear filtering never reaches a neighbour.</summary>
    const int GlyphPadding = 4;

    static readonly int[] AtlasSizes = { 28, 56, 112 };
    static readonly string[] SearchFolders = FontFolders();

    /// <summary>
    /// A fonts/ folder beside the game first (the Windows release brings its own DejaVu Sans), then the
    /// system's: the usual Linux folders, or on Windows the system's and the user's fonts.
    /// </summary>
    static string[] FontFolders()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "fonts");
        if (!OperatingSystem.IsWindows())
            return [beside, "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/TTF", "/usr/share/fonts/dejavu", "/usr/share/fonts/truetype", "/usr/local/share/fonts"];
        var folders = new List<string> { beside, Environment.GetFolderPath(Environment.SpecialFolder.Fonts, Environment.SpecialFolderOption.DoNotVerify) };
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (local.Length > 0) folders.Add(Path.Combine(local, "Microsoft", "Windows", "Fonts"));
        return folders.Where(folder => folder.Length > 0).ToArray();
    }

    readonly string? regularPath;
    readonly string? boldPath;
    readonly FontAtlas?[] regular = new FontAtlas?[AtlasSizes.Length];
    readonly FontAtlas?[] bold = new FontAtlas?[AtlasSizes.Length];
    readonly int[] codepoints = BuildCodepoints();
    readonly Dictionary<string, byte[]> fontFiles = new();
    FontAtlasCache? cache;
    Task<Dictionary<string, CachedFontAtlas>>? preloading;
    Dictionary<string, CachedFontAtlas>? preloaded;
    FontAtlas? builtIn;

    /// <param name="dataFolder">
    /// The game's data folder when the window knows it before the game is up: the atlases cached there
    /// are read on a worker meanwhile, so the first frame only uploads them.
    /// </param>
    public FontLibrary(string? dataFolder = null)
    {
        regularPath = Find("DejaVuSans.ttf");
        boldPath = Find("DejaVuSans-Bold.ttf") ?? regularPath;
        if (dataFolder != null && regularPath != null)
        {
            cache = new FontAtlasCache(dataFolder);
            preloading = Task.Run(ReadCachedAtlases);
        }
    }

    Dictionary<string, CachedFontAtlas> ReadCachedAtlases()
    {
        var found = new Dictionary<string, CachedFontAtlas>(StringComparer.Ordinal);
        foreach (var path in new[] { regularPath!, boldPath! }.Distinct())
        {
            var file = FontFile(path);
            if (file.Length == 0) continue;
            foreach (var size in AtlasSizes)
            {
                var key = FontAtlasCache.Key(file, size, GlyphPadding, codepoints);
                if (cache!.TryRead(key) is { } atlas) found[key] = atlas;
            }
        }
        return found;
    }

    /// <summary>The font file's bytes (empty when it cannot be read), read once.</summary>
    byte[] FontFile(string path)
    {
        lock (fontFiles)
        {
            if (fontFiles.TryGetValue(path, out var file)) return file;
            try { file = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { file = []; }
            return fontFiles[path] = file;
        }
    }

    /// <summary>Lets go of cached atlases read ahead that the first frames did not use.</summary>
    public void ForgetUnusedPreloads()
    {
        preloading = null;
        preloaded = null;
    }

    public bool hasTrueType => regularPath != null;

    static string? Find(string fileName)
    {
        foreach (var folder in SearchFolders)
        {
            var direct = Path.Combine(folder, fileName);
            if (File.Exists(direct)) return direct;
        }
        foreach (var folder in SearchFolders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                var found = Directory.EnumerateFiles(folder, fileName, SearchOption.AllDirectories).FirstOrDefault();
                if (found != null) return found;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x00D7 });
        return list.Distinct().ToArray();
    }

    /// <summary>The atlas for text that appears <paramref name="pixelSize"/> window pixels tall.</summary>
    public FontAtlas Get(bool isBold, float pixelSize)
    {
        if (regularPath == null)
        {
            // Said at the first text rather than when the window opens, which may be before the game's log is.
            if (builtIn == null) Debug.Log("DejaVu Sans not found; using the built-in font");
            return builtIn ??= FontAtlas.BuiltIn();
        }
        int slot = AtlasSizes.Length - 1;
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (AtlasSizes[i] >= pixelSize * 0.92f) { slot = i; break; }
        var table = isBold ? bold : regular;
        return table[slot] ??= Load(isBold ? boldPath! : regularPath, AtlasSizes[slot]);
    }

    FontAtlas Load(string path, int size)
    {
        // Atlases are made when text is first drawn, by which time the game knows its data folder.
        cache ??= new FontAtlasCache(Application.persistentDataPath);
        var file = FontFile(path);
        if (file.Length == 0) return builtIn ??= FontAtlas.BuiltIn();
        var key = FontAtlasCache.Key(file, size, GlyphPadding, codepoints);
        if (preloading != null)
        {
            preloaded = preloading.GetAwaiter().GetResult();
            preloading = null;
        }
        CachedFontAtlas? atlas = null;
        if (preloaded != null && preloaded.Remove(key, out var ready)) atlas = ready;
        atlas ??= cache.TryRead(key);
        if (atlas == null)
        {
            atlas = Rasterise(file, size);
            if (atlas == null) return builtIn ??= FontAtlas.BuiltIn();
            cache.Write(key, atlas);
        }
        fixed (byte* pixels = atlas.Pixels)
        {
            var image = new Rl.Image { Data = pixels, Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = atlas.Format };
            return new FontAtlas(LoadTextureFromImage(image), atlas.BaseSize, atlas.Padding, atlas.Glyphs, ownsTexture: true);
        }
    }

    /// <summary>The glyphs of the font in <paramref name="file"/> rasterised at <paramref name="size"/> pixels and packed into one image.</summary>
    CachedFontAtlas? Rasterise(byte[] file, int size)
    {
        fixed (byte* data = file)
        fixed (int* wanted = codepoints)
        {
            var glyphs = LoadFontData(data, file.Length, size, wanted, codepoints.Length, Rl.FontType.Default);
            if (glyphs == null) return null;
            Rl.Rectangle* places = null;
            var image = GenImageFontAtlas(glyphs, &places, codepoints.Length, size, GlyphPadding, 0);
            try
            {
                if (image.Data == null || places == null) return null;
                var metrics = new GlyphMetrics[codepoints.Length];
                for (int i = 0; i < metrics.Length; i++)
                    metrics[i] = new GlyphMetrics(glyphs[i].Value, glyphs[i].OffsetX, glyphs[i].OffsetY, glyphs[i].AdvanceX, places[i]);
                var pixels = new ReadOnlySpan<byte>(image.Data, GetPixelDataSize(image.Width, image.Height, image.Format)).ToArray();
                return new CachedFontAtlas(size, GlyphPadding, image.Width, image.Height, image.Format, metrics, pixels);
            }
            finally
            {
                UnloadImage(image);
                UnloadFontData(glyphs, codepoints.Length);
                if (places != null) MemFree(places);
            }
        }
    }

    public void Dispose()
    {
        foreach (var a in regular) a?.Dispose();
        foreach (var a in bold) a?.Dispose();
        builtIn?.Dispose();
    }
}

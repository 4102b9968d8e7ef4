/*
 * Maps a texture object to a GPU texture id, with 0 meaning there is nothing to sample. Get
 * answers from the entry stored on the texture, or calls Upload once and stores the result,
 * whether it worked or not. The list here holds successful uploads only, and Sweep and Dispose
 * free the GPU memory from it.
 */
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zelvaro.Desktop.Rendering;

/// <summary>
/// Decodes a texture's encoded bytes once, uploads it and keeps the GPU copy in the texture's
/// <see cref="Texture2D.rendererHandle"/>. Oversized or undecodable images are refused once, with a log
/// line, and drawn as plain colour. GPU copies of textures the game dropped are released.
/// </summary>
sealed class TextureCache : IDisposable
{
    /// <summary>Larger images are not decoded: a feed could otherwise make the game allocate gigabytes.</summary>
    public const int MaxSide = 4096;
    const int SweepEveryFrames = 600;

    sealed class Entry
    {
        public Rl.Texture2D texture;
        public bool ok;
        /// <summary>
        /// Weak, so that the cache does not keep a dropped texture alive; Sweep notices when the
        /// target has been collected and unloads the GPU copy during a frame.
        /// </summary>
        public WeakReference<Texture2D>? owner;
        public TextureCache? cache;
    }

    readonly List<Entry> entries = new();

    public uint Get(Texture2D? texture)
    {
        if (texture == null) return 0;
        // A refused image has an entry too, so it returns 0 here without a new attempt or log
        // line. An entry made by another cache is not reused.
        if (texture.rendererHandle is Entry known && known.cache == this) return known.ok ? known.texture.Id : 0u;
        var entry = Upload(texture);
        texture.rendererHandle = entry;
        return entry.ok ? entry.texture.Id : 0u;
    }

    Entry Upload(Texture2D texture)
    {
        var entry = new Entry { owner = new WeakReference<Texture2D>(texture), cache = this };
        var bytes = texture.encoded;
        if (bytes == null || bytes.Length == 0) return entry;
        // Checks the size the texture states before any decoding; the decoded size is checked
        // again below, as the two may differ.
        if (texture.width > MaxSide || texture.height > MaxSide)
        {
            Debug.Log($"Texture '{texture.name}' is {texture.width}x{texture.height}, larger than {MaxSide}; not drawn");
            return entry;
        }
        var kind = FileType(bytes);
        if (kind == null) { Debug.Log($"Texture '{texture.name}' is not a PNG, JPEG, BMP or GIF image; not drawn"); return entry; }
        var image = LoadImageFromMemory(kind, bytes);
        if (!IsImageValid(image)) { Debug.Log($"Texture '{texture.name}' could not be decoded; not drawn"); return entry; }
        if (image.Width > MaxSide || image.Height > MaxSide)
        {
            UnloadImage(image);
            Debug.Log($"Texture '{texture.name}' decodes larger than {MaxSide}; not drawn");
            return entry;
        }
        entry.texture = LoadTextureFromImage(image);
        // The pixels are on the GPU now, so the copy in main memory can go.
        UnloadImage(image);
        GenTextureMipmaps(ref entry.texture);
        SetTextureFilter(entry.texture, Rl.TextureFilter.Trilinear);
        entry.ok = entry.texture.Id != 0;
        if (entry.ok) entries.Add(entry);
        return entry;
    }

    /// <summary>
    /// Judges the format by the leading bytes and returns it as the extension the decoder expects,
    /// or null if none fits.
    /// </summary>
    static string? FileType(byte[] b)
    {
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G') return ".png";
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF) return ".jpg";
        if (b.Length >= 2 && b[0] == (byte)'B' && b[1] == (byte)'M') return ".bmp";
        if (b.Length >= 6 && b[0] == (byte)'G' && b[1] == (byte)'I' && b[2] == (byte)'F') return ".gif";
        return null;
    }

    public void Sweep(int frame)
    {
        if (frame % SweepEveryFrames != 0) return;
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.owner != null && e.owner.TryGetTarget(out _)) continue;
            UnloadTexture(e.texture);
            entries.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries) UnloadTexture(e.texture);
        entries.Clear();
    }
}

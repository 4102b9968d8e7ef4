using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Zelvaro.Desktop.Window;

/// <summary>Saves the frame just drawn as PNG files: requests queue up and are written together after the next frame.</summary>
sealed unsafe class ScreenshotWriter
{
    readonly List<(string path, Action<bool>? done)> pending = new();

    public bool hasPending => pending.Count > 0;

    public void Request(string path, Action<bool>? done) => pending.Add((path, done));

    /// <summary>Reads the back buffer (call after everything is drawn, before the frame is shown).</summary>
    public void Capture()
    {
        if (pending.Count == 0) return;
        Rl.Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        byte[]? png = null;
        int size = 0;
        using (var type = Rl.Utf8StringUtils.ToUtf8Buffer(".png"))
        {
            var data = ExportImageToMemory(image, type.AsPointer(), &size);
            if (data != null)
            {
                png = new ReadOnlySpan<byte>(data, size).ToArray();
                MemFree(data);
            }
        }
        UnloadImage(image);
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var (path, done) in batch)
        {
            bool ok = png != null && Write(path, png);
            Notify(done, ok);
        }
    }

    /// <summary>Answers every request still waiting with a failure (the window is closing).</summary>
    public void FailPending()
    {
        var batch = pending.ToArray();
        pending.Clear();
        foreach (var (_, done) in batch) Notify(done, false);
    }

    /// <summary>
    /// Writes a new file or replaces an existing regular one, atomically; a device, a FIFO, a folder
    /// or a link at <paramref name="path"/> is refused, so a screenshot never lands on what a name
    /// only points to.
    /// </summary>
    static bool Write(string path, byte[] png)
    {
        try
        {
            DurableFile.Replace(path, png, followLink: false);
            return true;
        }
        catch (FolderFlushException e)
        {
            // The picture is there; only a power cut could still take it away.
            Debug.Log($"Screenshot written to {path}, but its folder could not be flushed: {e.Reason}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.Log($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    static void Notify(Action<bool>? done, bool ok)
    {
        if (done == null) return;
        try { done(ok); }
        catch (Exception e) { Debug.Log($"Exception: {e.GetType().Name}: {e.Message}"); }
    }
}

namespace Zelvaro.Sdk;

/// <summary>The desktop's clipboard. Copying may take a moment (another program does it), so callers keep it off the main thread.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false, with the reason, when it could not.</summary>
    bool TryCopy(string text, out string failure);
}

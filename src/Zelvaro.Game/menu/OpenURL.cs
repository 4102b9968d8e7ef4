namespace Zelvaro.Game;

/// <summary>Opens a web or store page for a button; the engine opens only http and https links.</summary>
public sealed class OpenURL : MonoBehaviour
{
    public void OpenTab(string URL) => Application.OpenURL(URL);
}

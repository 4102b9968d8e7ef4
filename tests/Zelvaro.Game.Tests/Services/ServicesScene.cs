using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Services;

/// <summary>
/// A fresh engine with the services built on a menu canvas, offline by default so the feed reader
/// stays quiet, and taps delivered the way a player's finger delivers them.
/// </summary>
public sealed class ServicesScene : IDisposable
{
    public const float Frame = 1 / 60f;

    public readonly PreferenceStore Store = PreferenceStore.InMemory();
    public readonly ScriptedTransport Transport = new();
    public readonly Canvas Canvas;
    public readonly ServicesUiParts Ui;
    readonly GameEngine engine;

    public ServicesScene(bool online = false, Action<ScriptedTransport>? serve = null)
    {
        engine = GameEngine.Boot(new EngineOptions { RethrowExceptions = true });
        PlayerPrefs.Store = Store;
        Http.Transport = Transport;
        serve?.Invoke(Transport);
        Network.internetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Ui = ServicesUi.AddTo(Canvas.transform);
        Step();
    }

    public T Find<T>(string path) where T : class =>
        Canvas.transform.Find("Services/" + path)?.gameObject.GetComponent<T>() ?? throw new InvalidOperationException($"nothing at {path}");

    public GameObject Object(string path) =>
        Canvas.transform.Find("Services/" + path)?.gameObject ?? throw new InvalidOperationException($"nothing at {path}");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) GameEngine.Current.Step(Frame);
    }

    /// <summary>Steps frames of real time until <paramref name="seconds"/> have passed.</summary>
    public void Wait(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>A finger down and up on the middle of the button; it must be what a tap there reaches.</summary>
    public void Tap(Button button)
    {
        var at = button.CanvasRect.center;
        Assert.Same(button, GameEngine.Current.EventSystem.RaycastSelectableOrHandler(at));
        GameEngine.Current.InputState.SetTouch(0, at);
        Step();
        GameEngine.Current.InputState.SetTouch(0, null);
        Step();
    }

    public void Dispose() => engine.Shutdown();
}

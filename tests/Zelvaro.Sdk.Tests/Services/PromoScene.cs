using Zelvaro.Engine;
using Zelvaro.Game;

namespace Zelvaro.Sdk.Tests.Services;

/// <summary>
/// The menu's services on a fresh engine, reading their feed from a given address over real HTTP,
/// with frames stepped in real time so the answers of a local server can come back.
/// </summary>
public sealed class PromoScene : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);
    readonly GameEngine engine;

    public PromoScene(string feedAddress)
    {
        engine = GameEngine.Boot(new EngineOptions { RethrowExceptions = true });
        GameSettings.Override(XMLParsingURL.FeedUrlKey, feedAddress);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Ui = ServicesUi.AddTo(canvas.transform);
    }

    public ServicesUiParts Ui { get; }

    public int FramesStepped { get; private set; }

    public IEnumerable<Image> Pictures =>
        new[] { Ui.Promo.EntranceAd, Ui.Promo.MenuAD1, Ui.Promo.MenuAD2, Ui.Promo.MenuAD3, Ui.Promo.MenuAD4 }.Select(p => p!);

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after a generous wait.</summary>
    public void StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the game did not get there in time");
            GameEngine.Current.Step(1 / 60f);
            FramesStepped++;
            Thread.Sleep(5);
        }
    }

    public void Dispose() => engine.Shutdown();
}

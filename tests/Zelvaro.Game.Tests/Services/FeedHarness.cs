using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Services;

/// <summary>
/// A fresh engine with the five tile widgets of a scene (pictures, and headers for the menu tiles)
/// and a scripted network, in which a feed reader can be created the way a scene creates it.
/// </summary>
public sealed class FeedHarness : IDisposable
{
    public const string SceneHeader = "scene header";

    public readonly ScriptedTransport Transport = new();
    public readonly Dictionary<string, Image> Pictures = new();
    public readonly Dictionary<string, Text> Headers = new();
    public XMLParsingURL? Feed;
    readonly GameEngine engine;

    public FeedHarness()
    {
        engine = GameEngine.Boot(new EngineOptions { RethrowExceptions = true });
        Http.Transport = Transport;
        foreach (var tile in FeedDocuments.Tiles)
        {
            Pictures[tile] = new GameObject(tile).AddComponent<Image>();
            if (tile != "EntranceAd") Headers[tile] = new GameObject(tile + "Header").AddComponent<Text>(t => t.text = SceneHeader);
        }
    }

    public static string DefaultLinkOf(string tile) => $"https://store.test/default/{tile}";

    /// <summary>Creates the reader with the scene's widgets, minus the tiles named in <paramref name="unconfigured"/>.</summary>
    public XMLParsingURL Create(params string[] unconfigured)
    {
        Image? Picture(string tile) => unconfigured.Contains(tile) ? null : Pictures[tile];
        Feed = new GameObject("PromoFeed").AddComponent<XMLParsingURL>(f =>
        {
            f.XML_URL = FeedDocuments.FeedAddress;
            f.EntranceAd = Picture("EntranceAd");
            f.MenuAD1 = Picture("MenuAD1");
            f.MenuAD2 = Picture("MenuAD2");
            f.MenuAD3 = Picture("MenuAD3");
            f.MenuAD4 = Picture("MenuAD4");
            f.MenuAD1_Header = Headers["MenuAD1"];
            f.MenuAD2_Header = Headers["MenuAD2"];
            f.MenuAD3_Header = Headers["MenuAD3"];
            f.MenuAD4_Header = Headers["MenuAD4"];
            foreach (var tile in FeedDocuments.Tiles) SetField(f, tile + "_Link", DefaultLinkOf(tile));
        });
        return Feed;
    }

    /// <summary>Serves the feed with this record and a 256x128 picture for every tile.</summary>
    public void Serve(IEnumerable<(string Name, string Text)> record)
    {
        Transport.AnswerText(FeedDocuments.FeedAddress, FeedDocuments.Document(record));
        foreach (var tile in FeedDocuments.Tiles) Transport.AnswerBytes(FeedDocuments.ImageOf(tile), FeedDocuments.Png(256, 128));
    }

    public XMLParsingURL CreateWithFeed(IEnumerable<(string Name, string Text)> record, params string[] unconfigured)
    {
        Serve(record);
        return Create(unconfigured);
    }

    /// <summary>Enough frames for answered requests to come back through the main-thread queue.</summary>
    public void Frames(int count = 3)
    {
        for (int i = 0; i < count; i++) GameEngine.Current.Step(1 / 60f);
    }

    /// <summary>Frames until <paramref name="done"/> holds, for answers that arrive on another thread.</summary>
    public void FramesUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!done() && DateTime.UtcNow < deadline)
        {
            GameEngine.Current.Step(1 / 60f);
            Thread.Sleep(2);
        }
        Assert.True(done(), "the condition did not come true within 10 s");
    }

    public string Link(string tile) => (string)Field(tile + "_Link");

    public string Url(string tile) => (string)Field(tile + "_URL");

    public bool Filled(string tile) => Link(tile) != DefaultLinkOf(tile);

    object Field(string name) => typeof(XMLParsingURL).GetField(name)!.GetValue(Feed)!;

    static void SetField(XMLParsingURL feed, string name, string value) => typeof(XMLParsingURL).GetField(name)!.SetValue(feed, value);

    public void Dispose() => engine.Shutdown();
}

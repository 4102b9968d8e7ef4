using System.Xml;

namespace Zelvaro.Game;

/// <summary>
/// Fills the promotion tiles (the entrance tile and four menu tiles) from the publisher's feed, sets
/// <see cref="GameData.canShowAds"/> from it, and opens a tile's link when it is tapped.
/// The feed is requested when the component is created and read, step by step, the moment it
/// arrives: the window keeps drawing meanwhile, and a server that never answers costs the request's
/// timeout in the background, not a frozen game. An answer that is already there (an offline refusal,
/// a bad address) is read before creation ends.
/// </summary>
public sealed class XMLParsingURL : MonoBehaviour
{
    public const string LinkError = "Link Error";
    public const string FeedUrlKey = "feedUrl";

    /// <summary>The five default-link settings, one per tile; the entrance tile and menu tile 1 share a value.</summary>
    public static readonly string[] DefaultLinkKeys =
        ["promoEntranceAdLink", "promoMenuAD1Link", "promoMenuAD2Link", "promoMenuAD3Link", "promoMenuAD4Link"];

    public string XML_URL = GameSettings.GetString(FeedUrlKey);
    public XmlDocument? xmlDoc;
    public XmlNodeList? nodes;

    public Image? EntranceAd;
    public string EntranceAd_URL = "";
    public string EntranceAd_Link = DefaultLink(0);

    public Image? MenuAD1;
    public Text? MenuAD1_Header;
    public string MenuAD1_URL = "";
    public string MenuAD1_Link = DefaultLink(1);

    public Image? MenuAD2;
    public Text? MenuAD2_Header;
    public string MenuAD2_URL = "";
    public string MenuAD2_Link = DefaultLink(2);

    public Image? MenuAD3;
    public Text? MenuAD3_Header;
    public string MenuAD3_URL = "";
    public string MenuAD3_Link = DefaultLink(3);

    public Image? MenuAD4;
    public Text? MenuAD4_Header;
    public string MenuAD4_URL = "";
    public string MenuAD4_Link = DefaultLink(4);

    /// <summary>Called once the feed has switched the entrance tile on (the menu shows it as a popup then).</summary>
    public UIEvent onEntranceAdFilled { get; } = new();

    TileSlot[]? tiles;

    /// <summary>The publisher's page stands in for a tile link the settings do not give.</summary>
    static string DefaultLink(int tile) =>
        GameSettings.GetString(DefaultLinkKeys[tile], GameSettings.GetString("developerPageUrl"));

    static HttpLimits FeedLimits => new(Http.Timeout, PromoFeed.MaxBytes);

    static HttpLimits ImageLimits => new(Http.Timeout, PromoImage.MaxBytes);

    protected override void Awake()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) return;
        var request = Http.GetAsync(XML_URL, FeedLimits);
        if (request.IsCompleted) ReadFeed(Outcome(request));
        else WhenDone(request, ReadFeed);
    }

    public void OnEntranceAdClick() => Application.OpenURL(EntranceAd_Link.Trim());
    public void OnMenuAD1Click() => Application.OpenURL(MenuAD1_Link.Trim());
    public void OnMenuAD2Click() => Application.OpenURL(MenuAD2_Link.Trim());
    public void OnMenuAD3Click() => Application.OpenURL(MenuAD3_Link.Trim());
    public void OnMenuAD4Click() => Application.OpenURL(MenuAD4_Link.Trim());

    public void FetchEntranceAdFromXML() => FetchImage(EntranceAd, EntranceAd_URL, "EntranceAd");
    public void FetchMenuAD1FromXML() => FetchImage(MenuAD1, MenuAD1_URL, "MenuAD1");
    public void FetchMenuAD2FromXML() => FetchImage(MenuAD2, MenuAD2_URL, "MenuAD2");
    public void FetchMenuAD3FromXML() => FetchImage(MenuAD3, MenuAD3_URL, "MenuAD3");
    public void FetchMenuAD4FromXML() => FetchImage(MenuAD4, MenuAD4_URL, "MenuAD4");

    void ReadFeed(HttpResult answer)
    {
        var document = answer.Succeeded ? PromoFeed.TryLoad(answer.Bytes, out _) : null;
        if (document?.DocumentElement is not { } root)
        {
            Debug.Log(LinkError);
            return;
        }
        xmlDoc = document;
        nodes = root.SelectNodes(PromoFeed.RecordPath);
        if (nodes?[0] is not XmlElement record) return;
        if (record["ShowAds"] is not { } showAds) return;
        GameData.canShowAds = PromoFeed.IsYes(showAds);
        foreach (var tile in Tiles)
            if (!Fill(tile, record)) return;
    }

    /// <summary>Fills one tile; false when an element it needs is missing, which ends the reading of the feed.</summary>
    bool Fill(TileSlot tile, XmlElement record)
    {
        if (tile.Picture() == null) return true;
        if (record[tile.Name] is not { } enabled) return false;
        if (!PromoFeed.IsYes(enabled)) return true;
        if (tile.HasHeader)
        {
            if (record[tile.Name + "Header"] is not { } header) return false;
            var label = tile.Header();
            if (label != null) label.text = header.InnerText;
        }
        if (record[tile.Name + "ImageSource"] is not { } image) return false;
        tile.SetUrl(image.InnerText);
        if (record[tile.Name + "Link"] is not { } link) return false;
        tile.SetLink(link.InnerText);
        tile.Fetch();
        if (!tile.HasHeader) onEntranceAdFilled.Invoke();
        return true;
    }

    void FetchImage(Image? picture, string address, string tileName)
    {
        var request = Http.GetAsync(address.Trim(), ImageLimits);
        WhenDone(request, answer => ShowImage(picture, answer, tileName));
    }

    void ShowImage(Image? picture, HttpResult answer, string tileName)
    {
        if (picture == null || picture.isDestroyed) return;
        if (!answer.Succeeded)
        {
            Debug.Log(answer.Error);
            return;
        }
        var texture = PromoImage.TryDecode(answer.Bytes, tileName, out var refusal);
        if (texture == null)
        {
            Debug.Log(refusal);
            return;
        }
        picture.texture = texture;
    }

    /// <summary>Runs <paramref name="then"/> on the main thread, in the frame after the request completes, while this component lives.</summary>
    void WhenDone(Task<HttpResult> request, Action<HttpResult> then)
    {
        var engine = Zelvaro.Engine.GameEngine.Current;
        request.ContinueWith(done => engine.Post(() =>
        {
            if (!isDestroyed) then(Outcome(done));
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>A transport is not supposed to throw; if one does, its failure is a network failure like any other.</summary>
    static HttpResult Outcome(Task<HttpResult> request) =>
        request.IsCompletedSuccessfully
            ? request.Result
            : HttpResult.Failed(HttpFailure.Network, request.Exception?.GetBaseException().Message ?? "request cancelled");

    TileSlot[] Tiles => tiles ??=
    [
        new("EntranceAd", false, () => EntranceAd, () => null, url => EntranceAd_URL = url, link => EntranceAd_Link = link, FetchEntranceAdFromXML),
        new("MenuAD1", true, () => MenuAD1, () => MenuAD1_Header, url => MenuAD1_URL = url, link => MenuAD1_Link = link, FetchMenuAD1FromXML),
        new("MenuAD2", true, () => MenuAD2, () => MenuAD2_Header, url => MenuAD2_URL = url, link => MenuAD2_Link = link, FetchMenuAD2FromXML),
        new("MenuAD3", true, () => MenuAD3, () => MenuAD3_Header, url => MenuAD3_URL = url, link => MenuAD3_Link = link, FetchMenuAD3FromXML),
        new("MenuAD4", true, () => MenuAD4, () => MenuAD4_Header, url => MenuAD4_URL = url, link => MenuAD4_Link = link, FetchMenuAD4FromXML),
    ];

    /// <summary>One tile as the feed names it, and the component's fields that hold it.</summary>
    sealed record TileSlot(string Name, bool HasHeader, Func<Image?> Picture, Func<Text?> Header, Action<string> SetUrl, Action<string> SetLink, Action Fetch);
}

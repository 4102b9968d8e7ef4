using System.Buffers.Binary;
using System.Security;
using System.Text;

namespace Zelvaro.Game.Tests.Services;

/// <summary>Feed documents and tile pictures for the tests, built from a record's elements in order.</summary>
public static class FeedDocuments
{
    public const string FeedAddress = "http://promo.test/Cross-Promotions/iOS/Quellmar.xml";

    public static readonly string[] Tiles = ["EntranceAd", "MenuAD1", "MenuAD2", "MenuAD3", "MenuAD4"];

    public static string ImageOf(string tile) => $"http://promo.test/images/{tile}.png";

    public static string LinkOf(string tile) => $"http://promo.test/apps/{tile}.html";

    public static string HeaderOf(string tile) => $"{tile} Rally";

    /// <summary>The record's elements: the ad switch, then each tile's switch, header (menu tiles), picture and link.</summary>
    public static List<(string Name, string Text)> Record(string showAds = "YES", string tileSwitch = "YES")
    {
        var elements = new List<(string, string)> { ("ShowAds", showAds) };
        foreach (var tile in Tiles)
        {
            elements.Add((tile, tileSwitch));
            if (tile != "EntranceAd") elements.Add((tile + "Header", HeaderOf(tile)));
            elements.Add((tile + "ImageSource", ImageOf(tile)));
            elements.Add((tile + "Link", LinkOf(tile)));
        }
        return elements;
    }

    public static string Document(IEnumerable<(string Name, string Text)> record)
    {
        var xml = new StringBuilder("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n<Quellmar>\n  <Zelvaro>\n");
        foreach (var (name, text) in record) xml.Append($"    <{name}>{SecurityElement.Escape(text)}</{name}>\n");
        return xml.Append("  </Zelvaro>\n  <Zelvaro><ShowAds>NO</ShowAds></Zelvaro>\n</Quellmar>\n").ToString();
    }

    /// <summary>The start of a PNG file whose header states the given size; enough for the size probe.</summary>
    public static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        return bytes;
    }
}

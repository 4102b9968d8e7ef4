using System.Xml;

namespace Zelvaro.Game;

/// <summary>
/// Reads the cross-promotion document. The feed comes from a server we do not control, so the reader
/// refuses any document type declaration (which shuts out external entities and entity expansion
/// alike), resolves nothing outside the document and stops at a size cap.
/// </summary>
public static class PromoFeed
{
    /// <summary>Larger than any real feed by far: the sample is under 2 KB.</summary>
    public const int MaxBytes = 256 * 1024;

    public const string RecordPath = "/Quellmar/Zelvaro";

    /// <summary>The parsed document, or null with the reason when the bytes are not a well-formed feed within the cap.</summary>
    public static XmlDocument? TryLoad(byte[] body, out string failure)
    {
        failure = "";
        if (body.Length > MaxBytes)
        {
            failure = $"feed larger than {MaxBytes} bytes";
            return null;
        }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxBytes,
            MaxCharactersFromEntities = 0,
            CloseInput = true,
        };
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new MemoryStream(body, writable: false), settings);
            document.Load(reader);
            return document;
        }
        catch (Exception e) when (e is XmlException or ArgumentException or InvalidOperationException or IOException)
        {
            // Broken markup, a forbidden declaration, a bad encoding or the cap: all mean "no feed".
            failure = e.Message;
            return null;
        }
    }

    /// <summary>True exactly when the element's whole text, trimmed, is the upper-case word YES.</summary>
    public static bool IsYes(XmlNode element) => element.InnerText.Trim() == "YES";
}

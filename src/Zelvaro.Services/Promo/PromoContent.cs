using System.Text;

namespace Zelvaro.Services.Promo;

/// <summary>
/// The published files of a promotion content folder (the repository's content/promo): the feed at
/// its fixed path, the tile pictures and the store pages the tiles link to. Only plain names below
/// the folder with a known picture, page or feed extension are served; everything else is a 404.
/// </summary>
public sealed class PromoContent
{
    public const string FeedFileName = "feed.xml";
    public const string IndexFileName = "index.html";

    public PromoContent(string folder)
    {
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }

    public string Folder { get; }

    /// <summary>The content/promo folder in <paramref name="startDirectory"/> or the nearest folder above it that has one.</summary>
    public static string? FindFolder(string startDirectory)
    {
        for (var folder = new DirectoryInfo(startDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, "content", "promo");
            if (File.Exists(Path.Combine(candidate, FeedFileName))) return candidate;
        }
        return null;
    }

    /// <summary>The answer to a GET of <paramref name="path"/> (percent-decoded) on a server reached at <paramref name="baseAddress"/>.</summary>
    public PromoResponse Serve(string path, string baseAddress)
    {
        var relative = path switch
        {
            PromoServer.FeedPath => FeedFileName,
            "/" => IndexFileName,
            _ => path.TrimStart('/'),
        };
        // Only plain names below the content folder: no parent steps, no backslashes, no hidden files.
        var segments = relative.Split('/');
        if (relative.Contains('\\') || relative.Contains('\0') || segments.Any(segment => segment.Length == 0 || segment.StartsWith('.')))
            return PromoResponse.NotFound();
        var fullPath = Path.GetFullPath(Path.Combine(Folder, relative));
        if (!fullPath.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(fullPath))
            return PromoResponse.NotFound();
        // Only what the feed is made of; anything else in the folder (the tile script) is not published.
        if (ContentTypeOf(fullPath) is not { } contentType) return PromoResponse.NotFound();
        var bytes = File.ReadAllBytes(fullPath);
        if (contentType.StartsWith("text/", StringComparison.Ordinal) || contentType.StartsWith("application/xml", StringComparison.Ordinal))
        {
            // The sample links name the default port; on any other port they are pointed back at this server.
            var text = Encoding.UTF8.GetString(bytes).Replace(PromoServer.ContentOrigin, baseAddress, StringComparison.Ordinal);
            bytes = Encoding.UTF8.GetBytes(text);
        }
        return PromoResponse.Bytes(200, contentType, bytes);
    }

    static string? ContentTypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".xml" => "application/xml; charset=utf-8",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".html" => "text/html; charset=utf-8",
        _ => null,
    };
}

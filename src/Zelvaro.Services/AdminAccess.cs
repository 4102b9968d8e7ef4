using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Zelvaro.Services;

/// <summary>
/// Who may read the page and the summary: whoever sends the admin token as a bearer header, or the
/// cookie the login form sets once the token was typed in. The cookie holds a keyed hash of the
/// token, never the token, so every services process that shares the token (behind one load
/// balancer) takes the same cookie, and changing the token logs every browser out.
/// </summary>
public sealed class AdminAccess
{
    public const string CookieName = "zelvaro_admin";

    /// <summary>A token shorter than this is refused: it could be guessed.</summary>
    public const int MinTokenLength = 16;

    static readonly TimeSpan CookieLifetime = TimeSpan.FromDays(30);

    readonly byte[] token;
    readonly string cookieValue;

    /// <exception cref="ArgumentException">The token is shorter than <see cref="MinTokenLength"/>.</exception>
    public AdminAccess(string token)
    {
        var trimmed = token.Trim();
        if (trimmed.Length < MinTokenLength) throw new ArgumentException($"the admin token must be at least {MinTokenLength} characters long", nameof(token));
        this.token = Encoding.UTF8.GetBytes(trimmed);
        cookieValue = Convert.ToBase64String(HMACSHA256.HashData(this.token, "zelvaro admin page"u8)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>Reads the token from the first line of <paramref name="file"/>.</summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="ArgumentException">The token in it is too short.</exception>
    public static AdminAccess FromFile(string file)
    {
        var info = new FileInfo(file);
        if (!info.Exists) throw new IOException($"{file} does not exist");
        if (info.Length > 4096) throw new IOException($"{file} is too large for a token");
        var text = File.ReadAllText(file);
        var firstLine = text.Split('\n', 2)[0];
        return new AdminAccess(firstLine);
    }

    public bool Allows(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        if (header.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) && Matches(header["Bearer ".Length..].Trim(), token)) return true;
        return request.Cookies.TryGetValue(CookieName, out var cookie) && cookie is not null && Matches(cookie, Encoding.UTF8.GetBytes(cookieValue));
    }

    public bool IsToken(string typed) => Matches(typed.Trim(), token);

    /// <summary>Sets the login cookie: for this site only, out of reach of scripts, over HTTPS when the request came that way.</summary>
    public void SetCookie(HttpContext context) =>
        context.Response.Cookies.Append(CookieName, cookieValue, new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = IsHttps(context.Request),
            Path = "/",
            MaxAge = CookieLifetime,
        });

    public static void ClearCookie(HttpContext context) =>
        context.Response.Cookies.Delete(CookieName, new CookieOptions { Path = "/", HttpOnly = true, SameSite = SameSiteMode.Strict, Secure = IsHttps(context.Request) });

    // Behind a reverse proxy that ends TLS, the proxy says so in X-Forwarded-Proto.
    static bool IsHttps(HttpRequest request) =>
        request.IsHttps || string.Equals(request.Headers["X-Forwarded-Proto"].ToString(), "https", StringComparison.OrdinalIgnoreCase);

    static bool Matches(string typed, byte[] expected) =>
        CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(typed)), SHA256.HashData(expected));
}

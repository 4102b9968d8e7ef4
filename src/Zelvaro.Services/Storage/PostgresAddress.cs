using System.Globalization;

namespace Zelvaro.Services.Storage;

/// <summary>
/// postgresql://USER@HOST[:PORT]/DATABASE: where a PostgreSQL database is and whom to log in as. A
/// password in the address is refused, since the command line is visible to every user of the
/// machine; it belongs in PGPASSWORD or ~/.pgpass.
/// </summary>
public sealed record PostgresAddress(string User, string Host, int Port, string Database)
{
    public const int DefaultPort = 5432;

    public static bool LooksLikeOne(string text) =>
        text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase);

    /// <exception cref="DatabaseChoiceException">The text is not such an address, or it holds a password.</exception>
    public static PostgresAddress Parse(string text)
    {
        if (!LooksLikeOne(text)) throw Refuse("it does not start with postgresql://");
        var rest = text[(text.IndexOf("://", StringComparison.Ordinal) + 3)..];
        if (rest.IndexOfAny(['?', '#']) >= 0) throw Refuse("options after ? or # are not taken; put them in the environment (PGSSLMODE, ...)");
        var at = rest.LastIndexOf('@');
        if (at <= 0) throw Refuse("it names no user (postgresql://USER@HOST/DATABASE)");
        var user = Uri.UnescapeDataString(rest[..at]);
        if (rest[..at].Contains(':')) throw Refuse("it holds a password: give it in PGPASSWORD or ~/.pgpass, never on the command line");
        var slash = rest.IndexOf('/', at);
        if (slash < 0 || slash == rest.Length - 1) throw Refuse("it names no database (postgresql://USER@HOST/DATABASE)");
        var database = Uri.UnescapeDataString(rest[(slash + 1)..]);
        if (database.Contains('/')) throw Refuse("the database name has a slash in it");
        var hostAndPort = rest[(at + 1)..slash];
        string host;
        var port = DefaultPort;
        string? portText = null;
        if (hostAndPort.StartsWith('['))
        {
            var close = hostAndPort.IndexOf(']');
            if (close < 0) throw Refuse("the IPv6 host has no closing ]");
            host = hostAndPort[1..close];
            if (close + 1 < hostAndPort.Length)
            {
                if (hostAndPort[close + 1] != ':') throw Refuse("the host is not followed by :PORT");
                portText = hostAndPort[(close + 2)..];
            }
        }
        else
        {
            var colon = hostAndPort.IndexOf(':');
            host = colon < 0 ? hostAndPort : hostAndPort[..colon];
            if (colon >= 0) portText = hostAndPort[(colon + 1)..];
        }
        if (host.Length == 0) throw Refuse("it names no host");
        if (portText is not null && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
            throw Refuse($"the port \"{portText}\" is not a number from 1 to 65535");
        if (user.Length == 0 || database.Length == 0) throw Refuse("the user and the database may not be empty");
        return new PostgresAddress(user, host, port, database);
    }

    public override string ToString() =>
        $"postgresql://{Uri.EscapeDataString(User)}@{(Host.Contains(':') ? $"[{Host}]" : Host)}:{Port}/{Uri.EscapeDataString(Database)}";

    static DatabaseChoiceException Refuse(string why) => new($"not a PostgreSQL address: {why}");
}

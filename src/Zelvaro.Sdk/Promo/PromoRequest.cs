using System.Text;

namespace Zelvaro.Sdk;

/// <summary>One request as the promotion server read it. The path is percent-decoded; the query is kept raw.</summary>
public sealed record PromoRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

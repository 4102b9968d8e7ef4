namespace Zelvaro.Engine;

/// <summary>
/// What carries requests for <see cref="Http"/>. It receives addresses already checked to be http or
/// https and must honour <see cref="HttpLimits"/>: give up at the timeout and stop reading past the
/// size cap. It reports failures as results and never throws.
/// </summary>
public interface IHttpTransport
{
    Task<HttpResult> GetAsync(Uri address, HttpLimits limits, CancellationToken cancellation);

    Task<HttpResult> PostJsonAsync(Uri address, string json, HttpLimits limits, CancellationToken cancellation);
}

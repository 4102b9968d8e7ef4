using System.Collections.Concurrent;
using System.Text;
using Zelvaro.Engine;

namespace Zelvaro.Game.Tests.Services;

/// <summary>
/// An HTTP transport with scripted answers per address: every request is recorded, an address
/// without an answer gets a 404, and an address can be held open until the test releases it.
/// </summary>
public sealed class ScriptedTransport : IHttpTransport
{
    readonly ConcurrentDictionary<string, HttpResult> answers = new();
    readonly ConcurrentDictionary<string, TaskCompletionSource<HttpResult>> held = new();
    readonly ConcurrentQueue<string> requested = new();

    public IReadOnlyList<string> Requested => requested.ToArray();

    public void Answer(string address, HttpResult result) => answers[address] = result;

    public void AnswerText(string address, string body) =>
        Answer(address, HttpResult.Success(200, Encoding.UTF8.GetBytes(body), "application/xml; charset=utf-8"));

    public void AnswerBytes(string address, byte[] body, string contentType = "image/png") =>
        Answer(address, HttpResult.Success(200, body, contentType));

    /// <summary>Requests for <paramref name="address"/> stay pending until <see cref="Release"/>.</summary>
    public void Hold(string address) => held[address] = new TaskCompletionSource<HttpResult>(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Release(string address, HttpResult result) => held[address].SetResult(result);

    public Task<HttpResult> GetAsync(Uri address, HttpLimits limits, CancellationToken cancellation)
    {
        var key = address.OriginalString;
        requested.Enqueue(key);
        if (held.TryGetValue(key, out var pending)) return pending.Task;
        return Task.FromResult(answers.TryGetValue(key, out var answer)
            ? answer
            : HttpResult.ErrorStatus(404, "Not Found", Encoding.UTF8.GetBytes("Not Found")));
    }

    public Task<HttpResult> PostJsonAsync(Uri address, string json, HttpLimits limits, CancellationToken cancellation) =>
        throw new NotSupportedException("the promotion feed never posts");
}

using System.Text;

namespace Zelvaro.Engine;

/// <summary>
/// The outcome of one request. A failed request still carries what it got: the status and the
/// (capped) body of an error answer, and always an error text fit for the log.
/// </summary>
public sealed class HttpResult
{
    string? text;

    HttpResult(HttpFailure failure, int status, byte[] bytes, string? contentType, string error)
    {
        Failure = failure;
        Status = status;
        Bytes = bytes;
        ContentType = contentType;
        Error = error;
    }

    public HttpFailure Failure { get; }

    /// <summary>The HTTP status code, or 0 when no answer arrived.</summary>
    public int Status { get; }

    /// <summary>The body as received; empty when none arrived.</summary>
    public byte[] Bytes { get; }

    /// <summary>The Content-Type header of the answer, if it had one.</summary>
    public string? ContentType { get; }

    /// <summary>Empty when the request succeeded; otherwise why it did not.</summary>
    public string Error { get; }

    public bool Succeeded => Failure == HttpFailure.None;

    /// <summary>The body decoded with the charset the answer named (a byte-order mark wins), UTF-8 otherwise.</summary>
    public string Text => text ??= DecodeText();

    public static HttpResult Success(int status, byte[] bytes, string? contentType = null) =>
        new(HttpFailure.None, status, bytes, contentType, "");

    public static HttpResult ErrorStatus(int status, string? reason, byte[] bytes, string? contentType = null) =>
        new(HttpFailure.HttpStatus, status, bytes, contentType,
            string.IsNullOrEmpty(reason) ? $"HTTP/1.1 {status}" : $"HTTP/1.1 {status} {reason}");

    public static HttpResult Failed(HttpFailure failure, string error)
    {
        if (failure is HttpFailure.None or HttpFailure.HttpStatus)
            throw new ArgumentException("a failed request needs a failure kind without a status", nameof(failure));
        return new(failure, 0, [], null, error);
    }

    public override string ToString() => Succeeded ? $"HTTP {Status}, {Bytes.Length} bytes" : Error;

    string DecodeText()
    {
        var encoding = CharsetEncoding() ?? Encoding.UTF8;
        // Encoding.GetString leaves a byte-order mark in the text; detect it and strip it instead.
        using var reader = new StreamReader(new MemoryStream(Bytes, writable: false), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    Encoding? CharsetEncoding()
    {
        if (ContentType is null) return null;
        foreach (var part in ContentType.Split(';'))
        {
            var pair = part.Trim();
            if (!pair.StartsWith("charset=", StringComparison.OrdinalIgnoreCase)) continue;
            var name = pair["charset=".Length..].Trim().Trim('"');
            try { return Encoding.GetEncoding(name); }
            catch (ArgumentException) { return null; }
        }
        return null;
    }
}

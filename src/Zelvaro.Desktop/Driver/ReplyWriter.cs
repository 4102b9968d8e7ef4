using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Zelvaro.Desktop.Driver;

/// <summary>
/// Builds each reply in one reused buffer, so that answering a step costs no allocation beyond
/// what the game itself does.
/// </summary>
sealed class ReplyWriter
{
    static readonly JsonWriterOptions Options = new()
    {
        // Replies are read by scripts, not embedded in HTML: keep non-ASCII text as it is.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly IReplySink sink;
    readonly ArrayBufferWriter<byte> buffer = new(512);
    readonly Utf8JsonWriter json;

    public ReplyWriter(IReplySink sink)
    {
        this.sink = sink;
        json = new Utf8JsonWriter(buffer, Options);
    }

    /// <summary>Starts an {"ok":true,...} reply; add fields to the writer, then <see cref="Send"/>.</summary>
    public Utf8JsonWriter Ok()
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteBoolean("ok", true);
        return json;
    }

    public void Send()
    {
        json.WriteEndObject();
        json.Flush();
        sink.Send(buffer.WrittenSpan);
    }

    public void SendOk()
    {
        Ok();
        Send();
    }

    /// <summary>Sends {"ok":false,"error":...}, dropping whatever part of a reply was begun.</summary>
    public void Fail(string error)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteBoolean("ok", false);
        json.WriteString("error", error);
        Send();
    }
}

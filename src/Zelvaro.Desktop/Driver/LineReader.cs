namespace Zelvaro.Desktop.Driver;

/// <summary>
/// Splits a byte stream into lines without decoding them (the JSON parser reads UTF-8 as it is)
/// and says whether another whole line is already buffered, so that a host can leave its replies
/// unflushed while a script's requests keep coming and flush before it would wait.
/// </summary>
public sealed class LineReader(Stream input, int maxLineBytes = LineReader.DefaultMaxLineBytes)
{
    public const int DefaultMaxLineBytes = 16 * 1024 * 1024;

    byte[] buffer = new byte[64 * 1024];
    int start;
    int end;
    bool endOfInput;
    bool discarding;

    /// <summary>The line just read was over the limit; it was dropped and read as a blank one.</summary>
    public bool LastLineTooLong { get; private set; }

    /// <summary>A whole line is buffered: <see cref="ReadLine"/> will not wait.</summary>
    public bool HasBufferedLine => buffer.AsSpan(start, end - start).IndexOf((byte)'\n') >= 0;

    /// <summary>
    /// The next line without its line end (valid until the next call), or false at the end of the
    /// input. A last line without a line end still counts; a line longer than the limit is skipped
    /// whole and read as a blank one.
    /// </summary>
    public bool ReadLine(out ReadOnlyMemory<byte> line)
    {
        while (true)
        {
            var newline = buffer.AsSpan(start, end - start).IndexOf((byte)'\n');
            if (newline >= 0)
            {
                var length = newline;
                if (length > 0 && buffer[start + length - 1] == '\r') length--;
                line = discarding ? ReadOnlyMemory<byte>.Empty : buffer.AsMemory(start, length);
                LastLineTooLong = discarding;
                discarding = false;
                start += newline + 1;
                return true;
            }
            if (endOfInput)
            {
                if (start == end && !discarding)
                {
                    line = default;
                    return false;
                }
                line = discarding ? ReadOnlyMemory<byte>.Empty : buffer.AsMemory(start, end - start);
                LastLineTooLong = discarding;
                discarding = false;
                start = end;
                return true;
            }
            Fill();
        }
    }

    void Fill()
    {
        if (start > 0)
        {
            Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
            end -= start;
            start = 0;
        }
        if (end == buffer.Length)
        {
            if (buffer.Length >= maxLineBytes)
            {
                // Too long to be a request: drop what we have and the rest of the line.
                discarding = true;
                end = 0;
            }
            else Array.Resize(ref buffer, Math.Min(buffer.Length * 2, maxLineBytes));
        }
        var read = input.Read(buffer, end, buffer.Length - end);
        if (read == 0) endOfInput = true;
        else end += read;
    }
}

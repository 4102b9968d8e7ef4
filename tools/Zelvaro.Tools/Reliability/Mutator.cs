using System.Text;

namespace Zelvaro.Tools.Reliability;

/// <summary>Damaged copies of a good document: truncated, bit-flipped, spliced with garbage, or replaced outright.</summary>
public sealed class Mutator(System.Random random)
{
    public const int Kinds = 8;

    /// <summary>One damaged copy of <paramref name="original"/>, and a few words on how it was damaged.</summary>
    public (byte[] Bytes, string How) Mutate(byte[] original)
    {
        var bytes = (byte[])original.Clone();
        switch (random.Next(Kinds))
        {
            case 0:
            {
                int length = random.Next(bytes.Length);
                return (bytes[..length], $"truncated to {length} bytes");
            }
            case 1:
            {
                int flips = random.Next(1, 9);
                for (int i = 0; i < flips; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                return (bytes, $"{flips} bits flipped");
            }
            case 2:
            {
                int at = random.Next(bytes.Length);
                var garbage = new byte[random.Next(1, 64)];
                random.NextBytes(garbage);
                return ([.. bytes[..at], .. garbage, .. bytes[at..]], $"{garbage.Length} random bytes inserted at {at}");
            }
            case 3:
            {
                var garbage = new byte[random.Next(0, 4096)];
                random.NextBytes(garbage);
                return (garbage, $"{garbage.Length} random bytes");
            }
            case 4:
            {
                // A byte overwritten with a character that matters to the syntax.
                var syntax = "{}[]<>\"'&;:,/\\=!?-0\0\n"u8;
                int count = random.Next(1, 5);
                for (int i = 0; i < count; i++) bytes[random.Next(bytes.Length)] = syntax[random.Next(syntax.Length)];
                return (bytes, $"{count} syntax characters overwritten");
            }
            case 5:
            {
                // A span repeated: duplicated keys, elements, digits.
                int from = random.Next(bytes.Length);
                int length = Math.Min(bytes.Length - from, random.Next(1, 200));
                int at = random.Next(bytes.Length);
                return ([.. bytes[..at], .. bytes.AsSpan(from, length), .. bytes[at..]], $"{length} bytes from {from} repeated at {at}");
            }
            case 6:
                return ([], "empty");
            default:
            {
                // Text that is well-formed UTF-8 but not the document: long, deep or odd.
                var text = random.Next(3) switch
                {
                    0 => new string('[', 5000) + new string(']', 5000),
                    1 => string.Concat(Enumerable.Repeat("<a>", 3000)),
                    _ => "\uFEFF" + Encoding.UTF8.GetString(bytes).Replace("1", "9999999999999999999999"),
                };
                return (Encoding.UTF8.GetBytes(text), "replaced by deep, long or oversized text");
            }
        }
    }
}

using System.Text;

namespace Tornvik.FileFuzz;

/// <summary>
/// Makes hostile files from good ones: bytes flipped, added, taken away or cut off; values swapped
/// for hostile ones; fields doubled or dropped; and files of random bytes or of JSON-like pieces.
/// Everything comes from one seeded <see cref="Random"/>, so a run is the same every time.
/// </summary>
internal sealed class Mutator(Random random, IReadOnlyList<byte[]> seeds)
{
    private static readonly string[] HostileValues =
    [
        "0", "-0", "-1", "1e308", "-1e308", "1e-320", "1e999", "1.5", "99999999999", "2147483648", "-2147483649",
        "1" + new string('0', 400), "NaN", "\"\"", "\"x\"", "\"\\ud800\"", "\"\\udc00x\"", "\"\\u0000\"", "\"a\\nb\"",
        "\"" + new string('x', 5000) + "\"", "null", "true", "false", "[]", "{}", "[1,", "{\"a\":", new string('[', 200),
        "\"movable\"", "\"stationary\"", "\"inch\"", "\"mm\"", "\"ORVANTINE1K7Q2\"", "\"K7Q2\"",
    ];

    private static readonly string[] Pieces =
    [
        "{", "}", "[", "]", ":", ",", "\"", " ", "\n", "\\", "\\u", "\\ud800", "\\udc00", "/*", "*/", "//", "1", "-", "e", ".",
        "true", "null", "\"rig\"", "\"distances\"", "\"s2m\"", "\"key_length_unit\"", "\"faults\"", "\"sensorLost\"",
    ];

    private static readonly byte[][] HostileBytes = [[0xFF], [0xC3, 0x28], [0xED, 0xA0, 0x80], [0xF4, 0x90, 0x80, 0x80], [0xEF, 0xBB, 0xBF], [0x00], [0xC0, 0xAF]];

    /// <summary>The next input: nine in ten derived from a seed file, the rest random.</summary>
    public byte[] Next()
    {
        if (random.Next(10) == 0)
        {
            return random.Next(2) == 0 ? RandomBytes() : RandomPieces();
        }

        var bytes = seeds[random.Next(seeds.Count)];
        var rounds = 1 + random.Next(random.Next(2) == 0 ? 2 : 8);
        for (var i = 0; i < rounds; i++)
        {
            bytes = Mutate(bytes);
        }

        return bytes;
    }

    private byte[] Mutate(byte[] b)
    {
        if (b.Length == 0)
        {
            return RandomPieces();
        }

        var at = random.Next(b.Length);
        return random.Next(9) switch
        {
            0 => b[..at],
            1 => [.. b[..at], (byte)random.Next(256), .. b[(at + 1)..]],
            2 => [.. b[..at], (byte)random.Next(256), .. b[at..]],
            3 => [.. b[..at], .. b[(at + 1)..]],
            4 => [.. b[..at], .. HostileBytes[random.Next(HostileBytes.Length)], .. b[at..]],
            5 => ReplaceValue(b),
            6 => DuplicateOrDropField(b),
            7 => [.. b[..at], .. Encoding.UTF8.GetBytes(Pieces[random.Next(Pieces.Length)]), .. b[at..]],
            _ => Splice(b, at),
        };
    }

    /// <summary>A number, text or literal of the file replaced by a hostile value.</summary>
    private byte[] ReplaceValue(byte[] b)
    {
        var values = Values(b);
        if (values.Count == 0)
        {
            return b;
        }

        var (start, end) = values[random.Next(values.Count)];
        return [.. b[..start], .. Encoding.UTF8.GetBytes(HostileValues[random.Next(HostileValues.Length)]), .. b[end..]];
    }

    /// <summary>A "name": value pair written twice, or taken out.</summary>
    private byte[] DuplicateOrDropField(byte[] b)
    {
        var fields = new List<(int Start, int End)>();
        var values = Values(b);
        for (var i = 0; i + 1 < values.Count; i++)
        {
            var (ks, ke) = values[i];
            var (vs, ve) = values[i + 1];
            if (b[ks] == (byte)'"' && b.AsSpan(ke, vs - ke).Trim(" \t\r\n"u8).SequenceEqual(":"u8))
            {
                fields.Add((ks, ve));
            }
        }

        if (fields.Count == 0)
        {
            return b;
        }

        var (start, end) = fields[random.Next(fields.Count)];
        return random.Next(2) == 0
            ? [.. b[..end], .. ", "u8, .. b[start..end], .. b[end..]]
            : [.. b[..start], .. b[end..]];
    }

    /// <summary>A piece of another seed put in at a position.</summary>
    private byte[] Splice(byte[] b, int at)
    {
        var other = seeds[random.Next(seeds.Count)];
        var from = random.Next(other.Length);
        var length = random.Next(Math.Min(200, other.Length - from) + 1);
        return [.. b[..at], .. other.AsSpan(from, length), .. b[at..]];
    }

    /// <summary>Where the file's texts, numbers and literals lie, found by a simple scan that tolerates damage.</summary>
    private static List<(int Start, int End)> Values(byte[] b)
    {
        var found = new List<(int, int)>();
        for (var i = 0; i < b.Length; i++)
        {
            var c = b[i];
            if (c == (byte)'"')
            {
                var j = i + 1;
                while (j < b.Length && b[j] != (byte)'"')
                {
                    j += b[j] == (byte)'\\' ? 2 : 1;
                }

                var end = Math.Min(j + 1, b.Length);
                found.Add((i, end));
                i = end - 1;
            }
            else if (c is (byte)'-' or (>= (byte)'0' and <= (byte)'9') or (byte)'t' or (byte)'f' or (byte)'n')
            {
                var j = i;
                while (j < b.Length && b[j] is not ((byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t'))
                {
                    j++;
                }

                found.Add((i, j));
                i = j - 1;
            }
        }

        return found;
    }

    private byte[] RandomBytes()
    {
        var bytes = new byte[random.Next(300)];
        random.NextBytes(bytes);
        return bytes;
    }

    private byte[] RandomPieces()
    {
        var text = new StringBuilder();
        for (var n = random.Next(60); n > 0; n--)
        {
            text.Append(random.Next(4) == 0 ? HostileValues[random.Next(HostileValues.Length)] : Pieces[random.Next(Pieces.Length)]);
        }

        return Encoding.UTF8.GetBytes(text.ToString());
    }
}

namespace Tornvik.Simulation.Link;

/// <summary>
/// Damages a reply frame the way a poor link does: cut short, or with a character garbled. The
/// frame's start with the sender's address always survives (a text without it would not be taken
/// for a reply at all), and the damage always falls where the receiver reads: a cut loses at least
/// the end marker and the last character before it (a calibration table is cut inside its marker or
/// just before one of the values the receiver reads, so that it never reads as a whole table), and a
/// garbled character lands on a value digit or a field marker and is replaced by one that neither a
/// value nor a marker holds.
/// </summary>
public static class ReplyCorruption
{
    private const string EndMarker = ":1234:>>";
    private const string Replacements = "~#?*";

    // The entries of a calibration table the receiver reads.
    private const int ReadValues = 38;

    /// <summary>The damaged reply; a text without a frame end is only cut short.</summary>
    public static string Corrupt(string reply, Random random)
    {
        ArgumentNullException.ThrowIfNull(reply);
        ArgumentNullException.ThrowIfNull(random);
        var keep = HeaderLength(reply);
        var end = reply.LastIndexOf(EndMarker, StringComparison.Ordinal);
        if (keep < 0 || end <= keep)
        {
            return reply.Length > 1 ? reply[..^1] : reply;
        }

        var garble = random.Next(2) == 0;
        var candidates = garble ? GarbleCandidates(reply, keep, end) : [];
        if (candidates.Count == 0)
        {
            var cuts = TableCuts(reply, keep);
            if (cuts.Count > 0)
            {
                return reply[..cuts[random.Next(cuts.Count)]];
            }

            // Cut somewhere in the body: the end marker and at least one body character are lost.
            return reply[..random.Next(keep, end)];
        }

        var at = candidates[random.Next(candidates.Count)];
        var chars = reply.ToCharArray();
        chars[at] = Replacements[random.Next(Replacements.Length)];
        return new string(chars);
    }

    /// <summary>Length of "&lt;&lt;0:N:", the part that names the sender; -1 when the text has no such start.</summary>
    public static int HeaderLength(string reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        if (!reply.StartsWith("<<", StringComparison.Ordinal))
        {
            return -1;
        }

        var first = reply.IndexOf(':', 2);
        var second = first < 0 ? -1 : reply.IndexOf(':', first + 1);
        return second < 0 ? -1 : second + 1;
    }

    // Value digits, field names and the separators between them, after the third field; not the
    // battery status (any two characters pass as a code) nor the table's spare entries, which
    // nobody reads.
    private static List<int> GarbleCandidates(string reply, int keep, int end)
    {
        var bodyStart = reply.IndexOf(':', keep);
        var status = reply.IndexOf("STATUS=", StringComparison.Ordinal);
        var skipped = status < 0 ? -1 : status + "STATUS=".Length;
        end = Math.Min(end, TableReadEnd(reply));
        var list = new List<int>();
        for (var i = bodyStart < 0 ? keep : bodyStart + 1; i < end; i++)
        {
            var c = reply[i];
            if ((char.IsAsciiLetterOrDigit(c) || c is ',' or '=' or '[') && (skipped < 0 || i < skipped || i > skipped + 3))
            {
                list.Add(i);
            }
        }

        return list;
    }

    // Where a calibration reply may be cut so that it no longer reads as a table: inside its marker
    // (up to just after the "["), or just after one of the commas before the 38th value, which
    // leaves that value empty. A cut inside a value would leave its first digits, and those read
    // as a whole, if wrong, table. Empty when the reply holds no table.
    private static List<int> TableCuts(string reply, int keep)
    {
        var open = reply.IndexOf("CALIBFACTORS=[", StringComparison.Ordinal);
        var list = new List<int>();
        if (open < 0)
        {
            return list;
        }

        var marker = reply.LastIndexOf(':', open);
        var bracket = open + "CALIBFACTORS=".Length;
        for (var i = Math.Max(keep, marker + 1); i <= bracket + 1; i++)
        {
            list.Add(i);
        }

        var commas = 0;
        for (var i = bracket; i < reply.Length && commas < ReadValues - 1; i++)
        {
            if (reply[i] == ',')
            {
                commas++;
                list.Add(i + 1);
            }
        }

        return list;
    }

    // A calibration table is read up to the comma after its 38th value.
    private static int TableReadEnd(string reply)
    {
        var open = reply.IndexOf("CALIBFACTORS=[", StringComparison.Ordinal);
        if (open < 0)
        {
            return int.MaxValue;
        }

        var commas = 0;
        for (var i = open; i < reply.Length; i++)
        {
            if (reply[i] == ',' && ++commas == ReadValues)
            {
                return i + 1;
            }
        }

        return int.MaxValue;
    }
}

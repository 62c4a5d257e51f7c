/*
 * Turns a link string into a checked description of the two devices to connect, and back into
 * text. TryParse picks the kind by prefix, Two splits the device pair, and Tcp or Baud checks each
 * half. These helpers report a mistake by throwing FormatException, which TryParse turns into its
 * error text, so a caller gets either a complete link or a reason.
 */
using System.Globalization;

namespace Tornvik.Link.Streams;

/// <summary>Which link a program uses.</summary>
public enum LinkKind
{
    /// <summary>The simulated kit inside the program.</summary>
    Simulated,

    /// <summary>Two TCP connections.</summary>
    Tcp,

    /// <summary>Two serial ports.</summary>
    Serial,
}

/// <summary>
/// A link string: "sim", "tcp:HOST:PORT,HOST:PORT" or "serial:DEV,DEV[@BAUD]". The first device is
/// the stationary sensor's (socket 1), the second the movable sensor's (socket 2). A baud rate may
/// follow each serial device; one after the last device only applies to both.
/// </summary>
public sealed record LinkTarget(LinkKind Kind, StreamEndpoint? Stationary = null, StreamEndpoint? Movable = null)
{
    public const string Syntax = "sim | tcp:HOST:PORT,HOST:PORT | serial:DEV,DEV[@BAUD]";

    public static LinkTarget Simulated { get; } = new(LinkKind.Simulated);

    /// <summary>Reads a link string; on a mistake returns false and says why in <paramref name="error"/>.</summary>
    public static bool TryParse(string? text, out LinkTarget? link, out string? error)
    {
        link = null;
        error = null;
        // Null becomes empty text and so ends in the "is no link" error. Prefixes are matched
        // case-sensitively.
        text = text?.Trim() ?? "";
        try
        {
            if (text == "sim")
            {
                link = Simulated;
                return true;
            }

            if (text.StartsWith("tcp:", StringComparison.Ordinal))
            {
                var (a, b) = Two(text[4..]);
                link = new LinkTarget(LinkKind.Tcp, Tcp(a), Tcp(b));
                return true;
            }

            if (text.StartsWith("serial:", StringComparison.Ordinal))
            {
                var (a, b) = Two(text[7..]);
                var (devA, baudA) = Baud(a);
                var (devB, baudB) = Baud(b);
                // Only the first device inherits: "serial:A,B@9600" gives both 9600, while
                // "serial:A@9600,B" leaves B at the default 115200.
                baudA ??= baudB;
                link = new LinkTarget(
                    LinkKind.Serial,
                    new SerialEndpoint(devA, baudA ?? SerialEndpoint.DefaultBaudRate),
                    new SerialEndpoint(devB, baudB ?? SerialEndpoint.DefaultBaudRate));
                return true;
            }

            throw new FormatException($"\"{text}\" is no link; give {Syntax}");
        }
        catch (FormatException ex)
        {
            // Only FormatException is caught, so the helpers must reject whatever the endpoint
            // constructors would refuse with another exception, such as an empty serial device.
            error = ex.Message;
            return false;
        }
    }

    /// <summary>
    /// Both baud rates are written out, because a first device without one would take the second's
    /// when parsed.
    /// </summary>
    public override string ToString() => Kind switch
    {
        LinkKind.Simulated => "sim",
        LinkKind.Tcp => $"tcp:{Stationary},{Movable}",
        _ => $"serial:{Stationary}@{((SerialEndpoint)Stationary!).BaudRate.ToString(CultureInfo.InvariantCulture)},{Movable}@{((SerialEndpoint)Movable!).BaudRate.ToString(CultureInfo.InvariantCulture)}",
    };

    /// <summary>
    /// A comma always separates, so no device name can contain one; blank halves are refused.
    /// </summary>
    private static (string, string) Two(string list)
    {
        var parts = list.Split(',');
        if (parts.Length != 2 || parts[0].Trim().Length == 0 || parts[1].Trim().Length == 0)
        {
            throw new FormatException("a link names two devices, the stationary sensor's first: " + Syntax);
        }

        return (parts[0].Trim(), parts[1].Trim());
    }

    private static TcpEndpoint Tcp(string address)
    {
        // The last colon splits off the port, so a host may hold colons itself: "[::1]:5000" gives
        // host "::1" and port 5000.
        var colon = address.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(address[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            throw new FormatException($"\"{address}\" is no HOST:PORT (a port from 1 to 65535)");
        }

        var host = address[..colon];
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }

        // Reached by "[]:80", whose host is empty only once the brackets are gone.
        if (host.Length == 0)
        {
            throw new FormatException($"\"{address}\" names no host");
        }

        return new TcpEndpoint(host, port);
    }

    private static (string Device, int? Baud) Baud(string item)
    {
        var at = item.LastIndexOf('@');
        if (at < 0)
        {
            return (item, null);
        }

        // NumberStyles.None admits digits only, so a sign, a space or nothing after "@" fails. The
        // lower limit matches the one SerialEndpoint enforces.
        if (at == 0 || !int.TryParse(item[(at + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var baud) || baud is < 50 or > 4_000_000)
        {
            throw new FormatException($"\"{item}\" is no DEV@BAUD (a baud rate from 50 to 4000000)");
        }

        return (item[..at], baud);
    }
}

namespace Tornvik.Link;

/// <summary>
/// Addresses of the parties on the link, held as decimal text, and the two sockets.
/// </summary>
public static class UnitAddress
{
    /// <summary>The application itself.</summary>
    public const string Application = "0";

    /// <summary>The sensor on the stationary machine, on socket 1.</summary>
    public const string TDS = "1";

    /// <summary>The sensor on the movable machine, on socket 2.</summary>
    public const string TDM = "2";

    /// <summary>Socket of <see cref="TDS"/> and of the addresses "4", "10" and "40".</summary>
    public const int StationarySocket = 1;

    /// <summary>Socket of <see cref="TDM"/> and of the addresses "8", "20" and "80".</summary>
    public const int MovableSocket = 2;

    /// <summary>Found in every reply of <see cref="TDS"/>: its frame begins "&lt;&lt;0:1:".</summary>
    public const string TdsReplyMarker = "<0:1:";

    /// <summary>Found in every reply of <see cref="TDM"/>: its frame begins "&lt;&lt;0:2:".</summary>
    public const string TdmReplyMarker = "<0:2:";

    /// <summary>
    /// The socket that carries commands to <paramref name="address"/>, or 0 when the address is
    /// none of the command channel's eight.
    /// </summary>
    public static int SocketFor(string? address) => address switch
    {
        "1" or "4" or "10" or "40" => StationarySocket,
        "2" or "8" or "20" or "80" => MovableSocket,
        _ => 0,
    };

    /// <summary>
    /// True when <paramref name="text"/> is a sensor reply (it carries the reply marker of
    /// <see cref="TDS"/> or <see cref="TDM"/>); every other incoming text is a link status message.
    /// </summary>
    public static bool IsSensorReply(string? text) =>
        text is not null
        && (text.Contains(TdsReplyMarker, StringComparison.Ordinal) || text.Contains(TdmReplyMarker, StringComparison.Ordinal));
}

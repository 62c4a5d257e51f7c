/*
 * Covers the two lookups of UnitAddress: from a command address to its socket number, and from a
 * received text to whether it is a sensor's reply. Both must take null and empty text without
 * throwing.
 */
using Tornvik.Link;

namespace Tornvik.App.Tests.Link;

public sealed class UnitAddressTests
{
    /// <summary>
    /// Addresses are matched as text, not as numbers: "01" is no "1". 0 means that no socket
    /// belongs to the address.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("4", 1)]
    [InlineData("10", 1)]
    [InlineData("40", 1)]
    [InlineData("2", 2)]
    [InlineData("8", 2)]
    [InlineData("20", 2)]
    [InlineData("80", 2)]
    [InlineData("0", 0)]
    [InlineData("3", 0)]
    [InlineData("01", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    public void Each_command_address_has_its_socket(string? address, int socket)
    {
        Assert.Equal(socket, UnitAddress.SocketFor(address));
    }

    /// <summary>
    /// The sender must be exactly 1 or 2: "&lt;&lt;0:10:" begins like "&lt;&lt;0:1:" but is
    /// refused, as is the "T12345" sender.
    /// </summary>
    [Theory]
    [InlineData("<<0:1:25:Y1.RAW=03E8,Y2.RAW=03E8:1234:>>", true)]
    [InlineData("<<0:2:25:Battery=FFFF:1234:>>", true)]
    [InlineData("found bt:ORVANTINE-1-AB;", false)]
    [InlineData("connected socket 1", false)]
    [InlineData("disconnected bt: ORVANTINE-2-AB", false)]
    [InlineData("timeout", false)]
    [InlineData("<<0:10:25:Battery=FFFF:1234:>>", false)]
    [InlineData("<<0:T12345:25:Y=001.500:6273:>>", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_texts_with_a_sensor_marker_are_replies(string? text, bool reply)
    {
        Assert.Equal(reply, UnitAddress.IsSensorReply(text));
    }
}

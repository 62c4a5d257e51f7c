/*
 * Pins down the text form of a link target: "sim", or two TCP or serial endpoints separated by a
 * comma. Accepted strings go through TryParse and back through ToString; refused ones must yield
 * false and a non-empty reason.
 */
using Tornvik.Link.Streams;

namespace Tornvik.App.Tests.Link.Streams;

public sealed class LinkTargetTests
{
    [Theory]
    [InlineData("sim", "sim")]
    [InlineData("tcp:127.0.0.1:5000,127.0.0.1:5001", "tcp:127.0.0.1:5000,127.0.0.1:5001")]
    [InlineData("tcp:[::1]:5000,bench.local:23", "tcp:[::1]:5000,bench.local:23")]
    [InlineData("serial:/dev/rfcomm0,/dev/rfcomm1", "serial:/dev/rfcomm0@115200,/dev/rfcomm1@115200")]
    [InlineData("serial:/dev/ttyUSB0,/dev/ttyUSB1@9600", "serial:/dev/ttyUSB0@9600,/dev/ttyUSB1@9600")]
    [InlineData("serial:COM5@19200,COM6@38400", "serial:COM5@19200,COM6@38400")]
    public void Link_strings_read_as_written(string text, string expected)
    {
        Assert.True(LinkTarget.TryParse(text, out var link, out var error), error);
        Assert.Equal(expected, link!.ToString());
    }

    /// <summary>
    /// Port 0, an empty host and an empty list entry count as mistakes too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("bluetooth")]
    [InlineData("tcp:127.0.0.1:5000")]
    [InlineData("tcp:127.0.0.1:5000,127.0.0.1:0")]
    [InlineData("tcp:127.0.0.1,127.0.0.1:5001")]
    [InlineData("tcp::5000,x:1")]
    [InlineData("serial:/dev/rfcomm0,/dev/rfcomm1@fast")]
    [InlineData("serial:/dev/rfcomm0,,/dev/rfcomm1")]
    public void Mistakes_are_refused_with_a_reason(string text)
    {
        Assert.False(LinkTarget.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

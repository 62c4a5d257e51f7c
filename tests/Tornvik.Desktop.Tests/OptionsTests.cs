using Tornvik.Desktop.Hosting;

namespace Tornvik.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Defaults_open_a_1280_by_720_window()
    {
        var o = DesktopOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void Options_are_read_and_paths_made_absolute()
    {
        var o = DesktopOptions.Parse(["--width", "1024", "--height", "768", "--screenshot", "shot.png", "--screenshot-after", "9"], out _)!;
        Assert.Equal((1024, 768, 9), (o.Width, o.Height, o.ScreenshotAfterFrames));
        Assert.True(Path.IsPathFullyQualified(o.ScreenshotPath!));
    }

    [Theory]
    [InlineData("--width")]
    [InlineData("--width", "wide")]
    [InlineData("--width", "-5")]
    [InlineData("--height", "99999999")]
    [InlineData("--screenshot-after", "0")]
    [InlineData("--bogus")]
    public void Mistakes_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

using Tornvik.Desktop.Hosting;

namespace Tornvik.Desktop.Tests;

public sealed class OptionsTests
{
    [Fact]
    public void Defaults_open_a_1280_by_720_window()
    {
        // The reason is asserted before any option is read, so a refused command line shows its
        // message instead of ending in a null reference.
        var o = DesktopOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.ScreenshotPath);
    }

    [Fact]
    public void An_empty_command_line_gives_what_the_parser_gives_for_it()
    {
        // The menu's start skips the parser; every option must still come out as the parser has it.
        var quick = DesktopOptions.Parse([], out var quickError)!;
        var parsed = DesktopOptions.ParseLine([], out var parsedError)!;
        Assert.Equal(parsedError, quickError);
        foreach (var property in typeof(DesktopOptions).GetProperties())
        {
            Assert.True(Equals(property.GetValue(parsed), property.GetValue(quick)), property.Name);
        }
    }

    [Fact]
    public void Options_are_read_and_paths_made_absolute()
    {
        var o = DesktopOptions.Parse(["--width", "1024", "--height", "768", "--screenshot", "shot.png", "--screenshot-after", "9"], out _)!;
        Assert.Equal((1024, 768, 9), (o.Width, o.Height, o.ScreenshotAfterFrames));
        // The argument is the bare name shot.png, so a fully qualified result can only come from
        // Parse. The file need not exist.
        Assert.True(Path.IsPathFullyQualified(o.ScreenshotPath!));
    }

    /// <summary>
    /// The rows cover a missing value, text where a number belongs, numbers out of range, an
    /// unknown option, and empty or impossible paths. The path functions throw on a NUL character,
    /// and Parse is not wrapped here, so such a row passes only when the exception is turned into a
    /// reason.
    /// </summary>
    [Theory]
    [InlineData("--width")]
    [InlineData("--width", "wide")]
    [InlineData("--width", "-5")]
    [InlineData("--height", "99999999")]
    [InlineData("--screenshot-after", "0")]
    [InlineData("--bogus")]
    [InlineData("--config-dir", "a\0b")]
    [InlineData("--screenshot", "\0")]
    [InlineData("measure", "--scenario", "x\0.json")]
    [InlineData("--demo", "@a\0b")]
    [InlineData("@/")]
    [InlineData("--data-dir", "")]
    public void Mistakes_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}

public sealed class RecordsOptionsTests
{
    [Fact]
    public void The_plant_server_is_read_for_the_window_and_the_report_and_none_is_the_default()
    {
        Assert.Null(DesktopOptions.Parse([], out _)!.RecordsServer);
        var window = DesktopOptions.Parse(["--records", "postgresql://db:5433/plant?user=tech"], out _)!;
        Assert.Equal(new Tornvik.Records.Plant.PlantAddress("db", 5433, "plant", "tech", false), window.RecordsServer);
        var report = DesktopOptions.Parse(["report", "--machine", "P-1", "--out", "r.pdf", "--records", "postgresql://db/plant?user=tech&sslmode=require"], out var error)!;
        Assert.Null(error);
        Assert.True(report.Report && report.RecordsServer!.RequireTls);
    }

    [Fact]
    public void An_address_with_a_password_is_refused_without_repeating_it()
    {
        Assert.Null(DesktopOptions.Parse(["--records", "postgresql://tech:Hunter2-secret@db/plant"], out var error));
        Assert.Contains("--records: the address holds a password", error, StringComparison.Ordinal);
        Assert.DoesNotContain("Hunter2", error, StringComparison.Ordinal);
    }
}

public sealed class LinkOptionsTests
{
    [Fact]
    public void The_link_is_the_simulated_kit_unless_told_otherwise_and_the_monitor_flag_is_read()
    {
        var o = DesktopOptions.Parse([], out _)!;
        Assert.Equal(Tornvik.Link.Streams.LinkKind.Simulated, o.Link.Kind);
        Assert.False(o.Monitor);

        o = DesktopOptions.Parse(["--monitor", "--link", "serial:/dev/rfcomm0,/dev/rfcomm1@9600"], out _)!;
        Assert.True(o.Monitor);
        // The number after @ is typed once, behind the second device, yet the printed form carries
        // it on both.
        Assert.Equal("serial:/dev/rfcomm0@9600,/dev/rfcomm1@9600", o.Link.ToString());
    }

    [Fact]
    public void Measure_takes_its_link_and_the_simulator_control_port_and_keeps_the_folders_given_before_it()
    {
        // --data-dir stands before the word measure, so its value has to survive the change to
        // that command.
        var o = DesktopOptions.Parse(["--data-dir", "d", "measure", "--scenario", "a.json", "--link", "tcp:127.0.0.1:5000,127.0.0.1:5001", "--sim-control", "127.0.0.1:5002"], out var error)!;
        Assert.Null(error);
        Assert.True(o.Measure);
        Assert.Equal(("tcp:127.0.0.1:5000,127.0.0.1:5001", "127.0.0.1:5002"), (o.Link.ToString(), o.SimControl));
        Assert.Equal(Path.GetFullPath("d"), o.DataDir);
    }

    [Theory]
    [InlineData(new[] { "--link", "bluetooth" }, "--link: \"bluetooth\" is no link")]
    [InlineData(new[] { "--link" }, "--link")]
    [InlineData(new[] { "--sim-control", "x:1" }, "--sim-control")]
    [InlineData(new[] { "--height" }, "--height needs a value")]
    public void Link_mistakes_are_refused_with_a_reason(string[] args, string reason)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_is_generated_and_explains_how_to_pair_a_real_kit()
    {
        Assert.True(DesktopOptions.Parse(["--help"], out _)!.ShowHelp);
        var help = DesktopOptions.HelpFor(["--help"]);
        foreach (var text in new[] { "--link", "rfcomm bind", "dialout", "serial:/dev/rfcomm0,/dev/rfcomm1", "--monitor", "measure" })
        {
            Assert.Contains(text, help, StringComparison.Ordinal);
        }

        Assert.Contains("--sim-control", DesktopOptions.HelpFor(["measure", "--help"]), StringComparison.Ordinal);
    }
}

public sealed class RepeatedOptionsTests
{
    [Fact]
    public void An_option_given_twice_takes_the_last_value_and_a_value_is_never_taken_from_the_next_word()
    {
        // --demo may stand alone: the word after it is another option, so it must be read as a
        // bare flag. Of the repeated options, b replaces a and 900 replaces 800.
        var o = DesktopOptions.Parse(["--data-dir", "a", "--width", "800", "--demo", "--data-dir", "b", "--width", "900"], out var error)!;
        Assert.Null(error);
        Assert.Equal((Path.GetFullPath("b"), 900, true), (o.DataDir, o.Width, o.Demo));

        // Repeating works only by naming the option again; a second bare word is refused and
        // quoted in the reason.
        Assert.Null(DesktopOptions.Parse(["--data-dir", "a", "b"], out error));
        Assert.Contains("'b'", error, StringComparison.Ordinal);
    }
}

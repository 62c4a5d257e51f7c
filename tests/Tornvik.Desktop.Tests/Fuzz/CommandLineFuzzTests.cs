/*
 * Builds random argument lists from known words, directives and short random strings, and hands
 * each to DesktopOptions.Parse, which either returns null with a reason or returns options.
 * Options that answer by themselves are made to do so through Respond into string writers; the
 * rest must be a request for help or be complete enough to run. An exception on the way fails the
 * sample, so not throwing needs no assertion of its own. The second test pins three completions to
 * the word they must offer.
 */
using CsCheck;
using Tornvik.Desktop.Hosting;

namespace Tornvik.Desktop.Tests.Fuzz;

/// <summary>Random argument vectors, directives among them: the command line never throws, and completion answers by itself.</summary>
public sealed class CommandLineFuzzTests
{
    private static readonly string[] Words =
    [
        "measure", "report", "--help", "-h", "-?", "--version",
        "--width", "--height", "--config-dir", "--data-dir", "--screenshot", "--screenshot-after", "--scenario", "--demo", "--monitor",
        "--views", "--frame-stats", "--drive-to-alignment", "--link", "--json", "--sim-control", "--job", "--machine", "--out",
        "--sc", "--li", "--", "-", "0", "1", "-1", "800", "99999999999", "abc", "", " ", "a\0b", "@", "@/", "@no-such-file",
        "sim", "tcp:127.0.0.1:1,127.0.0.1:2", "tcp:", "serial:/dev/a,/dev/b@9600", "x.json", "out.pdf", "Pump 7",
    ];

    private static readonly string[] Directives =
    [
        "[suggest]", "[suggest:0]", "[suggest:5]", "[suggest:999999]", "[suggest:-3]", "[suggest:x]", "[diagram]",
        "[env:A=B]", "[env:]", "[env:=]", "[env:TORNVIK=1]", "[", "]", "[]", "[suggest", "[unknown]",
    ];

    /// <summary>
    /// Weights of 6, 2 and 1 make about two words in three come from Words. Gen.Int includes both
    /// bounds, hence Length - 1. The random strings are ASCII with control characters, up to six
    /// long, and may be empty.
    /// </summary>
    private static readonly Gen<string> Word = Gen.Frequency(
        (6, Gen.Int[0, Words.Length - 1].Select(i => Words[i])),
        (2, Gen.Int[0, Directives.Length - 1].Select(i => Directives[i])),
        (1, Gen.String[Gen.Char['\0', '\u007f'], 0, 6]));

    // Directives count only in front of everything else; put one there most of the time.
    private static readonly Gen<string[]> Vector =
        from lead in Gen.Frequency((3, Gen.Int[0, Directives.Length - 1].Select(i => new[] { Directives[i] })), (1, Gen.Const(Array.Empty<string>())))
        from rest in Word.Array[0, 7]
        select (string[])[.. lead, .. rest];

    [Fact]
    public void No_argument_vector_throws_and_each_ends_in_an_answer_help_a_reason_or_usable_options()
    {
        Vector.Sample(
            args =>
            {
                var o = DesktopOptions.Parse(args, out var error);
                if (o is null)
                {
                    Assert.False(string.IsNullOrWhiteSpace(error));
                    return;
                }

                if (o.AnswersItself)
                {
                    using var output = new StringWriter();
                    using var errors = new StringWriter();
                    // The exit code is dropped because a random directive may rightly fail; only
                    // returning without an exception counts here.
                    _ = o.Respond(output, errors);
                    return;
                }

                // Reached only by options that do not answer by themselves. "[suggest:x]" in front
                // is covered too, so it must have been refused or answered before this; "[suggest"
                // without its bracket is not.
                Assert.False(args.Length > 0 && args[0].StartsWith("[suggest", StringComparison.Ordinal) && args[0].EndsWith(']'), "completion ran the program");
                // Help returns before the checks below, since "measure --help" may well lack a
                // scenario.
                if (o.ShowHelp)
                {
                    return;
                }

                Assert.True(!o.Measure || o.ScenarioPath is not null, "measure without its scenario");
                Assert.True(!o.Report || o.ReportOut is not null, "report without its output");
            },
            iter: 100_000,
            print: args => string.Join(" ", args.Select(a => "'" + a.Replace("\0", "\\0", StringComparison.Ordinal) + "'")));
    }

    [Theory]
    [InlineData(new[] { "[suggest]" }, "measure")]
    [InlineData(new[] { "[suggest]", "measure", "--sc" }, "--scenario")]
    [InlineData(new[] { "[suggest]", "rep" }, "report")]
    public void Completion_answers_and_runs_nothing(string[] args, string offered)
    {
        var o = DesktopOptions.Parse(args, out var error)!;
        Assert.Null(error);
        Assert.True(o.AnswersItself);
        Assert.False(o.Measure || o.Report || o.ShowHelp);
        using var output = new StringWriter();
        Assert.Equal(0, o.Respond(output, TextWriter.Null));
        // The output is compared line by line, so "report" must stand alone on a line; a longer
        // line containing it would not do.
        Assert.Contains(offered, output.ToString().Split('\n', StringSplitOptions.TrimEntries));
    }
}

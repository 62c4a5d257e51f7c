/*
 * Checks the order in which FontCache.FindFont looks for a font: the known paths first, then the
 * fontconfig lookup passed in as a delegate. Real files in a temporary folder stand for the fonts,
 * and the local FcMatch counts its calls.
 */
using Tornvik.Desktop.Rendering;
using Xunit;

namespace Tornvik.Desktop.Tests;

/// <summary>The font file lookup asks fontconfig only when no usual path holds the face.</summary>
public sealed class FontFindingTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-fonts-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    // known files present (by index), fontconfig's answer (a file made here, one missing, none), expected, fontconfig asked
    [InlineData(new[] { 0, 1 }, "made", "known0", false)]
    [InlineData(new[] { 1 }, "made", "known1", false)]
    [InlineData(new int[0], "made", "made", true)]
    [InlineData(new int[0], "missing", null, true)]
    [InlineData(new int[0], null, null, true)]
    public void Takes_the_first_usual_path_and_asks_fontconfig_only_without_one(int[] present, string? answer, string? expected, bool asked)
    {
        string[] known = [Path.Combine(_folder, "known0.ttf"), Path.Combine(_folder, "known1.ttf")];
        foreach (var i in present)
        {
            File.WriteAllText(known[i], "font");
        }

        // Exists in every row, so a result of "known1" shows that the known path was preferred
        // over a usable answer.
        var made = Path.Combine(_folder, "made.ttf");
        File.WriteAllText(made, "font");
        var calls = 0;
        string? FcMatch(string pattern)
        {
            calls++;
            Assert.Equal("sans", pattern);
            // "missing" names a file that is never created; FindFont has to notice that and return
            // null.
            return answer switch { "made" => made, "missing" => Path.Combine(_folder, "missing.ttf"), _ => null };
        }

        var found = FontCache.FindFont("sans", known, FcMatch);

        Assert.Equal(expected is null ? null : Path.Combine(_folder, expected + ".ttf"), found);
        // At most one call, even when the answer is of no use.
        Assert.Equal(asked ? 1 : 0, calls);
    }
}

/*
 * Fuzzes the scenario loader with example files damaged at a random byte. Each sample must either
 * be refused with a short ScenarioException message or give a scenario from which a SimulatedSite
 * can be built; any other exception fails the test.
 */
using System.Text;
using CsCheck;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Tests.Scenarios;

/// <summary>Damaged example scenarios: the loader refuses them in one line, or accepts one that builds its site.</summary>
public sealed class ScenarioFilePropertyTests
{
    /// <summary>
    /// Sorted, because the file system promises no order and a generated index should pick the same
    /// file everywhere.
    /// </summary>
    private static readonly byte[][] Examples = Directory.GetFiles(ScenarioLoaderTests.ScenariosFolder(), "*.json")
        .Order(StringComparer.Ordinal)
        .Select(File.ReadAllBytes)
        .ToArray();

    /// <summary>
    /// Invalid UTF-8, a lone surrogate escape, numbers at and beyond a double's range, and
    /// misplaced JSON tokens.
    /// </summary>
    private static readonly Gen<byte[]> Hostile = Gen.OneOf(
        Gen.Const(new byte[] { 0xFF }), Gen.Const(new byte[] { 0xED, 0xA0, 0x80 }), Gen.Const(new byte[] { 0x00 }),
        Gen.Const("\\ud800"u8.ToArray()), Gen.Const("1e308"u8.ToArray()), Gen.Const("1e999"u8.ToArray()),
        Gen.Const("\"x\""u8.ToArray()), Gen.Const("null"u8.ToArray()), Gen.Const("[["u8.ToArray()), Gen.Const("\n"u8.ToArray()),
        Gen.Byte.Array[1, 4]);

    /// <summary>
    /// Kinds: cut off at a byte, replace that byte, insert before it, or delete as many bytes as
    /// the piece has, clamped to the file's end.
    /// </summary>
    private static readonly Gen<byte[]> Damaged =
        from file in Gen.Int[0, Examples.Length - 1].Select(i => Examples[i])
        from kind in Gen.Int[0, 3]
        from at in Gen.Int[0, file.Length - 1]
        from piece in Hostile
        select kind switch
        {
            0 => file[..at],
            1 => [.. file[..at], .. piece, .. file[(at + 1)..]],
            2 => [.. file[..at], .. piece, .. file[at..]],
            _ => [.. file[..at], .. file[Math.Min(file.Length, at + piece.Length)..]],
        };

    [Fact]
    public void A_damaged_scenario_is_refused_in_one_short_line_or_accepted_and_usable()
    {
        Damaged.Sample(
            bytes =>
            {
                Scenario scenario;
                try
                {
                    scenario = ScenarioLoader.Parse(bytes, "fuzz.json");
                }
                catch (ScenarioException e)
                {
                    Assert.StartsWith("fuzz.json: ", e.Message);
                    Assert.DoesNotContain('\n', e.Message);
                    Assert.True(e.Message.Length < 300, e.Message);
                    return;
                }

                // Parsing alone is not enough: building the site must not throw either.
                _ = new SimulatedSite(scenario);
            },
            iter: 5000,
            print: bytes => Encoding.UTF8.GetString(bytes));
    }
}

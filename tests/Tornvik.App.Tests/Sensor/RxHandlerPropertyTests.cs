/*
 * Generates sensors and reply texts and checks that rxHandler and ReferenceReplyParser end with
 * the same tokens and the same fields. Well-formed replies are built from random values, then cut,
 * spliced or joined by a chain of mutations, and mixed with strings of loose fragments and
 * arbitrary text. Each check copies the sensor into the reference before calling rxHandler, since
 * the handler changes the sensor it is given. The handler parses only while waitingforresponse is
 * set, so the parsing tests set it first.
 */
using System.Text.RegularExpressions;
using CsCheck;
using Tornvik.Sensors;

namespace Tornvik.App.Tests.Sensor;

/// <summary>
/// The reply parser on random and mutated replies: it never throws, returns tokens in their order
/// and agrees field by field with a plain reading of the grammar.
/// </summary>
public sealed partial class RxHandlerPropertyTests
{
    private static readonly string[] Fragments =
    [
        "Y1.RAW=", "Y2.RAW=", "RX.RAW=", "RY.RAW=", "Battery=", ",STATUS=", "STATUS", "STATUS=0x", "Y.CALIBFACTORS=",
        "[", "]", ",", ":", ":1234:>>", ":Ok:", ":Nok:", "timeout", "<<0:1:25:", "<0:2:", "FFFF", "0", "8000", "G", " ",
    ];

    /// <summary>
    /// Covers values wrapped to 16 bits (70000 becomes "1170"), short lower-case ones, eight-digit
    /// ones that can be too wide for a short, and strings with signs, blanks or letters that are
    /// not hexadecimal.
    /// </summary>
    private static readonly Gen<string> HexValue = Gen.OneOf(
        Gen.Int[-40000, 70000].Select(v => ((ushort)(short)v).ToString("X4", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Int[0, 0xFFFF].Select(v => v.ToString("x", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Int.Select(v => v.ToString("X8", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.String[Gen.Char["0123456789abcdefABCDEFxg+-  "], 0, 10]);

    private static readonly Gen<string> Address = Gen.Int[0, 3].Select(i => new[] { "1", "2", "4", "T12345" }[i]);

    /// <summary>
    /// Calibration lists run from 0 to 45 values, on both sides of the 38 entries that the
    /// reference reads.
    /// </summary>
    private static readonly Gen<string> WellFormed = Gen.OneOf(
        Gen.Select(Address, HexValue, HexValue, (a, x1, x2) => $"<<0:{a}:25:Y1.RAW={x1},Y2.RAW={x2}:1234:>>"),
        Gen.Select(Address, HexValue, HexValue, (a, x, y) => $"<<0:{a}:25:RX.RAW={x},RY.RAW={y}:1234:>>"),
        Gen.Select(HexValue, Gen.String[Gen.Char["0x1"], 0, 4], (v, code) => $"<<0:1:25:Battery={v},STATUS={code}:1234:>>"),
        HexValue.Select(v => $"<<0:2:25:Battery={v}:1234:>>"),
        HexValue.Array[0, 45].Select(values => "<<0:1:25:Y.CALIBFACTORS=[" + string.Join(',', values) + "]:1234:>>"),
        Gen.Int[0, 4].Select(i => new[] { "<<0:1:25:Ok:1234:>>", "<<0:2:25:Nok:1234:>>", "timeout", "Error: timeout socket 1", string.Empty }[i]));

    private sealed record Mutation(int Kind, double Where, int Length, int Fragment);

    private static readonly Gen<Mutation> Mutations =
        Gen.Select(Gen.Int[0, 4], Gen.Double[0, 1], Gen.Int[0, 12], Gen.Int[0, Fragments.Length - 1], (k, w, l, f) => new Mutation(k, w, l, f));

    /// <summary>
    /// Where is a fraction of the current length, so one mutation fits a text of any size: 0.5 on
    /// "timeout" gives position 3, and kind 0 leaves "tim". For an empty text the position equals
    /// the length; the Math.Min calls and the last case's test keep that within bounds.
    /// </summary>
    private static string Apply(string text, Mutation m)
    {
        var at = (int)(m.Where * text.Length);
        return m.Kind switch
        {
            0 => text[..at],
            1 => text.Remove(at, Math.Min(m.Length, text.Length - at)),
            2 => text.Insert(at, Fragments[m.Fragment]),
            3 => text.Insert(at, text.Substring(at, Math.Min(m.Length, text.Length - at))),
            _ => at < text.Length ? text.Remove(at, 1).Insert(at, Fragments[m.Fragment][..1]) : text,
        };
    }

    /// <summary>
    /// Aggregate feeds each mutation the result of the one before. Joining two replies produces
    /// texts that hold several kinds, or the same kind twice.
    /// </summary>
    private static readonly Gen<string> Replies = Gen.OneOf(
        Gen.Select(WellFormed, Mutations.Array[0, 4], (text, ms) => ms.Aggregate(text, Apply)),
        Gen.Select(WellFormed, WellFormed, Mutations.Array[0, 2], (a, b, ms) => ms.Aggregate(a + b, Apply)),
        Gen.Int[0, Fragments.Length - 1].Array[0, 12].Select(parts => string.Concat(parts.Select(i => Fragments[i]))),
        Gen.String);

    private static readonly Gen<OrvantaSensor> Sensors = Gen.Select(
        Address, Gen.Bool, Gen.Bool, Gen.Int[0, 100], Gen.Bool, Gen.Short.Array[40],
        (address, hit, overflow, level, exampleTable, table) =>
        {
            // Overflow is set only together with a hit, as parsing never leaves overflow without
            // one.
            var s = new OrvantaSensor(address) { laserhit = hit, laserOverflow = hit && overflow, batterylevel = level };
            // The full name is needed because the generator field Replies hides the class of that
            // name here.
            var entries = exampleTable ? global::Tornvik.App.Tests.Sensor.Replies.ExampleTable().Select(v => (short)v).ToArray() : table;
            Array.Copy(entries, s.Linjarisering, Math.Min(entries.Length, 40));
            return s;
        });

    /// <summary>
    /// Every group is optional, so an empty result passes, but a repeated or misplaced token does
    /// not.
    /// </summary>
    [GeneratedRegex("^(LH,)?(Y,)?(R,)?(B,)?(C,)?(timeout,)?(Ok,)?(Nok,)?$")]
    private static partial Regex TokenSequence();

    [Fact]
    public void Any_reply_ends_in_tokens_in_order_and_agrees_with_the_plain_reading()
    {
        Gen.Select(Sensors, Replies).Sample((sensor, text) =>
        {
            // Taken before rxHandler runs, so that both parsers start from the same state.
            var reference = ReferenceReplyParser.From(sensor);
            sensor.waitingforresponse = true;

            var tokens = sensor.rxHandler(text);

            Assert.Matches(TokenSequence(), tokens);
            // The flag must be cleared even by a reply that cannot be parsed; otherwise the sensor
            // would refuse further commands.
            Assert.False(sensor.waitingforresponse);
            Assert.Equal(reference.Parse(text), tokens);
            reference.AssertSameAs(sensor);
        }, iter: 20000);
    }

    [Fact]
    public void With_no_command_outstanding_any_text_changes_nothing()
    {
        // The generated sensors leave waitingforresponse unset, so even a well-formed reply must
        // return "NW" and touch no compared field.
        Gen.Select(Sensors, Replies).Sample((sensor, text) =>
        {
            var before = ReferenceReplyParser.From(sensor);
            Assert.Equal("NW", sensor.rxHandler(text));
            before.AssertSameAs(sensor);
        }, iter: 2000);
    }

    [Fact]
    public void Huge_texts_are_parsed_to_their_end()
    {
        // Repeats one reply 200 to 2000 times before mutating it, so damage can fall anywhere in a
        // long text, including in the first copy, where the reference looks for its values.
        Gen.Select(WellFormed, Gen.Int[200, 2000], Mutations.Array[0, 3], (text, n, ms) => ms.Aggregate(string.Concat(Enumerable.Repeat(text, n)), Apply))
            .Sample(text =>
            {
                var sensor = new OrvantaSensor("2") { waitingforresponse = true };
                var reference = ReferenceReplyParser.From(sensor);
                Assert.Equal(reference.Parse(text), sensor.rxHandler(text));
                reference.AssertSameAs(sensor);
            }, iter: 50);
    }
}

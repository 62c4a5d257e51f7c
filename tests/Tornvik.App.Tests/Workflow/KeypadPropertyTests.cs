/*
 * Samples 1500 cases, each with a screen, a unit, a starting text and value, and up to 40 keys.
 * Run builds a fresh ModelFixture per case, puts the entry in its starting state and sends the
 * keys one by one through Press. Press notes text, value and warning count before the key, then
 * compares the outcome with rules worked out here independently of the model. State carries over
 * from key to key within a case, but not between cases.
 */
using System.Globalization;
using CsCheck;
using Tornvik.Platform.Logging;
using Tornvik.Workflow;

namespace Tornvik.App.Tests.Workflow;

/// <summary>Random key sequences on random entries: the model stays consistent and never throws.</summary>
public sealed class KeypadPropertyTests
{
    private static readonly string?[] StartTexts = [null, "", "0", "-0", "-", "500", "0.", "12345678", "9999"];

    /// <summary>
    /// Ranges include both ends, so keys -1 and 15 fall just outside the keypad. Text and value are
    /// drawn separately and may disagree. Values from 0 up are shifted by 10000, so 10500 becomes
    /// 500 mm.
    /// </summary>
    private static readonly Gen<Case> Cases =
        from screen in Gen.Int[0, 4]
        from unit in Gen.Int[0, 2]
        from value in Gen.Int[-3, 20000]
        from text in Gen.Int[0, StartTexts.Length - 1]
        from willClear in Gen.Bool
        from keys in Gen.Int[-1, 15].Array[0, 40]
        select new Case(screen, (LengthUnit)unit, value, StartTexts[text], willClear, keys);

    [Fact]
    public void AnyKeySequenceKeepsTheEntryConsistent() =>
        Cases.Sample(Run, iter: 1500, print: c => c.ToString());

    private static void Run(Case c)
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = c.Unit;
        InputScreen start = c.Screen < 4
            ? f.Screen((DisplayScreenId)(c.Screen + 1))
            : new DialInputScreen(DisplayScreenId.Dials9oclock, null);
        f.Enter(start, c.WillClear);
        start.DistanceString = c.Text;
        // -3 .. -1 stand for a value cleared by a restart.
        start.DistanceMm = c.Value < 0 ? double.NaN : c.Value - 10000;

        foreach (var raw in c.Keys)
        {
            Press(f, (NumpadButton)raw);
        }
    }

    private static void Press(ModelFixture f, NumpadButton key)
    {
        var model = f.Model;
        var active = model.ActiveScreen;
        // An accepted OK can lead to a screen without an entry, where each defined key must move
        // on.
        if (active is not InputScreen screen)
        {
            model.processNumpadButtonPressed(key);
            if (key is >= NumpadButton.ZERO and <= NumpadButton.OK)
            {
                Assert.NotSame(active, model.ActiveScreen);
            }

            return;
        }

        var defined = key is >= NumpadButton.ZERO and <= NumpadButton.OK;
        // The text the key really acts on: a pending clear empties it first, except for OK, which
        // accepts the text as it stands.
        var text = screen.willClearEntryIfNumpadButtonIsPressed && defined && key != NumpadButton.OK ? null : screen.DistanceString;
        var value = screen.DistanceMm;
        var warnings = f.Platform.LogSink.At(LogLevel.Warning).Count;

        model.processNumpadButtonPressed(key);

        var after = screen.DistanceString;
        if (!defined)
        {
            Assert.Same(screen, model.ActiveScreen);
            Assert.Equal(value, screen.DistanceMm);
            return;
        }

        Assert.Matches(@"^-?\d*(\.\d*)?$", after ?? string.Empty);
        Assert.False(screen.willClearEntryIfNumpadButtonIsPressed);

        // On null, "0" or "-0" a digit replaces instead of appending, so those texts are left out.
        // Growth depends on the value before the key, and a not-a-number value fails the
        // comparison and blocks it.
        if (key <= NumpadButton.NINE && text is not (null or "0" or "-0"))
        {
            var digit = ((int)key).ToString(CultureInfo.InvariantCulture);
            var mayGrow = value < screen.MaxValue() && text.Length < Model.NUMBER_MAXLENGTH;
            Assert.Equal(mayGrow ? text + digit : text, after);
        }

        // Holds after OK and refused digits too, so a text and value that started apart agree from
        // here on. Null, "" and "-" do not parse.
        if (double.TryParse(after, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var typed))
        {
            var mm = model.DisplayLenghtUnit == LengthUnit.IMPERIAL ? typed * 25.4 : typed;
            if (model.DisplayLenghtUnit == LengthUnit.IMPERIAL && screen is DialInputScreen)
            {
                mm /= 1000;
            }

            Assert.Equal(mm, screen.DistanceMm, 9);
            Assert.Equal(warnings, f.Platform.LogSink.At(LogLevel.Warning).Count);
        }
        else
        {
            // A failed parse keeps the previous value, not-a-number included.
            Assert.Equal(value, screen.DistanceMm);
            Assert.Equal(warnings + 1, f.Platform.LogSink.At(LogLevel.Warning).Count);
        }

        // Read after the key, because the key may have changed the value.
        var within = screen is DistanceInputScreen d ? model.distanceLimits(d).Contains(d.DistanceMm) : screen.DistanceMm >= screen.MinValue() && screen.DistanceMm <= screen.MaxValue();
        if (key == NumpadButton.OK)
        {
            // OK takes exactly the values it may be offered for.
            var acceptable = after is not (null or "" or "-") && within;
            Assert.Equal(acceptable, !ReferenceEquals(screen, model.ActiveScreen));
            if (acceptable)
            {
                Assert.True(screen.measurementTaken);
                return;
            }
        }

        Assert.Same(screen, model.ActiveScreen);
        Assert.Equal(after is not (null or "" or "-") && within, model.shouldDisplayNumpadOKButton());
        Assert.Contains(model.getUnitString(screen), model.getDistanceString(), StringComparison.Ordinal);
    }

    private sealed record Case(int Screen, LengthUnit Unit, int Value, string? Text, bool WillClear, int[] Keys)
    {
        /// <summary>
        /// The generated record text would show only the type name of the array. Undefined keys
        /// have an empty label and are printed as numbers.
        /// </summary>
        public override string ToString() =>
            $"screen {Screen}, {Unit}, value {Value}, text {Text ?? "null"}, clear {WillClear}, keys [{string.Join(' ', Keys.Select(k => Model.numpadButtonDisplay((NumpadButton)k) is { Length: > 0 } s ? s : k.ToString(CultureInfo.InvariantCulture)))}]";
    }
}

/*
 * Drives the headless program from the keypad distances through the machine card, the four
 * soft-foot screens and their overview back to the review, and checks the layout at each stop. The
 * walk is one chain: each screen is reached only by finishing the one before it, so its steps
 * cannot be reordered. The layout is judged from the widgets the UI root reports as drawn, with
 * text measured by font rather than by its label's box, since a label's box may be larger or
 * smaller than its letters.
 */
using System.Globalization;
using PdfSharp.Drawing;
using Tornvik.Desktop.Reports;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Simulation.Rig;
using Tornvik.Ui.Records;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

// The machine card and the soft-foot screens: their widgets apart, and inside each card the text as
// drawn (measured in the program's font) clear of the pictures and of the other texts.
public sealed partial class MeasurementSceneTests
{
    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(16f / 10f)]
    [InlineData(4f / 3f)]
    public void The_machine_card_and_the_soft_foot_screens_keep_their_parts_apart_and_one_primary_button(float aspect)
    {
        Build(Within, aspect);
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected() && _engine.getLaserHitM() && _engine.getLaserHitS(), 60), "the kit did not connect with both hits");
        _p.RunFor(1.1);
        TapShown(_main.yellowTapeMeasure!);
        var d = _rig.Distances;
        // The distances are typed in the order in which the program asks for them, as whole
        // millimetres; the invariant culture keeps the digits the same on every machine.
        foreach (var (screen, mm) in new[] { (DisplayScreenId.S2M, d.SensorToSensor), (DisplayScreenId.C2M, d.CouplingToSensor), (DisplayScreenId.M2F, d.SensorToFrontFoot), (DisplayScreenId.F2F, d.FrontToRearFoot) })
        {
            AwaitKeypad(screen);
            Type(mm.ToString("0", CultureInfo.InvariantCulture));
            TapShown(_main.checkmarkButton!);
        }

        // Waiting for the keyboard as well as the screen matters because the name shown is later
        // accepted with Enter.
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.MachineName && _p.Keyboard.IsTakingKeys, 10));
        _p.RunFor(1);
        // Each coupling chosen in turn, and the spacer's row with it.
        foreach (var chip in new[] { "Short Flexible Chip", "Spacer Chip" })
        {
            Tap(chip);
            _p.Step();
            AssertApart("the machine card with " + chip);
            AssertInkApart("the machine card with " + chip, _main.GetComponent<MachineCard>()!.View.Card);
            AssertAtMostOnePrimary("the machine card");
        }

        _p.Keyboard.Enter();
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.Review && _main.laserAdjusted, 900));
        _p.RunFor(2);

        // A loose foot 2, so that the boxes show both classes.
        _rig.TurnShaftsTo(0);
        // 0.3 mm is well beyond the 0.06 mm limit, while the other three feet have no gap set.
        _rig.SetSoftFootGap(FootPosition.FrontNear, 0.3);
        TapShown(_main.softfootButton!);
        // Indexed by the screen's foot number less one: foot 2 is entry 1, FrontNear, the foot
        // given the gap above.
        var rigFoot = new[] { FootPosition.RearNear, FootPosition.FrontNear, FootPosition.FrontFar, FootPosition.RearFar };
        for (var foot = 1; foot <= 4; foot++)
        {
            // The active foot alone is not enough: the label holds dashes until the foot has a
            // value, and the bolt must not be loosened before that.
            Assert.True(_p.RunUntil(() => _engine.activefoot == foot && !_main.SoftfootLabel!.Text.Contains("--", StringComparison.Ordinal), 8), $"foot {foot} shows no value");
            _rig.LoosenFoot(rigFoot[foot - 1]);
            // Long enough for the loosened level to be taken, and for the guide, which follows the
            // first value by half a second.
            _p.RunFor(8);
            _rig.TightenFoot(rigFoot[foot - 1]);
            _p.RunFor(2);
            var screen = "soft foot " + foot;
            Assert.True(_main.SoftGuideRight!.ActiveSelf, "no guide on " + screen);
            AssertApart(screen);
            AssertInkApart(screen, _main.SoftfootValue!, _main.softfootPanel!, _main.SoftGuideRight);
            AssertAtMostOnePrimary(screen);
            AssertNothingOnTheKeyLine(screen);
            // After foot 4 the same button leads to the overview.
            Tap("Softfoot Next");
        }

        _p.RunFor(2);
        Assert.True(_main.SoftfootFinishedButton!.ActiveInHierarchy);
        AssertApart("the soft-foot overview");
        AssertInkApart("the soft-foot overview", _main.softfootPanel!, _main.Softfoot1Button!, _main.Softfoot2Button!, _main.Softfoot3Button!, _main.Softfoot4Button!);
        // Stricter than the check on the feet: exactly this one button must be primary, so having
        // none fails too.
        Assert.Equal(["SoftfootFinishedButton"], Primaries());
        AssertNothingOnTheKeyLine("the soft-foot overview");

        TapShown(_main.SoftfootFinishedButton);
        _p.RunFor(3.2);
        Assert.Equal(DisplayScreenId.Review, _main.ActiveId);
        Assert.True(_main.SoftfootDoneSymbol!.ActiveInHierarchy);
        AssertApart("the review with the soft-foot mark");
        AssertInkApart("the review with the soft-foot mark", _main.startMenuPanel!, _main.softfootButton!);
        AssertNothingOnTheKeyLine("the review with the soft-foot mark");
    }

    // The names of the filled blue buttons drawn on the screen.
    private List<string> Primaries()
    {
        var ui = _p.Scene.FindComponents<UiRoot>()[0];
        var view = new UiRect(0f, 0f, ui.VirtualWidth, UiRoot.VirtualHeight);
        var drawn = new List<Widget>();
        ui.CollectDrawn(drawn);
        // A panel counts only if its own object carries a button and it overlaps the virtual
        // screen, so one parked outside the picture is left out.
        return [.. drawn.OfType<PanelWidget>()
            .Where(p => p.FinalAlpha > 0f && p.Color == UiColors.Blue && p.SceneObject.GetComponent<Button>() is not null && Overlap(p.ScreenRect, view))
            .Select(p => p.SceneObject.Name)];
    }

    private void AssertAtMostOnePrimary(string screen)
    {
        var primaries = Primaries();
        Assert.True(primaries.Count <= 1, $"on {screen} more than one primary button: {string.Join(", ", primaries)}");
    }

    // Under each card, no drawn text's ink overlaps a drawn picture or another text's ink.
    private void AssertInkApart(string screen, params SceneObject[] cards)
    {
        Assert.True(ReportFonts.EnsureInstalled(), "no TrueType font to measure the texts with");
        var ui = _p.Scene.FindComponents<UiRoot>()[0];
        var drawn = new List<Widget>();
        ui.CollectDrawn(drawn);
        using var measure = XGraphics.CreateMeasureContext(new XSize(4000, 4000), XGraphicsUnit.Point, XPageDirection.Downwards);
        foreach (var card in cards)
        {
            var mine = drawn.Where(w => w.FinalAlpha > 0f && Under(w.SceneObject, card)).ToList();
            // A label with several lines gives one rectangle per line, all under the label's name.
            var inks = mine.OfType<Label>().Where(l => l.Text.Length > 0).SelectMany(l => Ink(ui, l, measure).Select(r => (l.SceneObject.Name, Rect: r))).ToList();
            var pictures = mine.OfType<Sprite>().Select(s => (s.SceneObject.Name, Rect: s.ScreenRect)).ToList();
            // Each ink is compared with the later inks and with every picture: for texts A and B
            // and picture P that is A-B, A-P and B-P. Pictures are not compared with each other,
            // and equal names are skipped because the lines of one label share theirs.
            var clashes = inks.SelectMany((a, i) => inks.Skip(i + 1).Where(b => b.Name != a.Name).Concat(pictures)
                    .Where(b => Overlap(a.Rect, b.Rect))
                    .Select(b => $"{a.Name} {a.Rect.Round(0)} and {b.Name} {b.Rect.Round(0)}"))
                .ToList();
            Assert.True(clashes.Count == 0, $"on {screen} in {card.Name}: {string.Join("; ", clashes)}");
        }
    }

    // Each line's ink as the renderer places it: the block of lines centred in the label's box, a
    // line as wide as the font measures it and aligned across the box; vertically the letters'
    // band (from the capitals' top to the descenders) of each line.
    private static IEnumerable<UiRect> Ink(UiRoot ui, Label l, XGraphics measure)
    {
        var g = ui.GeometryOf(l);
        var size = l.FontSize * g.Scale;
        var font = DrawnText.Font(size, l.Bold);
        var lineHeight = size * Label.LineSpacing;
        var lines = l.Text.Split('\n');
        // If the size were 20, the line height 24 and the box 100 high, two lines would make a
        // block of 48: 26 to centre it, plus 2 for half the spare line space, puts the top 28
        // below the box's top. A block taller than its box starts above it, so overflowing text is
        // still caught.
        var top = g.Rect.Top + ((g.Rect.Height - (lineHeight * lines.Length)) / 2f) + ((lineHeight - size) / 2f);
        for (var i = 0; i < lines.Length; i++)
        {
            var width = (float)measure.MeasureString(lines[i], font).Width;
            // Text wider than its box runs out on the side away from its alignment, or on both
            // sides when centred.
            var x = l.Alignment switch
            {
                TextAlignment.Left => g.Rect.Left,
                TextAlignment.Right => g.Rect.Right - width,
                _ => g.Rect.Left + ((g.Rect.Width - width) / 2f),
            };
            // With the same numbers the first band runs from 31 to 47 below the box's top and the
            // second from 55 to 71.
            yield return new UiRect(x, top + (i * lineHeight) + (0.15f * size), width, 0.8f * size);
        }
    }
}

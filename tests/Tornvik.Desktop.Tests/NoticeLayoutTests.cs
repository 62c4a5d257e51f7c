using PdfSharp.Drawing;
using Tornvik.Desktop.Reports;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Ui;
using Tornvik.Ui.Records;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

// Where the notice, the review's way to the start screen, the tolerance pop-up and the rig panel lie.
public sealed partial class MeasurementSceneTests
{
    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(16f / 10f)]
    [InlineData(4f / 3f)]
    public void The_notice_holds_its_longest_text_the_pop_ups_fit_the_window_and_the_rig_panel_leaves_the_cards_free(float aspect)
    {
        Build(Within, aspect);
        var ui = _p.Scene.FindComponents<UiRoot>()[0];
        var view = new UiRect(0f, 0f, ui.VirtualWidth, UiRoot.VirtualHeight);
        var panel = _p.Scene.Find("Rig Panel")!;
        panel.SetActive(true);
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected() && _engine.getLaserHitM() && _engine.getLaserHitS(), 60));
        _p.RunFor(2.5);
        AssertClear(panel, RectOf(_main.startMenuPanel!), "the rig panel on the start screen");
        Assert.True(Inside(RectOf(panel), view), "the rig panel runs out of the window");

        // The longest notices, with a folder name as long as a user's may be, each line measured in the real font.
        var folder = "/home/maintenance-technician/.local/share/tornvik/plant-north/line-3";
        var texts = new[]
        {
            RecordKeeper.SaveText(RecordProblem.DiskFull, folder),
            RecordKeeper.OpeningText(new RecordStoreOpening(null, "x", null, RecordProblem.InUse), folder),
            RecordKeeper.OpeningText(new RecordStoreOpening(null, "x", null, RecordProblem.Newer), folder),
        };
        Assert.True(ReportFonts.EnsureInstalled(), "no TrueType sans-serif font");
        var label = _main.noticeLabel!;
        using var measure = XGraphics.CreateMeasureContext(new XSize(2000, 2000), XGraphicsUnit.Point, XPageDirection.Downwards);
        var font = DrawnText.Font(label.FontSize);
        foreach (var text in texts)
        {
            label.Text = RecordTexts.WrapWords(text, Main.NoticeLineLength);
            _main.noticeCard!.SetActive(true);
            var card = RectOf(_main.noticeCard);
            Assert.True(Inside(card, view), $"the notice {card.Round(0)} runs out of the window");
            Assert.True(Inside(RectOf(label.SceneObject), card), "the notice's text runs out of its card");
            Assert.True(label.LayoutHeight <= label.Height, $"{label.LineCount} lines do not fit the notice's text box");
            foreach (var line in label.Text.Split('\n'))
            {
                var width = measure.MeasureString(line, font).Width;
                Assert.True(width <= label.Width, $"\"{line}\" is {width:0} wide, its box {label.Width}");
            }

            Assert.False(Overlap(RectOf(label.SceneObject), RectOf(_p.Scene.Find("Records Notice OK")!)), "the text runs into OK");
        }

        _main.noticeCard!.SetActive(false);

        // The drawer, and over it the tolerance pop-up, which holds the drawer's Close behind its shade.
        panel.SetActive(false);
        TapShown(_main.settingsButton!);
        _p.RunFor(1.1);
        AssertApartWithin(_main.settingsDrawer!.SceneObject, "the settings drawer");
        Tap("Records Settings Line");
        Assert.True(_main.GetComponent<TolerancePopup>()!.View.Panel.ActiveInHierarchy);
        Assert.True(Inside(RectOf(_main.GetComponent<TolerancePopup>()!.View.Panel), view), "the tolerance pop-up runs out of the window");
        var close = RectOf(_p.Scene.Find("Close Settings")!);
        var pointer = new UiPointer(_p.Scene);
        var at = new System.Numerics.Vector2(close.X + (close.Width / 2f), close.Y + (close.Height / 2f));
        pointer.Press(at);
        Assert.Equal("Records Settings Shade", pointer.Release(at)?.SceneObject.Name);
        Tap("Close Records Settings");
        Tap("Close Settings");
        _p.RunFor(1.1);
        panel.SetActive(true);

        // The review with its way to the start screen, the rig panel beside the card.
        EnterTheSetUp();
        Assert.True(_main.returnToStartButton!.ActiveInHierarchy);
        AssertClear(panel, RectOf(_main.startMenuPanel!), "the rig panel on the review");
        panel.SetActive(false);
        AssertApart("Review");
        AssertNothingOnTheKeyLine("Review");
        panel.SetActive(true);
        TakeReadings(middleAtSix: false, onSampleButton: screen =>
        {
            _p.Step();
            foreach (var o in new[] { _main.samplePanel!, _main.reviewButtonSample!.SceneObject })
            {
                AssertClear(panel, RectOf(o), $"the rig panel on {screen} over {o.Name}");
            }
        });
        _p.Step();
        Assert.Equal(DisplayScreenId.Result, _main.ActiveId);
        AssertClear(panel, RectOf(_main.resultPanel!), "the rig panel on the result");
    }

    // What an overlay (the drawer) draws lies inside it and in the window, and its shapes (rows,
    // buttons, pictures) lie apart or one inside another; what it covers does not count.
    private void AssertApartWithin(Platform.Scenes.SceneObject overlay, string what)
    {
        var ui = _p.Scene.FindComponents<UiRoot>()[0];
        ui.Layout();
        var outer = RectOf(overlay);
        var view = new UiRect(0f, 0f, ui.VirtualWidth, UiRoot.VirtualHeight);
        var drawn = new List<Widget>();
        ui.CollectDrawn(drawn);
        var parts = drawn.Where(w => w.SceneObject != overlay && Under(w.SceneObject, overlay) && w.FinalAlpha > 0f)
            .Select(w => (w.SceneObject, Group: TopLevel(w.SceneObject, overlay), Rect: w.ScreenRect)).ToList();
        Assert.NotEmpty(parts);
        foreach (var (o, _, r) in parts)
        {
            Assert.True(Inside(r, Clip(outer, view)), $"{o.Name} {r.Round(0)} runs out of {what} or the window");
        }

        // A text's box is wider than its ink: texts are held inside the overlay, the shapes apart.
        var shapes = parts.Where(p => p.SceneObject.GetComponent<Label>() is null).ToList();
        var clashes = shapes.SelectMany((a, i) => shapes.Skip(i + 1)
                .Where(b => a.Group != b.Group && Overlap(a.Rect, b.Rect) && !Inside(a.Rect, b.Rect) && !Inside(b.Rect, a.Rect))
                .Select(b => $"{a.SceneObject.Name} {a.Rect.Round(0)} and {b.SceneObject.Name} {b.Rect.Round(0)}"))
            .ToList();
        Assert.True(clashes.Count == 0, $"in {what} at {ui.VirtualWidth:0} wide: {string.Join("; ", clashes)}");
    }
}

using System.Numerics;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Ui;
using Tornvik.Ui.Records;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

// Where the widgets of each screen lie against the machine in the 3D view and against each other.
public sealed partial class MeasurementSceneTests
{
    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(16f / 10f)]
    [InlineData(4f / 3f)]
    public void The_cards_leave_the_machine_in_sight_where_it_shows_what_to_do_and_nothing_covers_the_key_line(float aspect)
    {
        Build(Within, aspect);
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected() && _engine.getLaserHitM() && _engine.getLaserHitS(), 60), "the kit did not connect with both hits");
        _p.RunFor(2.5);

        // Start: the lights stay up, above the machine.
        Assert.True(_main.stopSigns!.ActiveSelf);
        AssertClear(_main.stopSigns, MachineBounds(_machine.Root), "the lights on the start screen");
        AssertNothingOnTheKeyLine("Start");

        EnterTheSetUp();
        AssertClear(_main.SMValues!, MachineBounds(_machine.Root), "the live values on the review");
        AssertNothingOnTheKeyLine("Review");
        AssertApart("Review");
        AssertTheLasersNoticeFits("Review");

        TakeReadings(middleAtSix: false, onSampleButton: screen =>
        {
            AssertNothingOnTheKeyLine(screen.ToString());
            AssertClear(_main.SMValues!, MachineBounds(_machine.Root), "the live values on " + screen);
            AssertApart(screen.ToString());
            AssertTheLasersNoticeFits(screen.ToString());
        });

        // The result screens: once the camera has turned, the motor, its feet with the shim stacks
        // and the coupling are beside the card, not under it.
        foreach (var (screen, card, next) in new[]
        {
            (DisplayScreenId.Result, _main.resultPanel!, _main.yellowShimsButton!.ActiveSelf ? _main.yellowShimsButton : _main.whiteShimsButton!),
            (DisplayScreenId.Shims, _main.shimsPanel!, _main.yellowAdjustMotorButton!),
            (DisplayScreenId.Alignment, _main.alignmentPanel!, null),
        })
        {
            Assert.Equal(screen, _main.ActiveId);
            _p.RunFor(3);
            AssertClear(card, MotorBounds(), "the card of " + screen);
            var (motor, width) = (MotorBounds(), _p.Scene.FindComponents<UiRoot>()[0].VirtualWidth);
            Assert.True(Inside(motor, new UiRect(0f, HeaderWidgets.BarHeight, width, UiRoot.VirtualHeight - HeaderWidgets.BarHeight)), $"on {screen} the motor and coupling {motor.Round(0)} run out of the view {width:0} wide");
            // The lines under the card: the tolerance applied and, once a report is written, its file.
            foreach (var line in new[] { _main.GetComponent<ResultRecordLine>()!.View.ToleranceLine, _main.GetComponent<ResultRecordLine>()!.View.RecordLine })
            {
                var shown = line.SceneObject.ActiveSelf;
                line.SceneObject.SetActive(true);
                AssertClear(card, RectOf(line.SceneObject), line.SceneObject.Name + " on " + screen);
                line.SceneObject.SetActive(shown);
            }

            AssertNothingOnTheKeyLine(screen.ToString());
            AssertApart(screen.ToString());
            AssertTheCardHoldsItsTexts(card, screen.ToString());
            if (screen == DisplayScreenId.Alignment)
            {
                AssertTheFootArrowsAreInSight(card);
            }

            if (next is not null)
            {
                TapShown(next);
            }
        }
    }

    [Theory]
    [InlineData(16f / 9f)]
    [InlineData(4f / 3f)]
    public void The_plan_card_and_the_bound_feet_buttons_lie_apart_from_the_screen_cards(float aspect)
    {
        Build(File.ReadAllText(Path.Combine(RepositoryRoot(), "scenarios", "thermal-target.json")), aspect);
        EnterTheSetUp();
        TakeReadings(middleAtSix: false);
        var width = _p.Scene.FindComponents<UiRoot>()[0].VirtualWidth;
        var view = new UiRect(0f, HeaderWidgets.BarHeight, width, UiRoot.VirtualHeight - HeaderWidgets.BarHeight);

        // The result against the target shares the readings card at the right: nothing lies over it.
        _p.RunFor(3);
        Assert.Equal(DisplayScreenId.Result, _main.ActiveId);
        Assert.StartsWith("Against the target:", _main.GetComponent<Ui.Methods.MethodScreens>()!.TargetText, StringComparison.Ordinal);
        AssertApart("Result");
        AssertTheCardHoldsItsTexts(_p.Scene.Find("methodResultCard")!, "Result");
        TapShown(_main.yellowShimsButton!.ActiveSelf ? _main.yellowShimsButton : _main.whiteShimsButton!);
        foreach (var (screen, next) in new[]
        {
            (DisplayScreenId.Shims, _main.yellowAdjustMotorButton!),
            (DisplayScreenId.Alignment, null),
        })
        {
            Assert.Equal(screen, _main.ActiveId);
            if (screen == DisplayScreenId.Shims)
            {
                // Both pairs given a limit in mm, so that their − and + show too, and a plan of a few lines.
                while (_main.corrections.Front != Ui.Corrections.PairBinding.WithinLimit)
                {
                    TapShown(_main.frontBindingButton!);
                }

                while (_main.corrections.Rear != Ui.Corrections.PairBinding.WithinLimit)
                {
                    TapShown(_main.rearBindingButton!);
                }

                Assert.True(_main.frontLimitLessButton!.ActiveInHierarchy && _main.rearLimitMoreButton!.ActiveInHierarchy);
            }

            _p.RunFor(3);
            Assert.True(_main.correctionsCard!.ActiveSelf, "no plan card on " + screen);
            var shown = new[] { _main.correctionsCard, _main.frontBindingButton!, _main.rearBindingButton!, _main.stationaryMoveButton!, _main.frontLimitLessButton!, _main.frontLimitMoreButton!, _main.rearLimitLessButton!, _main.rearLimitMoreButton! }
                .Where(o => o.ActiveInHierarchy).ToList();
            foreach (var o in shown)
            {
                Assert.True(Inside(RectOf(o), view), $"on {screen} at {width:0} wide {o.Name} {RectOf(o).Round(0)} runs out of the view");
            }

            AssertApart(screen.ToString());
            AssertTheCardHoldsItsTexts(_main.correctionsCard, screen.ToString());
            if (next is not null)
            {
                TapShown(next);
            }
        }
    }

    // The lasers notice in each of its texts, with the lights up as they are when a beam is off: it
    // touches no other drawn widget, holds its text and button apart, and leaves the motor, the
    // coupling and the sensors in sight.
    private void AssertTheLasersNoticeFits(string screen)
    {
        var (notice, label, button) = (_main.lasersNotice!, _main.lasersNoticeLabel!, _main.adjustLasersButton!);
        var saved = (notice.ActiveSelf, label.Text, button.ActiveSelf, _main.stopSigns!.ActiveSelf);
        notice.SetActive(true);
        _main.stopSigns.SetActive(true);
        _p.Step();
        var ui = _p.Scene.FindComponents<UiRoot>()[0];
        var sight = MachineBounds([_machine.MovableMachine, _machine.Coupling, _machine.RotatingShaft, _machine.RotatingGhost]);
        foreach (var (text, withButton) in new[] { (Main.AdjustingLasersText, false), (Main.LasersNotAdjustedText, true), (Main.AdjustmentFailedText, true) })
        {
            label.Text = Main.NoticeLines(text);
            button.SetActive(withButton);
            var card = RectOf(notice);
            var what = $"the notice \"{text}\" on {screen}";
            AssertClear(notice, sight, what);
            var drawn = new List<Widget>();
            ui.CollectDrawn(drawn);
            var under = drawn.Where(w => !Under(w.SceneObject, notice) && w.FinalAlpha > 0f && Overlap(w.ScreenRect, card)).Select(w => w.SceneObject.Name).ToList();
            Assert.True(under.Count == 0, $"{what} {card.Round(0)} covers {string.Join(", ", under)}");
            Assert.True(Inside(RectOf(label.SceneObject), card) && Inside(RectOf(button), card), what + ": its text or button sticks out of the card");
            Assert.False(Overlap(RectOf(label.SceneObject), RectOf(button)), what + ": the text runs into the button");
        }

        notice.SetActive(saved.Item1);
        label.Text = saved.Text;
        button.SetActive(saved.Item3);
        _main.stopSigns.SetActive(saved.Item4);
    }

    // Every text of a card lies inside it (the live words, the shims' steps).
    private static void AssertTheCardHoldsItsTexts(SceneObject card, string screen)
    {
        var box = RectOf(card);
        var outside = card.GetComponentsInChildren<Label>(includeInactive: true).Where(l => !Inside(RectOf(l.SceneObject), box)).Select(l => $"{l.SceneObject.Name} {RectOf(l.SceneObject).Round(0)}").ToList();
        Assert.True(outside.Count == 0, $"on {screen} out of the card {box.Round(0)}: {string.Join(", ", outside)}");
    }

    // The arrows at the feet, every size and way, flat and upright: beside the card and in the view.
    private void AssertTheFootArrowsAreInSight(SceneObject card)
    {
        var arrows = _machine.FrontArrows.All.Concat(_machine.RearArrows.All).ToList();
        var shown = arrows.Select(a => a.ActiveSelf).ToList();
        var vertical = _machine.ArrowsVertical;
        var width = _p.Scene.FindComponents<UiRoot>()[0].VirtualWidth;
        foreach (var plane in new[] { false, true })
        {
            _machine.ShowArrowPlane(plane);
            arrows.ForEach(a => a.SetActive(true));
            var bounds = MachineBounds([.. arrows]);
            AssertClear(card, bounds, $"the {(plane ? "upright" : "flat")} arrows at the feet");
            Assert.True(Inside(bounds, new UiRect(0f, HeaderWidgets.BarHeight, width, UiRoot.VirtualHeight - HeaderWidgets.BarHeight)), $"the {(plane ? "upright" : "flat")} arrows {bounds.Round(0)} run out of the view");
        }

        _machine.ShowArrowPlane(vertical);
        for (var i = 0; i < arrows.Count; i++)
        {
            arrows[i].SetActive(shown[i]);
        }
    }

    // No two of the screen's drawn widgets overlap in part: one lies inside the other (a button on
    // its card, a text on the header) or they lie apart. What is off the screen does not count, nor
    // how the texts of one card sit together (their boxes are wider than what they draw).
    private void AssertApart(string screen)
    {
        var ui = _p.Scene.FindComponents<UiRoot>()[0];
        ui.Layout();
        var view = new UiRect(0f, 0f, ui.VirtualWidth, UiRoot.VirtualHeight);
        var drawn = new List<Widget>();
        ui.CollectDrawn(drawn);
        var shown = drawn.Where(w => w.FinalAlpha > 0f && Overlap(w.ScreenRect, view))
            .Select(w => (w.SceneObject, Group: TopLevel(w.SceneObject, ui.SceneObject), Rect: Clip(w.ScreenRect, view))).ToList();
        var clashes = shown.SelectMany((a, i) => shown.Skip(i + 1)
                .Where(b => Overlap(a.Rect, b.Rect) && !Inside(a.Rect, b.Rect) && !Inside(b.Rect, a.Rect))
                .Where(b => a.Group != b.Group)
                .Select(b => $"{a.SceneObject.Name} {a.Rect.Round(0)} and {b.SceneObject.Name} {b.Rect.Round(0)}"))
            .ToList();
        Assert.True(clashes.Count == 0, $"on {screen} at {ui.VirtualWidth:0} wide: {string.Join("; ", clashes)}");
    }

    private static SceneObject TopLevel(SceneObject o, SceneObject root)
    {
        while (o.Parent is not null && o.Parent != root)
        {
            o = o.Parent;
        }

        return o;
    }

    private static UiRect Clip(UiRect r, UiRect to)
    {
        var (left, top) = (MathF.Max(r.Left, to.Left), MathF.Max(r.Top, to.Top));
        return new UiRect(left, top, MathF.Min(r.Right, to.Right) - left, MathF.Min(r.Bottom, to.Bottom) - top);
    }

    private static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Inside(UiRect inner, UiRect outer) =>
        inner.Left >= outer.Left && inner.Right <= outer.Right && inner.Top >= outer.Top && inner.Bottom <= outer.Bottom;

    // The screen rectangle (virtual units) of what the renderers below the roots draw, as the camera sees it now.
    private UiRect MachineBounds(params SceneObject[] roots)
    {
        var ui = _p.Scene.FindComponents<UiRoot>()[0];
        var camera = _main.GetComponent<Platform.Cameras.Camera>()!;
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var r in roots.SelectMany(o => o.GetComponentsInChildren<MeshRenderer>(includeInactive: false)).Where(r => r.IsVisible))
        {
            var m = r.MeshToWorld;
            foreach (var v in r.DrawnMesh!.Vertices)
            {
                var (ndc, depth) = camera.WorldToViewport(m.MultiplyPoint3x4(v));
                Assert.True(depth > 0f, r.SceneObject.Name + " is behind the camera");
                var p = new Vector2((ndc.X + 1f) / 2f * ui.VirtualWidth, (1f - ndc.Y) / 2f * UiRoot.VirtualHeight);
                (min, max) = (Vector2.Min(min, p), Vector2.Max(max, p));
            }
        }

        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private UiRect MotorBounds() =>
        MachineBounds([_machine.MovableMachine, _machine.Coupling, .. Enumerable.Range(1, 4).Select(_machine.ShimPack)]);

    private static UiRect RectOf(SceneObject o)
    {
        var w = o.GetComponent<Widget>()!;
        w.Root!.Layout();
        return w.ScreenRect;
    }

    private static void AssertClear(SceneObject widget, UiRect bounds, string what)
    {
        var w = widget.GetComponent<Widget>()!;
        w.Root!.Layout();
        var r = w.ScreenRect;
        Assert.True(!Overlap(r, bounds), $"{what} {r.Round(0)} covers the machine {bounds.Round(0)}");
    }

    // No drawn widget but the line itself touches the line of the simulated kit's keys at the bottom.
    private void AssertNothingOnTheKeyLine(string screen)
    {
        var ui = _p.Scene.FindComponents<UiRoot>()[0];
        var line = _p.Scene.Find(ProgramScene.HelpLineName)!.GetComponent<Label>()!;
        var drawn = new List<Widget>();
        ui.CollectDrawn(drawn);
        Assert.Contains(line, drawn);
        var on = drawn.Where(w => w != line && w.FinalAlpha > 0f && Overlap(w.ScreenRect, line.ScreenRect)).Select(w => w.SceneObject.Name).ToList();
        Assert.True(on.Count == 0, $"on {screen}, over the key line: {string.Join(", ", on)}");
    }

    private static bool Overlap(UiRect a, UiRect b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;
}

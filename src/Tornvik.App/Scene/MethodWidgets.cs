using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui.Methods;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The widgets of the measurement methods: the method choice on the review, the dial of the
/// free-angle and sweep screens with its status card and the sweep's button, and the result
/// screen's card of the method, the uncertainty and the repeatability check.
/// </summary>
public static class MethodWidgets
{
    public const int Depth = 22;

    private const float Top = HeaderWidgets.BarHeight + 76f + 56f + 16f;

    /// <summary>Builds the widgets under <paramref name="root"/>; add the component with <see cref="AddTo"/>.</summary>
    public static MethodScreens.Widgets Build(SceneObject root)
    {
        var choice = Card(root, "methodChoiceCard", 300, 236, Depth);
        Anchor(choice.SceneObject, RectPoint.TopRight, new Vector2(-24f - 150f, -Top - 118f));
        var c = choice.SceneObject;
        Text(c, "Method Caption", "READINGS", 16f, UiColors.Muted, Depth + 1, 0f, 92f, 260, bold: true, align: TextAlignment.Left);
        var (clock, clockCheck) = Chip(c, "methodClockChip", "Clock: 9, 12, 3 o'clock", 48f);
        var (free, freeCheck) = Chip(c, "methodFreeChip", "Free angles", -8f);
        var (sweep, sweepCheck) = Chip(c, "methodSweepChip", "Sweep", -64f);
        c.SetActive(false);

        const float size = (2 * MethodScreens.DialRadius) + 24f;
        var dial = Card(root, "methodDialCard", (int)size + 16, (int)size + 48, Depth);
        Anchor(dial.SceneObject, RectPoint.TopRight, new Vector2(-24f - ((size + 16f) / 2f), -Top - ((size + 48f) / 2f)));
        var d = dial.SceneObject;
        var circle = Line(d, "methodDialCircle", UiColors.Rule, 2f, 0f, size);
        var points = new List<Vector2>(73);
        for (var a = 0; a <= 360; a += 5)
        {
            points.Add(MethodScreens.OnDial(a, MethodScreens.DialRadius));
        }

        circle.SetPoints(points);
        // A widget's points are joined by a line: one widget a dot.
        foreach (var tick in (ReadOnlySpan<int>)[0, 90, 180, -90])
        {
            Line(d, "methodDialTick " + tick, UiColors.Muted, 0f, 10f, size).SetPoints([MethodScreens.OnDial(tick, MethodScreens.DialRadius)]);
        }

        var arc = Line(d, "methodDialArc", UiColors.Green, 8f, 0f, size);
        var taken = new[] { Line(d, "methodDialTaken 1", UiColors.Blue, 0f, 16f, size), Line(d, "methodDialTaken 2", UiColors.Blue, 0f, 16f, size), Line(d, "methodDialTaken 3", UiColors.Blue, 0f, 16f, size) };
        var needle = Line(d, "methodDialNeedle", UiColors.Ink, 4f, 0f, size);
        var best = Line(d, "methodDialBest", UiColors.Amber, 0f, 18f, size);
        Text(d, "Dial Twelve", "12", 14f, UiColors.Muted, Depth + 2, 0f, 12f + MethodScreens.DialRadius - 20f, 40);
        var caption = Text(d, "methodDialCaption", "", 16f, UiColors.Ink, Depth + 2, 0f, -(size / 2f) - 8f, (int)size, bold: true);
        d.SetActive(false);

        var button = PrimaryButton(root, "methodSweepButton", MethodScreens.StartSweepText, 300, 64, Depth + 1);
        Anchor(button, RectPoint.BottomRight, new Vector2(-24f - 150f, 24f + 32f));
        var buttonText = button.FindDescendant("methodSweepButton Text")!.GetComponent<Label>()!;
        button.SetActive(false);

        var status = Card(root, "methodStatusCard", 560, 64, Depth);
        Anchor(status.SceneObject, RectPoint.Bottom, new Vector2(0f, 24f + 104f + 12f + 32f));
        var statusText = Text(status.SceneObject, "methodStatusLabel", "", 18f, UiColors.Ink, Depth + 1, 0f, 0f, 520);
        status.SceneObject.SetActive(false);

        // Right of the result card at every width from 4:3: 330 wide, its lines in the top-left corners of their slots.
        const int w = 330, h = 430;
        var result = Card(root, "methodResultCard", w, h, Depth);
        Anchor(result.SceneObject, RectPoint.TopRight, new Vector2(-24f - (w / 2f), -HeaderWidgets.BarHeight - 44f - (h / 2f)));
        var r = result.SceneObject;
        Label Slot(string name, float size, Rgba color, float top, bool bold = false)
        {
            var l = Text(r, name, "", size, color, Depth + 1, 0f, (h / 2f) - top, w - 32, bold, TextAlignment.Left);
            l.Pivot = RectPoint.Top;
            return l;
        }

        var method = Slot("methodResultMethod", 16f, UiColors.Ink, 14f, bold: true);
        var uncertainty = Slot("methodResultUncertainty", 16f, UiColors.Ink, 82f);
        var warning = Slot("methodResultWarning", 15f, UiColors.Red, 108f, bold: true);
        var six = Slot("methodResultSix", 14f, UiColors.Ink, 164f);
        var repeat = Slot("methodResultRepeat", 14f, UiColors.Ink, 212f);

        // Between the 6 o'clock check and a repeat's lines: the result against a cold target, when one is set.
        var target = Slot("methodResultTarget", 13f, UiColors.Ink, 228f);
        var again = SecondaryButton(r, "measureAgainButton", MethodScreens.MeasureAgainText, 150, 52, Depth + 1, (w / 2f) - 16f - 75f, (-h / 2f) + 16f + 26f);
        var sixButton = SecondaryButton(r, "sixCheckButton", "Check at 6", 134, 52, Depth + 1, (-w / 2f) + 16f + 67f, (-h / 2f) + 16f + 26f);
        sixButton.SetActive(false);

        // The share of the tolerance a repeat's spread may reach: a setting, beside the spreads it judges.
        var limitRow = Group(r, "methodLimitRow", 0f, (-h / 2f) + 16f + 52f + 8f + 18f);
        var limitText = Text(limitRow, "methodLimitText", "", 14f, UiColors.Muted, Depth + 1, -40f, 0f, w - 32 - 80, align: TextAlignment.Left);
        var limitDown = SecondaryButton(limitRow, "methodLimitDown", "\u2212", 36, 32, Depth + 1, (w / 2f) - 16f - 56f, 0f);
        var limitUp = SecondaryButton(limitRow, "methodLimitUp", "+", 36, 32, Depth + 1, (w / 2f) - 16f - 18f, 0f);
        limitRow.SetActive(false);
        foreach (var b in (ReadOnlySpan<SceneObject>)[again, sixButton])
        {
            // Two buttons side by side in the card: a size smaller than a screen's own buttons.
            b.FindDescendant(b.Name + " Text")!.GetComponent<Label>()!.FontSize = 18f;
        }
        r.SetActive(false);

        return new MethodScreens.Widgets(
            c, clock, clockCheck, free, freeCheck, sweep, sweepCheck,
            d, circle, arc, taken, needle, best, caption,
            button, buttonText, status.SceneObject, statusText,
            r, method, uncertainty, warning, repeat, again, sixButton, six, limitRow, limitText, limitDown, limitUp, target);
    }

    /// <summary>Adds the component to <paramref name="owner"/>, the controller's object, after the controller.</summary>
    public static MethodScreens AddTo(SceneObject owner, MethodScreens.Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return owner.AddComponent(new MethodScreens(widgets));
    }

    private static (SceneObject Chip, SceneObject Check) Chip(SceneObject parent, string name, string text, float y)
    {
        var chip = SecondaryButton(parent, name, text, 260, 48, Depth + 1, 0f, y);
        chip.FindDescendant(name + " Text")!.LocalPosition = new Vector3(-14f, 0f, 0f);
        var check = Picture(chip, name + " Check", "check-blue", 22, Depth + 3, 110f, 0f);
        check.SceneObject.SetActive(false);
        return (chip, check.SceneObject);
    }

    private static PolylineWidget Line(SceneObject parent, string name, Rgba color, float thickness, float marker, float size)
    {
        var line = Group(parent, name, 0f, 12f).AddComponent<PolylineWidget>();
        line.Width = (int)size;
        line.Height = (int)size;
        line.Color = color;
        line.Thickness = thickness;
        line.MarkerSize = marker;
        line.Depth = Depth + 2;
        return line;
    }
}

using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>The dial-reading screens' panel, sample buttons and turn hints; the live S/M values; the traffic lights.</summary>
public static class ReadingWidgets
{
    public const int Depth = 20;

    public static void Build(SceneObject root, Main main)
    {
        ArgumentNullException.ThrowIfNull(main);
        var panel = Card(root, "samplePanel", PanelWidth, 104, Depth);
        Anchor(panel.SceneObject, RectPoint.Bottom, new Vector2(0f, 24f + 52f));
        main.samplePromptLabel = Text(panel.SceneObject, "Sample Prompt", "Turn the shafts to the position shown", 26f, UiColors.Ink, Depth + 1, 0f, 18f, 520, bold: true);
        main.sampleAngleLabel = Text(panel.SceneObject, "Sample Angle", "", 18f, UiColors.Muted, Depth + 1, 0f, -24f, 520);
        panel.SceneObject.SetActive(false);
        main.samplePanel = panel.SceneObject;

        main.SampleButton9 = SampleButton(root, "SampleButton9").OnTap(main.TakeSample);
        main.SampleButton12 = SampleButton(root, "SampleButton12").OnTap(main.TakeSample);
        main.SampleButton3 = SampleButton(root, "SampleButton3").OnTap(main.TakeSample);
        (main.cw9, main.ccw9) = Hints(root, "9");
        (main.cw12, main.ccw12) = Hints(root, "12");
        (main.cw3, main.ccw3) = Hints(root, "3");

        var spinner = Picture(root, "activitySpinner", "spinner", 56, Depth + 2);
        Anchor(spinner.SceneObject, RectPoint.BottomRight, new Vector2(-24f - 150f, 24f + 32f));
        // Above the spinner, clear of the prompt card beside it: which reading and how far it has come.
        var progress = Text(spinner.SceneObject, "readingProgressLabel", "", 20f, UiColors.Ink, Depth + 2, 28f - 170f, 84f, 340, bold: true, align: TextAlignment.Right);
        main.readingProgressLabel = progress;
        spinner.SceneObject.SetActive(false);
        main.activitySpinner = spinner.SceneObject;

        var back = SecondaryButton(root, "reviewButtonSample", "Back", BackWidth, 56, Depth + 1);
        Anchor(back, RectPoint.BottomLeft, new Vector2(24f + (BackWidth / 2f), 24f + 28f));
        back.SetActive(false);
        main.reviewButtonSample = ButtonOf(back.OnTap(main.ReturnToReview));

        // The live values and the lights keep to a strip under the header, above the machine in
        // every menu and dial-reading view: the values under the corner title, the lights left of it.
        var values = Card(root, "SMValues", 300, 56, Depth);
        Anchor(values.SceneObject, RectPoint.TopRight, new Vector2(-24f - 150f, -HeaderWidgets.BarHeight - 76f - 28f));
        var v = values.SceneObject;
        Text(v, "S Caption", "S", 22f, UiColors.Muted, Depth + 1, -136f, 0f, 24, bold: true);
        Text(v, "M Caption", "M", 22f, UiColors.Muted, Depth + 1, 12f, 0f, 24, bold: true);
        main.SValueLabel = Text(v, "SValueLabel", "-----", 26f, UiColors.Ink, Depth + 1, -80f, 0f, 86, bold: true, align: TextAlignment.Right);
        main.MValueLabel = Text(v, "MValueLabel", "-----", 26f, UiColors.Ink, Depth + 1, 68f, 0f, 86, bold: true, align: TextAlignment.Right);
        main.SUnitLabel = Text(v, "SUnitLabel", "mm", 15f, UiColors.Muted, Depth + 1, -16f, -4f, 40, align: TextAlignment.Left);
        main.MUnitLabel = Text(v, "MUnitLabel", "mm", 15f, UiColors.Muted, Depth + 1, 132f, -4f, 40, align: TextAlignment.Left);
        v.SetActive(false);
        main.SMValues = v;

        var lights = Card(root, "stopSigns", 300, 56, Depth);
        Anchor(lights.SceneObject, RectPoint.TopRight, new Vector2(-24f - MenuWidgets.TitleWidth - 16f - 150f, -HeaderWidgets.BarHeight - 12f - 28f));
        var l = lights.SceneObject;
        main.S_green = Light(l, "S_green", "light-green", -118f);
        main.S_red = Light(l, "S_red", "light-red", -118f);
        main.M_green = Light(l, "M_green", "light-green", 32f);
        main.M_red = Light(l, "M_red", "light-red", 32f);
        Text(l, "S Light Caption", "S laser", 18f, UiColors.Muted, Depth + 1, -47f, 0f, 90, align: TextAlignment.Left);
        Text(l, "M Light Caption", "M laser", 18f, UiColors.Muted, Depth + 1, 103f, 0f, 90, align: TextAlignment.Left);
        l.SetActive(false);
        main.stopSigns = l;

        // Narrow enough to sit beside the lights on the dial-reading screens; its text in two lines.
        var notice = Card(root, "lasersNotice", NoticeWidth, NoticeHeight, Depth + 3);
        var n = notice.SceneObject;
        main.lasersNoticeAnchor = Anchor(n, LasersNoticeOnDials.Side, LasersNoticeOnDials.Offset);
        main.lasersNoticeOnReview = LasersNoticeOnReview;
        main.lasersNoticeOnDials = LasersNoticeOnDials;
        Picture(n, "Lasers Notice Icon", "warning", 32, Depth + 4, -NoticeWidth / 2f + 20f + 16f, 0f);
        main.lasersNoticeLabel = Text(n, "lasersNoticeLabel", Main.NoticeLines(Main.LasersNotAdjustedText), 18f, UiColors.Ink, Depth + 4, -76f, 0f, 320, align: TextAlignment.Left);
        main.adjustLasersButton = PrimaryButton(n, "adjustLasersButton", "Adjust the lasers", 180, 56, Depth + 4, NoticeWidth / 2f - 20f - 90f, 0f).OnTap(main.AdjustLasersOnClick);
        main.adjustLasersButton.FindDescendant("adjustLasersButton Text")!.GetComponent<Label>()!.FontSize = 18f;
        n.SetActive(false);
        main.lasersNotice = n;

        main.objectsToReset =
        [
            .. main.objectsToReset, main.samplePanel, main.SampleButton9, main.SampleButton12, main.SampleButton3,
            main.cw9, main.ccw9, main.cw12, main.ccw12, main.cw3, main.ccw3, main.activitySpinner, back,
        ];
    }

    private const int NoticeWidth = 600;
    private const int NoticeHeight = 88;
    private const int PanelWidth = 560;
    private const int SampleWidth = 300;
    private const int BackWidth = 180;

    // On the review the menu card holds the left, so the notice goes under the machine, right of the
    // card and above the key line; on the dial-reading screens the bottom is the prompt's and the
    // buttons', so it goes top left, above the motor and left of the lights.
    private static readonly (RectPoint Side, Vector2 Offset) LasersNoticeOnReview = OnReview(NoticeWidth, NoticeHeight);

    private static readonly (RectPoint Side, Vector2 Offset) LasersNoticeOnDials = OnDials(NoticeWidth, NoticeHeight);

    private static (RectPoint, Vector2) OnReview(int width, int height) =>
        (RectPoint.BottomRight, new Vector2(-24f - (width / 2f), 28f + (height / 2f)));

    private static (RectPoint, Vector2) OnDials(int width, int height) =>
        (RectPoint.TopLeft, new Vector2(24f + (width / 2f), -HeaderWidgets.BarHeight - 12f - (height / 2f)));

    /// <summary>
    /// Fits the dial-reading screens' widgets to a window <paramref name="width"/> virtual units wide.
    /// On 16:9 and wider they keep the sizes they were built with. Narrower, the "Take reading"
    /// button and then the prompt's card give up width until the card sits between the buttons;
    /// the lights take the corner title's place where the title is hidden; and the lasers notice,
    /// where it cannot sit beside the lights, puts its button under its text.
    /// </summary>
    public static void Fit(Main main, float width)
    {
        ArgumentNullException.ThrowIfNull(main);
        var half = width / 2f;
        // The card stays centred, 16 from each button; the buttons keep 24 from the borders.
        var sample = Math.Clamp((int)(half - 24f - 16f - (PanelWidth / 2f)), 200, SampleWidth);
        var panel = Math.Min(PanelWidth, 2 * (int)MathF.Min(half - 24f - 16f - sample, half - 24f - BackWidth - 16f));
        if (main.samplePanel?.GetComponent<PanelWidget>() is { } card)
        {
            card.Width = panel;
        }

        foreach (var label in (ReadOnlySpan<Label?>)[main.samplePromptLabel, main.sampleAngleLabel])
        {
            if (label is not null)
            {
                label.Width = panel - 40;
            }
        }

        foreach (var button in (ReadOnlySpan<SceneObject?>)[main.SampleButton9, main.SampleButton12, main.SampleButton3])
        {
            if (button?.GetComponent<PanelWidget>() is { } b)
            {
                b.Width = sample;
                b.SceneObject.FindDescendant(b.SceneObject.Name + " Text")!.GetComponent<Label>()!.Width = sample - 16;
                SetOffset(button, new Vector2(-24f - (sample / 2f), 24f + 32f));
            }
        }

        SetOffset(main.activitySpinner, new Vector2(-24f - (sample / 2f), 24f + 32f));

        var titles = Main.ShowsTitles(width / UiRoot.VirtualHeight);
        var lightsRight = 24f + (titles ? MenuWidgets.TitleWidth + 16f : 0f);
        SetOffset(main.stopSigns, new Vector2(-lightsRight - 150f, -HeaderWidgets.BarHeight - 12f - 28f));
        FitNotice(main, beside: 24f + NoticeWidth + 16f <= width - lightsRight - 300f);
    }

    // Beside the lights: icon, two lines and the button in a row. Otherwise the button goes under
    // the lines, in a card narrow enough to keep left of the lights and right of the review's menu.
    private static void FitNotice(Main main, bool beside)
    {
        if (main.lasersNotice?.GetComponent<PanelWidget>() is not { } card || main.adjustLasersButton is null || main.lasersNoticeLabel is null)
        {
            return;
        }

        // Stacked, with 16 round the lines and the button and 8 between: 2 × 22 for the lines, 56 for the button.
        var (width, height) = beside ? (NoticeWidth, NoticeHeight) : (440, 16 + 44 + 8 + 56 + 16);
        (card.Width, card.Height) = (width, height);
        var (left, right) = (-width / 2f, width / 2f);
        var textRow = beside ? 0f : (height / 2f) - 16f - 22f;
        var icon = main.lasersNotice.FindDescendant("Lasers Notice Icon");
        if (icon is not null)
        {
            icon.LocalPosition = new Vector3(left + 20f + 16f, textRow, 0f);
        }

        // The label's box is 320 wide and starts 12 right of the icon.
        main.lasersNoticeLabel.SceneObject.LocalPosition = new Vector3(left + 20f + 32f + 12f + 160f, textRow, 0f);
        main.adjustLasersButton.LocalPosition = new Vector3(right - 20f - 90f, beside ? 0f : (-height / 2f) + 16f + 28f, 0f);
        main.lasersNoticeOnReview = OnReview(width, height);
        main.lasersNoticeOnDials = OnDials(width, height);
    }

    private static void SetOffset(SceneObject? o, Vector2 offset)
    {
        if (o?.GetComponent<ScreenAnchor>() is { } a)
        {
            a.PixelOffset = offset;
        }
    }

    private static SceneObject SampleButton(SceneObject root, string name)
    {
        var b = PrimaryButton(root, name, "Take reading", SampleWidth, 64, Depth + 1);
        Anchor(b, RectPoint.BottomRight, new Vector2(-24f - (SampleWidth / 2f), 24f + 32f));
        b.SetActive(false);
        return b;
    }

    private static (SceneObject Cw, SceneObject Ccw) Hints(SceneObject root, string clock)
    {
        // Either side of the view, just above the prompt's card: off the pump, whose red the text would be lost on.
        SceneObject Hint(string name, string sprite, string text, float x)
        {
            var g = Group(root, name);
            Anchor(g, RectPoint.Bottom, new Vector2(x, 24f + 104f + 16f + 40f));
            Picture(g, name + " Chevron", sprite, 72, Depth + 1, 0f, 30f, UiColors.Blue);
            Text(g, name + " Text", text, 22f, UiColors.Ink, Depth + 1, 0f, -26f, 240, bold: true);
            g.SetActive(false);
            return g;
        }

        return (Hint("cw" + clock, "chevron-cw", "Turn clockwise", 300f), Hint("ccw" + clock, "chevron-ccw", "Turn counter-clockwise", -300f));
    }

    private static SceneObject Light(SceneObject parent, string name, string sprite, float x)
    {
        var s = Picture(parent, name, sprite, 32, Depth + 1, x, 0f);
        s.SceneObject.SetActive(false);
        return s.SceneObject;
    }
}

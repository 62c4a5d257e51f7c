using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The soft-foot check: the value box of the foot being measured, the panel with the next step,
/// the guide on the right with its close button, the four boxes of the overview in a plan of the
/// feet as seen from above, the overview's two buttons and the dark pulse that hides the view
/// changes; and the 12 o'clock pop-up's wiring, which only this check uses.
/// </summary>
public static class SoftfootWidgets
{
    public const int Depth = 20;

    /// <summary>Above the screens' widgets, below the pop-ups' mask.</summary>
    public const int PulseDepth = 56;

    public const float FadeSeconds = 0.3f;

    public const string GuideText =
        "Loosen the bolt of this foot, wait a moment,\nthen tighten it again. The value shows how far\nthe machine moved: the largest steady change.";

    public static void Build(SceneObject root, Main main)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(main);
        var units = new List<Label?>();
        var top = -HeaderWidgets.BarHeight - 24f;

        var value = Faded(Card(root, "SoftfootValue", 360, 168, Depth).SceneObject);
        Anchor(value, RectPoint.TopLeft, new Vector2(24f + 180f, top - 84f));
        main.softfootValueVerdict = Verdict(value, "SoftfootValue", 360, 168, -64f);
        main.softfootFootLabel = Text(value, "Softfoot Foot", "Foot 1", 22f, UiColors.Muted, Depth + 2, 0f, 54f, 320, bold: true, align: TextAlignment.Left);
        units.Add(Text(value, "Softfoot Unit", "mm", 22f, UiColors.Muted, Depth + 2, 130f, -12f, 60, align: TextAlignment.Left));
        var label = Text(value, "SoftfootLabel", "-----", 72f, UiColors.Ink, Depth + 3, -40f, -6f, 240, bold: true, align: TextAlignment.Right);
        Faded(label.SceneObject);
        value.SetActive(false);
        (main.SoftfootValue, main.SoftfootLabel) = (value, label);

        var panel = Card(root, "softfootPanel", 360, 208, Depth).SceneObject;
        Anchor(panel, RectPoint.TopLeft, new Vector2(24f + 180f, top - 168f - 16f - 104f));
        Text(panel, "Softfoot Title", "Soft-foot check", 28f, UiColors.Ink, Depth + 1, 0f, 72f, 320, bold: true, align: TextAlignment.Left);
        // Three lines: what to do while measuring, the limit and the verdict on the overview.
        var hint = Text(panel, "Softfoot Hint", "", 18f, UiColors.Muted, Depth + 1, 0f, 52f, 320, align: TextAlignment.Left);
        hint.Pivot = RectPoint.Top;
        main.softfootHintLabel = hint;
        // The steps of a foot; the overview has its own two buttons and hides these.
        var steps = Group(panel, "Softfoot Steps");
        PrimaryButton(steps, "Softfoot Next", "Next foot", 196, 64, Depth + 1, 62f, -58f).OnTap(main.confirmSoftfoot);
        SecondaryButton(steps, "Softfoot Cancel", "Cancel", 116, 64, Depth + 1, -102f, -58f).OnTap(main.abortSoftfootButtonClicked);
        main.softfootSteps = steps;
        panel.SetActive(false);
        main.softfootPanel = panel;

        var guide = Faded(Card(root, "SoftGuideRight", 440, 250, Depth + 4).SceneObject);
        Anchor(guide, RectPoint.Right, new Vector2(-24f - 220f, -20f));
        Picture(guide, "Soft Guide Icon", "info", 40, Depth + 5, -180f, 85f);
        Text(guide, "Soft Guide Title", "Now work on this foot", 24f, UiColors.Ink, Depth + 5, 24f, 85f, 340, bold: true, align: TextAlignment.Left);
        Text(guide, "Soft Guide Text", GuideText, 18f, UiColors.Ink, Depth + 5, 0f, 14f, 400, align: TextAlignment.Left);
        var close = Faded(SecondaryButton(guide, "ClosePopupButtonRight", "Got it", 160, 56, Depth + 5, 120f, -78f));
        close.OnTap(main.DismissSoftGuideRight);
        guide.SetActive(false);
        (main.SoftGuideRight, main.ClosePopupButtonRight) = (guide, close);

        // The overview looks straight down with the far side up: rear feet left, front feet right;
        // right of the panel, which stays with the verdict, at every window width down to 4:3.
        var plan = Group(root, "Softfoot Plan");
        Anchor(plan, RectPoint.Left, new Vector2(24f + 360f + 40f + FootBoxWidth + 8f, 10f));
        var verdicts = new List<SoftfootVerdictWidgets>();
        (main.Softfoot1Button, main.Softfoot1Label) = FootBox(plan, 1, -FootBoxX, -90f, units, verdicts);
        (main.Softfoot2Button, main.Softfoot2Label) = FootBox(plan, 2, FootBoxX, -90f, units, verdicts);
        (main.Softfoot3Button, main.Softfoot3Label) = FootBox(plan, 3, FootBoxX, 90f, units, verdicts);
        (main.Softfoot4Button, main.Softfoot4Label) = FootBox(plan, 4, -FootBoxX, 90f, units, verdicts);
        main.softfootUnitLabels = [.. units];
        main.softfootFootVerdicts = [.. verdicts];

        // The overview's two buttons belong to the panel, so that they go when the check ends and hides it.
        main.remeasSoftfootButton = Corner(SecondaryButton(panel, "remeasSoftfootButton", "Measure again", 240, 64, Depth + 1), -24f - 120f - 264f)
            .OnTap(main.remeasureSoftfoot);
        main.SoftfootFinishedButton = Corner(PrimaryButton(panel, "SoftfootFinishedButton", "Done", 240, 64, Depth + 1), -24f - 120f)
            .OnTap(main.endSoftfootButtonClicked);

        var pulse = Panel(root, "softfootDarkMask", 6000, 3000, new Rgba(0.05f, 0.06f, 0.08f), PulseDepth);
        pulse.Alpha = 0f;
        pulse.SceneObject.AddComponent<BoxCollider>();
        Anchor(pulse.SceneObject, RectPoint.Center, Vector2.Zero);
        pulse.SceneObject.SetActive(false);
        main.softfootDarkMask = pulse.SceneObject;

        main.softfootButton?.OnTap(main.softfootButtonClicked);
        WireTwelveClockPopup(main);
    }

    private static void WireTwelveClockPopup(Main main)
    {
        var popup = main.twelveClockPopup ?? throw new InvalidOperationException("the pop-ups are built first");
        Text(popup, "Twelve Text", "The soft-foot check needs the sensors at 12 o'clock.", 20f, UiColors.Ink, PopupWidgets.Depth + 2, 0f, -10f, 520);
        popup.GetComponent<AlphaTween>()!.Finished += main.TwelveClockPopupFaded;
        var close = popup.Scene.Find("Twelve Close") ?? throw new InvalidOperationException("the 12 o'clock pop-up has no close button");
        close.OnTap(main.Dismiss12clockPopup);
    }

    // The overview's boxes, 16 apart across the plan.
    private const int FootBoxWidth = 240;
    private const float FootBoxX = (FootBoxWidth / 2f) + 8f;

    private static (SceneObject Box, Label Label) FootBox(SceneObject plan, int foot, float x, float y, List<Label?> units, List<SoftfootVerdictWidgets> verdicts)
    {
        var name = "Softfoot" + foot;
        var box = Faded(Card(plan, name + "Button", FootBoxWidth, 150, Depth, x, y).SceneObject);
        verdicts.Add(Verdict(box, name, FootBoxWidth, 150, -52f));
        Text(box, name + " Caption", "Foot " + foot, 20f, UiColors.Muted, Depth + 2, 0f, 48f, FootBoxWidth - 40, bold: true, align: TextAlignment.Left);
        Text(box, name + " Place", foot is 1 or 4 ? "rear" : "front", 18f, UiColors.Muted, Depth + 2, 0f, 48f, FootBoxWidth - 40, align: TextAlignment.Right);
        var label = Text(box, name + "Label", "-----", 48f, UiColors.Ink, Depth + 3, -40f, -4f, 160, bold: true, align: TextAlignment.Right);
        Faded(label.SceneObject);
        units.Add(Text(box, name + " Unit", "mm", 20f, UiColors.Muted, Depth + 2, 80f, -10f, 60, align: TextAlignment.Left));
        box.SetActive(false);
        return (box, label);
    }

    // The class of a value in the result boxes' shape: the card tinted 15 % with the class colour, a
    // bar of it on the left, its mark (check or cross) and its word in a row at the bottom.
    private static SoftfootVerdictWidgets Verdict(SceneObject card, string name, int width, int height, float y)
    {
        SceneObject Variant(string suffix, Rgba color, string badge)
        {
            var panel = Panel(card, name + " " + suffix, width, height, Rgba.Lerp(UiColors.Paper, color, 0.15f), Depth + 1, CardRadius);
            panel.BorderWidth = 1f;
            panel.BorderColor = UiColors.Rule;
            var tint = panel.SceneObject;
            Panel(tint, name + " " + suffix + " Bar", 6, height - 24, color, Depth + 1, 0f, -(width / 2f) + 3f, 0f);
            Picture(tint, name + " " + suffix + " Badge", badge, 22, Depth + 2, -(width / 2f) + 20f + 11f, y);
            tint.SetActive(false);
            return tint;
        }

        var within = Variant("Within", UiColors.Green, "badge-check");
        var beyond = Variant("Beyond", UiColors.Red, "badge-cross");
        // Left-aligned just right of the mark.
        var word = Text(card, name + " Verdict", "", 16f, UiColors.Ink, Depth + 2, 15f, y, width - 70, bold: true, align: TextAlignment.Left);
        return new SoftfootVerdictWidgets(within, beyond, word);
    }

    // An alpha tween that starts at its end (fully shown), so that its first backward play fades.
    private static SceneObject Faded(SceneObject o)
    {
        var fade = o.AddComponent<AlphaTween>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = FadeSeconds;
        fade.Sample(1f, false);
        return o;
    }

    private static SceneObject Corner(SceneObject button, float x)
    {
        Anchor(button, RectPoint.BottomRight, new Vector2(x, 24f + 32f));
        button.SetActive(false);
        return button;
    }
}

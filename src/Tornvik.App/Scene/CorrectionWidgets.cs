/*
 * Lays out the widgets for correcting a machine's alignment and hands them to the code that runs
 * them. Build fills fields of the shared Main object with the plan card, the three toggles and the
 * limit steps, taking their tap handlers from the same object. BuildStockSettings and the target
 * card work the other way: they return their widgets in a bundle and attach no handlers. The
 * private helpers below turn a position and a name into one styled row, chip or button. The cards,
 * the toggles and the limit steps start inactive, so showing them is left to the code that
 * receives them.
 */
using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using Tornvik.Ui.Corrections;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The corrections' widgets: a card at the top right of the result, shims and move screens with
/// the target and the plan foot by foot, and along the bottom the buttons that mark the motor's
/// feet as bound and let the stationary machine move.
/// </summary>
public static class CorrectionWidgets
{
    /// <summary>
    /// Drawing layers here count up from this value: a card sits at Depth, its texts and rows at
    /// Depth + 1, the value inside a row at Depth + 2 and a chip's tick at Depth + 3. The shim
    /// stock popup counts from its own base instead.
    /// </summary>
    private const int Depth = ResultScreenWidgets.Depth;
    private const int CardWidth = 640, CardHeight = 236;
    private const int ButtonWidth = 280, ButtonHeight = 56;

    /// <summary>Builds the widgets; the target card's are returned, for its component to be added after the controller.</summary>
    public static TargetCard.Widgets Build(SceneObject root, Main main)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(main);
        var card = Card(root, "correctionsCard", CardWidth, CardHeight, Depth);
        // Below the line that writes the view's exaggeration.
        const float top = HeaderWidgets.BarHeight + 48f;
        // The offset is to the card's centre, hence the half sizes: x is -24 - 320 = -344, which
        // leaves a 24 margin at the right edge.
        var anchor = Anchor(card.SceneObject, RectPoint.TopRight, new Vector2(-24f - (CardWidth / 2f), -top - (CardHeight / 2f)));
        var c = card.SceneObject;
        var left = (-CardWidth / 2f) + 20f;
        // The lines' last number is the distance from the card's top edge, negative downwards.
        main.correctionsTitleLabel = Line(c, "correctionsTitleLabel", 22f, UiColors.Ink, left, -14f, bold: true);
        main.correctionsTargetLabel = Line(c, "correctionsTargetLabel", 16f, UiColors.Muted, left, -46f, bold: false);
        main.correctionsPlanLabel = Line(c, "correctionsPlanLabel", 17f, UiColors.Ink, left, -74f, bold: false);
        // Down to the bound-feet buttons, where a narrow window breaks its lines.
        var buttonsTop = UiRoot.VirtualHeight - (124f + (3 * ButtonHeight) + (2 * 8f));
        // The fourth argument is the height the card has between its top and the toggles, less a
        // gap of 8. The sum behind buttonsTop, 124 + 3 × 56 + 2 × 8 = 308, is the top edge of the
        // column Toggle builds, so a change to the number, height or spacing of the toggles has to
        // be made in both places.
        c.AddComponent<PlanCardFit>().Use(card, anchor, top, buttonsTop - 8f - top, main.correctionsTitleLabel!, main.correctionsTargetLabel!, main.correctionsPlanLabel!);
        c.SetActive(false);
        main.correctionsCard = c;

        (main.frontBindingButton, main.frontBindingLabel) = Toggle(root, "frontBindingButton", 0, main.FrontBindingPressed);
        (main.rearBindingButton, main.rearBindingLabel) = Toggle(root, "rearBindingButton", 1, main.RearBindingPressed);
        (main.stationaryMoveButton, main.stationaryMoveLabel) = Toggle(root, "stationaryMoveButton", 2, main.StationaryMovePressed);
        (main.frontLimitLessButton, main.frontLimitMoreButton) = LimitSteps(main.frontBindingButton, main.FrontLimitLessPressed, main.FrontLimitMorePressed);
        (main.rearLimitLessButton, main.rearLimitMoreButton) = LimitSteps(main.rearBindingButton, main.RearLimitLessPressed, main.RearLimitMorePressed);
        // Appends to the list already in Main, so that list must be set before Build runs, and a
        // second call would add a second set. The limit steps are not listed themselves; they are
        // children of their toggles.
        main.objectsToReset = [.. main.objectsToReset, c, main.frontBindingButton, main.rearBindingButton, main.stationaryMoveButton];
        return BuildTargetCard(root);
    }

    /// <summary>The shim stock's popup over the settings drawer, opened by a button at the foot of the drawer's right column.</summary>
    public static ShimStockSettings.Widgets BuildStockSettings(SceneObject root, SceneObject drawer)
    {
        ArgumentNullException.ThrowIfNull(drawer);
        const int d = 90;
        var open = SecondaryButton(drawer, "shimStockButton", "Shim stock\u2026", 240, 56, SettingsWidgets.Depth + 1, -24f - 210f - 90f, -300f);
        var card = Card(root, "shimStockPanel", 620, 520, d);
        card.SceneObject.AddComponent<BoxCollider>();
        Anchor(card.SceneObject, RectPoint.Center, Vector2.Zero);
        var c = card.SceneObject;
        // The shade is a child of the popup, one layer beneath it, so it appears and disappears
        // with the popup. Its size reaches far past the card on every side, and its collider
        // covers that whole area.
        Panel(c, "Shim Stock Shade", 6000, 6000, UiColors.Mask, d - 1).SceneObject.AddComponent<BoxCollider>();
        Text(c, "Shim Stock Title", "Shim stock", 30f, UiColors.Ink, d + 1, -40f, 216f, 500, bold: true, align: TextAlignment.Left);
        var close = SecondaryButton(c, "Close Shim Stock", "Close", 130, 52, d + 1, 226f, 216f);
        var on = TapArea(c, "shimStockOnLine", 560, 52, d + 1, 0f, 150f);
        on.GetComponent<PanelWidget>()!.BorderWidth = 2f;
        on.GetComponent<PanelWidget>()!.BorderColor = UiColors.Rule;
        Text(on, "shimStockOnText", "Plan the shims from this stock", 20f, UiColors.Ink, d + 2, -20f, 0f, 480, align: TextAlignment.Left);
        var check = Picture(on, "shimStockOnCheck", "check-blue", 28, d + 3, 250f, 0f).SceneObject;
        var caption = Text(c, "shimStockSizesCaption", "", 15f, UiColors.Muted, d + 1, 0f, 100f, 560, bold: true, align: TextAlignment.Left);
        var (sizesLine, sizes) = StockLine(c, "shimStockSizesLine", 66f, d);
        var fewer = SecondaryButton(c, "shimStockFewer", "\u2212", 64, 44, d + 1, -160f, 4f);
        var more = SecondaryButton(c, "shimStockMore", "+", 64, 44, d + 1, 160f, 4f);
        var most = Text(c, "shimStockMost", "", 22f, UiColors.Ink, d + 1, 0f, 4f, 240, bold: true);
        Text(c, "shimStockUnderCaption", "WHAT IS UNDER THE FEET NOW (OPTIONAL, TAP TO TYPE)", 15f, UiColors.Muted, d + 1, 0f, -50f, 560, bold: true, align: TextAlignment.Left);
        var (frontLine, front) = StockLine(c, "shimStockFrontLine", -84f, d);
        var (rearLine, rear) = StockLine(c, "shimStockRearLine", -142f, d);
        var problem = Text(c, "shimStockProblem", "", 16f, UiColors.Red, d + 1, 0f, -200f, 560, align: TextAlignment.Left);
        c.SetActive(false);
        // Passed by position, with several neighbours of the same type: swapping open and close,
        // or fewer and more, would still compile.
        return new ShimStockSettings.Widgets(c, open, close, on, check, sizesLine, sizes, caption, fewer, more, most, frontLine, front, rearLine, rear, problem);
    }

    /// <summary>
    /// A bordered row to tap with its value text inside, 15 in from each end (560 against 530). The
    /// rows for the feet are 58 apart, which leaves 10 between them at a height of 48.
    /// </summary>
    private static (SceneObject Line, Label Value) StockLine(SceneObject parent, string name, float y, int d)
    {
        var line = TapArea(parent, name, 560, 48, d + 1, 0f, y);
        line.GetComponent<PanelWidget>()!.BorderWidth = 2f;
        line.GetComponent<PanelWidget>()!.BorderColor = UiColors.Rule;
        return (line, Text(line, name + " Value", "", 18f, UiColors.Ink, d + 2, 0f, 0f, 530, align: TextAlignment.Left));
    }

    // The target card at the right of the machine-name screen, the machine card's size and style.
    private static TargetCard.Widgets BuildTargetCard(SceneObject root)
    {
        // Below the live values at the top right.
        const int width = 432, height = 380;
        var card = Card(root, "targetCard", width, height, Depth);
        // The offset is to the centre: -24 - 216 = -240 across, and 50 below the middle of the
        // right edge.
        Anchor(card.SceneObject, RectPoint.Right, new Vector2(-24f - (width / 2f), -50f));
        var c = card.SceneObject;
        Text(c, "Target Title", "Cold target", 28f, UiColors.Ink, Depth + 1, 0f, 154f, 384, bold: true, align: TextAlignment.Left);
        var none = Chip(c, "targetNoneChip", "None", -128f, 108f);
        var direct = Chip(c, "targetDirectChip", "Direct", 0f, 108f);
        var thermal = Chip(c, "targetThermalChip", "Thermal", 128f, 108f);
        var firstCaption = Text(c, "targetFirstCaption", "", 15f, UiColors.Muted, Depth + 1, 0f, 66f, 384, bold: true, align: TextAlignment.Left);
        var (firstLine, first) = Entry(c, "targetFirstLine", 34f);
        var second = Group(c, "targetSecondRow");
        Text(second, "targetSecondCaption", "STATIONARY: HEIGHT, MATERIAL, RISES, FEET AT MM", 15f, UiColors.Muted, Depth + 1, 0f, -10f, 384, bold: true, align: TextAlignment.Left);
        var (secondLine, secondValue) = Entry(second, "targetSecondLine", -42f);
        // The stationary machine's row starts hidden as a group, so its caption and entry are
        // switched together.
        second.SetActive(false);
        var result = Text(c, "targetResult", "", 15f, UiColors.Ink, Depth + 1, 0f, -104f, 384, align: TextAlignment.Left);
        var confirm = PrimaryButton(c, "targetConfirmButton", "Confirm", 180, 52, Depth + 1, 0f, -158f);
        confirm.SetActive(false);
        c.SetActive(false);
        return new TargetCard.Widgets(c, none, direct, thermal, firstCaption, firstLine, first, second, secondValue, secondLine, result, confirm);
    }

    /// <summary>
    /// A choice button with a hidden tick. The text moves 10 left to make room for the tick, which
    /// spans 34 to 54 of a half width of 60. Three chips of 120 placed 128 apart leave gaps of 8.
    /// </summary>
    private static SceneObject Chip(SceneObject parent, string name, string text, float x, float y)
    {
        var chip = SecondaryButton(parent, name, text, 120, 48, Depth + 1, x, y);
        // Relies on SecondaryButton naming its text after the button with " Text" added; under
        // another name the lookup would fail here.
        chip.FindDescendant(name + " Text")!.LocalPosition = new Vector3(-10f, 0f, 0f);
        Picture(chip, name + " Check", "check-blue", 20, Depth + 3, 44f, 0f).SceneObject.SetActive(false);
        return chip;
    }

    /// <summary>
    /// The target card's counterpart of StockLine: narrower, with larger text, and 12 free at each
    /// end.
    /// </summary>
    private static (SceneObject Line, Label Value) Entry(SceneObject parent, string name, float y)
    {
        var line = TapArea(parent, name, 384, 48, Depth + 1, 0f, y);
        line.GetComponent<PanelWidget>()!.BorderWidth = 2f;
        line.GetComponent<PanelWidget>()!.BorderColor = UiColors.Rule;
        return (line, Text(line, name + " Value", "", 20f, UiColors.Ink, Depth + 2, 0f, 0f, 360, align: TextAlignment.Left));
    }

    // A text from the card's left edge, hanging down from its top.
    private static Label Line(SceneObject card, string name, float size, Platform.Mathematics.Rgba color, float x, float top, bool bold)
    {
        var l = Text(card, name, "", size, color, Depth + 1, 0f, 0f, CardWidth - 40, bold: bold, align: TextAlignment.Left);
        // Lines hang from the top: the label grows with its line count.
        l.Pivot = RectPoint.TopLeft;
        l.Height = 0;
        // With the pivot at the top left, this places the text's corner, not its centre: the
        // title's -14 gives 118 - 14 = 104 above the card's middle. It is worked out from the
        // CardHeight constant, not from the card's height at the time.
        l.SceneObject.LocalPosition = new Vector3(x, (CardHeight / 2f) + top, 0f);
        return l;
    }

    // − and + at the ends of a pair's button, for the limit in mm it may go; shown while the pair has one.
    private static (SceneObject Less, SceneObject More) LimitSteps(SceneObject toggle, Action less, Action more)
    {
        const int w = 48, h = 44;
        // Each step's centre lies 140 - 6 - 24 = 110 from the middle, so its outer edge stops 6
        // short of the toggle's end.
        const float x = (ButtonWidth / 2f) - 6f - (w / 2f);
        var l = SecondaryButton(toggle, toggle.Name + " Less", "\u2212", w, h, Depth + 2, -x, 0f).OnTap(less);
        var m = SecondaryButton(toggle, toggle.Name + " More", "+", w, h, Depth + 2, x, 0f).OnTap(more);
        l.SetActive(false);
        m.SetActive(false);
        return (l, m);
    }

    // Outlined buttons in a column at the right, above the primary button.
    private static (SceneObject, Label) Toggle(SceneObject root, string name, int index, Action pressed)
    {
        var b = SecondaryButton(root, name, "", ButtonWidth, ButtonHeight, Depth, 0f, 0f).OnTap(pressed);
        // Index 0 is the top button: the centres lie 280, 216 and 152 above the bottom edge for
        // indexes 0, 1 and 2.
        Anchor(b, RectPoint.BottomRight, new Vector2(-24f - (ButtonWidth / 2f), 124f + (ButtonHeight / 2f) + ((2 - index) * (ButtonHeight + 8f))));
        // Single throws unless the button holds exactly one label, so this has to run before
        // LimitSteps puts its two buttons, with labels of their own, under the same toggle.
        var label = b.GetComponentsInChildren<Label>(includeInactive: true).Single();
        label.FontSize = 16f;
        b.SetActive(false);
        return (b, label);
    }
}

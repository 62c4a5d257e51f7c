/*
 * Builds the menu card, its buttons, the corner title and the distance prompts in code, and hands
 * them to Main. Build creates them under the given root, stores in Main's fields what has to
 * change later, and connects the buttons to Main's click methods, so it must run before anything
 * uses those fields. Every top-level piece is left inactive, and nothing here shows it again. The
 * private helpers hold the layouts that repeat: a distance row, a button placed relative to the
 * card, and a prompt.
 */
using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The start and review menus (the card with the four distances and the menu buttons) and the
/// prompts of the four distance screens.
/// </summary>
public static class MenuWidgets
{
    /// <summary>
    /// Base layer of both cards. Their texts go one above it, the buttons two and the soft-foot
    /// marks four, so a change here moves the whole stack together.
    /// </summary>
    public const int Depth = 20;

    /// <summary>Width of the corner title's two lines at the top right; the traffic lights keep left of them.</summary>
    public const int TitleWidth = 300;

    /// <summary>Centre of the menu card, from the screen's left edge.</summary>
    public static readonly Vector2 CardCentre = new(240f, -10f);

    public static void Build(SceneObject root, Main main)
    {
        // Checked before the first widget is made, so a null main leaves nothing half built under
        // root.
        ArgumentNullException.ThrowIfNull(main);
        var card = Card(root, "startMenuPanel", 432, 520, Depth);
        Anchor(card.SceneObject, RectPoint.Left, CardCentre);
        var c = card.SceneObject;
        Text(c, "Menu Title", "Machine set-up", 28f, UiColors.Ink, Depth + 1, 0f, 224f, 384, bold: true, align: TextAlignment.Left);
        // The rows sit 56 apart (160, 104, 48, -8). Only the value label is kept, since code and
        // caption stay as they are.
        main.S2MLabel = DistanceRow(c, "S2M", "Sensor to sensor", 160f);
        main.C2MLabel = DistanceRow(c, "C2M", "Coupling to movable sensor", 104f);
        main.M2FLabel = DistanceRow(c, "M2F", "Movable sensor to front feet", 48f);
        main.F2FLabel = DistanceRow(c, "F2F", "Front feet to rear feet", -8f);
        var units = Text(c, "tdUnits", "M  movable machine (motor)\nS  stationary machine (pump)", 17f, UiColors.Muted, Depth + 1, 0f, -60f, 384, align: TextAlignment.Left);
        units.SceneObject.SetActive(false);
        main.tdUnits = units.SceneObject;
        c.SetActive(false);
        main.startMenuPanel = c;

        // The menu buttons are children of root, not of the card, so hiding the card does not hide
        // them. This one and the next share the same place and size, so only one of them should be
        // active at a time.
        main.yellowTapeMeasure = MenuButton(PrimaryButton(root, "yellowTapeMeasure", "New measurement", 384, 64, Depth + 2), 0f, -214f).OnTap(main.StartMeasurementOnClick);
        main.startDialReadingButton = MenuButton(PrimaryButton(root, "startDialReadingButton", "Take the readings", 384, 64, Depth + 2), 0f, -214f).OnTap(main.StartDialReadingButtonOnClick);
        // Two buttons 186 wide at -99 and 99 span -192 to 192 with a gap of 12, which matches the
        // 384 of the wide button below them.
        main.tapeMeasure = MenuButton(SecondaryButton(root, "tapeMeasure", "Distances", 186, 56, Depth + 2), -99f, -134f).OnTap(main.StartMeasurementOnClick);
        main.softfootButton = MenuButton(SecondaryButton(root, "softfootButton", "Soft foot", 186, 56, Depth + 2), 99f, -134f);
        // On the soft-foot button, so that it goes with it when the review screen is left: a check
        // when every foot is within the limit, else a cross, and above the buttons the words.
        var done = Group(main.softfootButton, "SoftfootDoneSymbol");
        var pass = Picture(done, "Softfoot Pass Mark", "check", 28, Depth + 4);
        // Although a child of the button, the mark is placed from the screen's left edge with the
        // card's offsets. At 170 and 28 wide it ends at 184, inside the button's right edge at
        // 192; if the button moves, this offset must move too.
        Anchor(pass.SceneObject, RectPoint.Left, CardCentre + new Vector2(170f, -134f));
        var fail = Picture(done, "Softfoot Fail Mark", "badge-cross", 26, Depth + 4);
        Anchor(fail.SceneObject, RectPoint.Left, CardCentre + new Vector2(170f, -134f));
        // Both marks occupy the same spot, so the group starts with the pass mark alone active.
        fail.SceneObject.SetActive(false);
        var verdict = Text(done, "softfootVerdictLabel", "", 16f, UiColors.Ink, Depth + 1, width: 384, bold: true, align: TextAlignment.Left);
        Anchor(verdict.SceneObject, RectPoint.Left, CardCentre + new Vector2(0f, -94f));
        done.SetActive(false);
        (main.SoftfootDoneSymbol, main.softfootPassMark, main.softfootFailMark, main.softfootVerdictLabel) = (done, pass.SceneObject, fail.SceneObject, verdict);

        // Where the other screens have Back: the review's way to the start screen (History, another machine).
        var toStart = SecondaryButton(root, "returnToStartButton", "Start screen", 200, 56, Depth + 2);
        // The offset is to the button's centre: half its size (100 by 28) plus a margin of 24 from
        // the left and bottom edges.
        Anchor(toStart, RectPoint.BottomLeft, new Vector2(24f + 100f, 24f + 28f));
        toStart.SetActive(false);
        main.returnToStartButton = toStart.OnTap(main.ReturnToStartFromReview);

        var review = Text(root, "reviewLogo", Main.ReviewTitle, 22f, UiColors.Ink, Depth + 1, width: TitleWidth, bold: true, align: TextAlignment.Right);
        // With the pivot on the right, the offset of -24 sets the text's right edge; a centred
        // pivot would push half of its 300 width off the screen.
        review.Pivot = RectPoint.Right;
        Anchor(review.SceneObject, RectPoint.TopRight, new Vector2(-24f, -HeaderWidgets.BarHeight - 28f));
        review.SceneObject.SetActive(false);
        main.reviewLogo = review.SceneObject;
        var sample = Text(root, "sampleLogo", Main.ReviewSubtitle, 18f, UiColors.Muted, Depth + 1, width: TitleWidth, align: TextAlignment.Right);
        sample.Pivot = RectPoint.Right;
        Anchor(sample.SceneObject, RectPoint.TopRight, new Vector2(-24f, -HeaderWidgets.BarHeight - 56f));
        sample.SceneObject.SetActive(false);
        main.sampleLogo = sample.SceneObject;

        BuildDistancePrompts(root, main);
    }

    /// <summary>
    /// Adds one row to the card and returns its value label, which shows "?" until a distance is
    /// set. The value's right edge, 112 + 80 = 192, lines up with that of the buttons.
    /// </summary>
    private static Label DistanceRow(SceneObject card, string code, string caption, float y)
    {
        Text(card, code + " Code", code, 20f, UiColors.Blue, Depth + 1, -162f, y + 10f, 60, bold: true, align: TextAlignment.Left);
        Text(card, code + " Caption", caption, 18f, UiColors.Muted, Depth + 1, -62f, y - 14f, 260, align: TextAlignment.Left);
        return Text(card, code + "Label", "?", 32f, UiColors.Ink, Depth + 1, 112f, y, 160, bold: true, align: TextAlignment.Right);
    }

    /// <summary>
    /// Places a button by its offset from the card's centre, hides it and returns it so that the
    /// tap handler can be chained on.
    /// </summary>
    private static SceneObject MenuButton(SceneObject button, float dx, float dy)
    {
        Anchor(button, RectPoint.Left, CardCentre + new Vector2(dx, dy));
        button.SetActive(false);
        return button;
    }

    /// <summary>
    /// The four prompts lie on top of each other on one shared card. Card and prompts are hidden
    /// separately, so showing a prompt takes activating both, with the other three left inactive.
    /// </summary>
    private static void BuildDistancePrompts(SceneObject root, Main main)
    {
        var background = Card(root, "arrowBackground", 620, 96, Depth);
        // Half the card's size (310 by 48) is added to the margins, which puts its edges 24 from
        // the left of the screen and 24 below the header bar.
        Anchor(background.SceneObject, RectPoint.TopLeft, new Vector2(24f + 310f, -HeaderWidgets.BarHeight - 24f - 48f));
        var b = background.SceneObject;
        // The longer prompts take two lines: in one they would run past the card.
        main.S2MArrow = Prompt(b, "S2MArrow", "S2M", "Enter the distance between the two sensors");
        main.C2MArrow = Prompt(b, "C2MArrow", "C2M", "Enter the distance from the coupling\nto the movable sensor");
        main.M2FArrow = Prompt(b, "M2FArrow", "M2F", "Enter the distance from the movable sensor\nto the front feet");
        main.F2FArrow = Prompt(b, "F2FArrow", "F2F", "Enter the distance from the front feet\nto the rear feet");
        b.SetActive(false);
        main.arrowBackground = b;
    }

    private static SceneObject Prompt(SceneObject background, string name, string code, string text)
    {
        var g = Group(background, name);
        // The arrows stand 26 either side of -252, where the code is centred beneath them. The
        // text, 500 wide around 44, starts at -206, just clear of the right arrow, which ends at
        // -212.
        Picture(g, name + " Arrow Left", "arrow-left", 28, Depth + 1, -278f, 0f, UiColors.Blue);
        Picture(g, name + " Arrow Right", "arrow-right", 28, Depth + 1, -226f, 0f, UiColors.Blue);
        Text(g, name + " Code", code, 26f, UiColors.Blue, Depth + 1, -252f, -30f, 80, bold: true);
        Text(g, name + " Text", text, 22f, UiColors.Ink, Depth + 1, 44f, 0f, 500, bold: true, align: TextAlignment.Left);
        g.SetActive(false);
        return g;
    }
}

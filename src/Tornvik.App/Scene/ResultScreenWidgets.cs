/*
 * Builds the cards of the result, shims and alignment screens and returns nothing: the handles are
 * written into fields of Main, which then has the variants to switch between. Build calls one
 * builder per card and passes a shared list through them, in which each leaves its unit labels;
 * the list goes to Main once all three are done. The value boxes and the card frame come from
 * common helpers. The live arrows are taken ready made from the MachineScene, which must have them
 * before Build runs. Cards and box variants start hidden.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The result, shims and alignment screens: cards on the left of the 3D view holding value boxes
/// in the tolerance class's colour and shape (check mark, "!" or cross), sign icons, the foot
/// values, the shim arrows and the live arrows in three sizes, each value with its unit. The cards
/// are narrow enough to leave the motor, its feet and the coupling in sight: the view (the
/// misalignment, the shim stacks) shows what to do.
/// </summary>
public static class ResultScreenWidgets
{
    /// <summary>
    /// The layers inside a box count up from here: tinted background 1, its bar 2, badge and sign
    /// 3, number and unit 4. A new part needs a layer that keeps the number in front.
    /// </summary>
    public const int Depth = 20;

    /// <summary>Width of the result cards.</summary>
    public const int CardWidth = 568;

    /// <summary>Centre of the result cards, from the screen's left edge.</summary>
    public static readonly Vector2 CardCentre = new(24f + (CardWidth / 2f), 24f);

    /// <summary>Size of a value box.</summary>
    public const int BoxWidth = 200, BoxHeight = 124;

    // Inside a card: the row captions' column from its left edge, the two columns of boxes.
    private const float CaptionX = -214f, LeftBoxX = -56f, RightBoxX = 156f;

    /// <summary>A value box: its variants, its number and the box that holds them.</summary>
    public sealed record ValueBox(
        SceneObject Box, SceneObject Green, SceneObject Yellow, SceneObject Red,
        SceneObject GreenPositive, SceneObject GreenNegative, SceneObject WhitePositive, SceneObject WhiteNegative,
        Label Value, Label Unit, Label? Division);

    /// <summary>Builds the three screens' cards under <paramref name="root"/>; the live arrows are <paramref name="machine"/>'s, at the motor's feet.</summary>
    public static void Build(SceneObject root, Main main, MachineScene machine)
    {
        // All three arguments are checked before anything is built, so a null leaves no half-made
        // screens behind.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(machine);
        // Collects the labels that read "mm", so that one pass can change their unit: eight from
        // the result card, two from the shims and four from the alignment.
        var units = new List<Label>();
        BuildResult(root, main, units);
        BuildShims(root, main, units);
        BuildAlignment(root, main, units, machine);
        // Copied only now, after the last builder; a label added to the list later would not reach
        // Main. The "/100 mm" labels are not among them, as they need another text.
        main.resultUnitLabels = [.. units];

        // Narrow enough to stay right of the cards on a 4:3 window.
        var exaggeration = Text(root, "exaggerationLabel", "", 18f, UiColors.Muted, Depth + 1, width: 340, align: TextAlignment.Right);
        // Pinned by its right end, so the margin of 24 holds whatever the label's width; the y
        // counts from under the header bar.
        exaggeration.Pivot = RectPoint.Right;
        Anchor(exaggeration.SceneObject, RectPoint.TopRight, new Vector2(-24f, -HeaderWidgets.BarHeight - 24f));
        exaggeration.SceneObject.SetActive(false);
        main.exaggerationLabel = exaggeration;

        // Has to follow BuildAlignment, which sets alignmentPanel. The earlier entries are spread
        // in first, so those of other builders are kept.
        main.objectsToReset = [.. main.objectsToReset, main.alignmentPanel, exaggeration.SceneObject, .. machine.FrontArrows.All, .. machine.RearArrows.All];
    }

    private static void BuildResult(SceneObject root, Main main, List<Label> units)
    {
        // Its bottom keeps clear of the report's and the tolerance's lines under it.
        var panel = ResultCard(root, "resultPanel", 500, "Misalignment at the coupling");
        var p = panel.SceneObject;
        // The headers use the same column positions and width as the boxes below them, so text and
        // box stay centred on each other when a column moves.
        Text(p, "Angle Header", "Angle", 20f, UiColors.Muted, Depth + 1, LeftBoxX, 176f, BoxWidth, bold: true);
        Text(p, "Offset Header", "Offset", 20f, UiColors.Muted, Depth + 1, RightBoxX, 176f, BoxWidth, bold: true);
        RowCaption(p, "Vertical Caption", "Vertical", 102f);
        RowCaption(p, "Horizontal Caption", "Horizontal", -34f);
        // Stands under the row's caption: the caption is drawn 18 above the row's middle at 102,
        // the mark 36 below it at 66. One mark serves the whole row, angle and offset together.
        main.verticalCheckmark = Hidden(Picture(p, "verticalCheckmark", "check", 40, Depth + 2, CaptionX - 14f, 66f).SceneObject);
        main.horizontalCheckmark = Hidden(Picture(p, "horizontalCheckmark", "check", 40, Depth + 2, CaptionX - 14f, -70f).SceneObject);

        // Main gets each variant by itself. Two more fields, angleVertical and angleVerticalIcon,
        // start on the green background and the green plus, so they refer to an object before any
        // class is chosen; those objects are hidden like the other variants.
        var av = Box(p, "angleVertical", LeftBoxX, 102f, units, angle: true);
        (main.angleVerticalError, main.angleVerticalGreen, main.angleVerticalYellow, main.angleVerticalRed) = (av.Box, av.Green, av.Yellow, av.Red);
        (main.angleVerticalGreenPositive, main.angleVerticalGreenNegative, main.angleVerticalWhitePositive, main.angleVerticalWhiteNegative) = (av.GreenPositive, av.GreenNegative, av.WhitePositive, av.WhiteNegative);
        (main.angleVerticalLabel, main.verticalAngleDivision, main.angleVertical, main.angleVerticalIcon) = (av.Value, av.Division, av.Green, av.GreenPositive);

        // An offset box has no division label, so its Division is null and is not handed on.
        var ov = Box(p, "offsetVertical", RightBoxX, 102f, units, angle: false);
        (main.offsetVerticalError, main.offsetVerticalGreen, main.offsetVerticalYellow, main.offsetVerticalRed) = (ov.Box, ov.Green, ov.Yellow, ov.Red);
        (main.offsetVerticalGreenPositive, main.offsetVerticalGreenNegative, main.offsetVerticalWhitePositive, main.offsetVerticalWhiteNegative) = (ov.GreenPositive, ov.GreenNegative, ov.WhitePositive, ov.WhiteNegative);
        (main.offsetVerticalLabel, main.offsetVertical, main.offsetVerticalIcon) = (ov.Value, ov.Green, ov.GreenPositive);

        // The row lies 136 below the first; with boxes 124 high this leaves a gap of 12, and the
        // lower edge at -96 stays above the rule at -108.
        var ah = Box(p, "angleHorizontal", LeftBoxX, -34f, units, angle: true);
        (main.angleHorizontalError, main.angleHorizontalGreen, main.angleHorizontalYellow, main.angleHorizontalRed) = (ah.Box, ah.Green, ah.Yellow, ah.Red);
        (main.angleHorizontalGreenPositive, main.angleHorizontalGreenNegative, main.angleHorizontalWhitePositive, main.angleHorizontalWhiteNegative) = (ah.GreenPositive, ah.GreenNegative, ah.WhitePositive, ah.WhiteNegative);
        (main.angleHorizontalLabel, main.horizontalAngleDivision, main.angleHorizontal, main.angleHorizontalIcon) = (ah.Value, ah.Division, ah.Green, ah.GreenPositive);

        // The four blocks differ only in prefix, column, row and target fields. The targets are
        // nearly all SceneObjects, so a slip between blocks compiles and lights up the wrong box:
        // change them together.
        var oh = Box(p, "offsetHorizontal", RightBoxX, -34f, units, angle: false);
        (main.offsetHorizontalError, main.offsetHorizontalGreen, main.offsetHorizontalYellow, main.offsetHorizontalRed) = (oh.Box, oh.Green, oh.Yellow, oh.Red);
        (main.offsetHorizontalGreenPositive, main.offsetHorizontalGreenNegative, main.offsetHorizontalWhitePositive, main.offsetHorizontalWhiteNegative) = (oh.GreenPositive, oh.GreenNegative, oh.WhitePositive, oh.WhiteNegative);
        (main.offsetHorizontalLabel, main.offsetHorizontal, main.offsetHorizontalIcon) = (oh.Value, oh.Green, oh.GreenPositive);

        Rule(p, "Feet Rule", -108f);
        Text(p, "Front Feet Header", "Front feet", 20f, UiColors.Muted, Depth + 1, LeftBoxX, -130f, BoxWidth, bold: true);
        Text(p, "Rear Feet Header", "Rear feet", 20f, UiColors.Muted, Depth + 1, RightBoxX, -130f, BoxWidth, bold: true);
        Text(p, "Feet Vertical Caption", "Vertical", 20f, UiColors.Ink, Depth + 1, CaptionX, -168f, 108, bold: true, align: TextAlignment.Left);
        Text(p, "Feet Horizontal Caption", "Horizontal", 20f, UiColors.Ink, Depth + 1, CaptionX, -216f, 108, bold: true, align: TextAlignment.Left);
        // Besides returning the number's label, each call adds its unit label to the shared list.
        main.frontVerticalLabel = FootValue(p, "frontVerticalLabel", LeftBoxX, -168f, units);
        main.rearVerticalLabel = FootValue(p, "rearVerticalLabel", RightBoxX, -168f, units);
        main.frontHorizontalLabel = FootValue(p, "frontHorizontalLabel", LeftBoxX, -216f, units);
        main.rearHorizontalLabel = FootValue(p, "rearHorizontalLabel", RightBoxX, -216f, units);
        main.resultPanel = p;
    }

    private static void BuildShims(SceneObject root, Main main, List<Label> units)
    {
        var panel = ResultCard(root, "shimsPanel", 420, "Vertical: shim the feet");
        var p = panel.SceneObject;
        Text(p, "Shims Prompt", "Add or remove shims under the motor's feet as shown", 20f, UiColors.Muted, Depth + 1, 0f, 130f, CardWidth - 48, align: TextAlignment.Left);
        Text(p, "Shims Front Header", "Front feet", 22f, UiColors.Ink, Depth + 1, -ShimColumnX, 80f, 200, bold: true);
        Text(p, "Shims Rear Header", "Rear feet", 22f, UiColors.Ink, Depth + 1, ShimColumnX, 80f, 200, bold: true);
        // The numbers' columns are 200 wide around -160 and 160, so they end at -60 and 60. The
        // 120 units between them are the room for the centre check mark and its words.
        main.shimsFrontLabel = Text(p, "shimsFrontLabel", "", 56f, UiColors.Ink, Depth + 2, -ShimColumnX, 16f, 200, bold: true);
        main.shimsRearLabel = Text(p, "shimsRearLabel", "", 56f, UiColors.Ink, Depth + 2, ShimColumnX, 16f, 200, bold: true);
        units.Add(Text(p, "Shims Front Unit", "mm", 18f, UiColors.Muted, Depth + 2, -ShimColumnX, -26f, 200));
        units.Add(Text(p, "Shims Rear Unit", "mm", 18f, UiColors.Muted, Depth + 2, ShimColumnX, -26f, 200));
        (main.shimsArrowFrontAdd, main.shimsArrowFrontAddSmall, main.shimsArrowFrontRemove, main.shimsArrowFrontRemoveSmall) = ShimArrows(p, "shimsArrowFront", -ShimColumnX);
        (main.shimsArrowRearAdd, main.shimsArrowRearAddSmall, main.shimsArrowRearRemove, main.shimsArrowRearRemoveSmall) = ShimArrows(p, "shimsArrowRear", ShimColumnX);
        // The current arrow starts on the large "add" one of each side, which is hidden like its
        // three alternatives, so the field is set before the first choice.
        main.shimsArrowFront = main.shimsArrowFrontAdd;
        main.shimsArrowRear = main.shimsArrowRearAdd;
        main.shimsStepsLabel = Text(p, "shimsStepsLabel", "", 18f, UiColors.Muted, Depth + 1, 0f, -172f, CardWidth - 48, align: TextAlignment.Left);
        // Room for two lines, from -148 to -196: just under the large arrows, which end at -146,
        // and above the card's edge at -210.
        main.shimsStepsLabel.Height = 48;
        // Mark and words share a group, so one handle switches both. The group stands at the
        // numbers' height, and its text is broken by hand to fit its width of 110.
        var centre = Group(p, "shimsCheckmarkCenter", 0f, 16f);
        Picture(centre, "Shims Check", "check", 56, Depth + 2, 0f, 12f);
        Text(centre, "Shims Check Text", "Within\ntolerance", 18f, UiColors.Ink, Depth + 2, 0f, -40f, 110);
        main.shimsCheckmarkCenter = Hidden(centre);
        main.shimsPanel = p;
    }

    // The shims card's two columns, either side of the centre check mark.
    private const float ShimColumnX = 160f;

    // The alignment card's feet: the live value with its unit and, under it, the words of the move.
    private const float FrontFeetX = -130f, RearFeetX = 130f;

    private static void BuildAlignment(SceneObject root, Main main, List<Label> units, MachineScene machine)
    {
        var panel = ResultCard(root, "alignmentPanel", 480, Main.HorizontalMoveTitle);
        var p = panel.SceneObject;
        // ResultCard returns only the panel, so the title is found again by its text among the
        // card's direct children. This must run before the title is changed, and First throws if
        // no label matches.
        main.alignmentTitleLabel = p.Children.Select(c => c.GetComponent<Label>()).First(l => l is not null && l.Text == Main.HorizontalMoveTitle);
        Text(p, "Align Angle Header", "Angle", 20f, UiColors.Muted, Depth + 1, -112f, 124f, BoxWidth, bold: true);
        Text(p, "Align Offset Header", "Offset", 20f, UiColors.Muted, Depth + 1, 112f, 124f, BoxWidth, bold: true);
        // The backgrounds, signs and number go to Main, but not the box's own group, unlike on the
        // result card. The group therefore stays active, and shows or hides with the panel.
        var a = Box(p, "alignAngle", -112f, 46f, units, angle: true);
        (main.alignAngleBackgroundGreen, main.alignAngleBackgroundYellow, main.alignAngleBackgroundRed) = (a.Green, a.Yellow, a.Red);
        (main.alignAngleGreenPositive, main.alignAngleGreenNegative, main.alignAngleWhitePositive, main.alignAngleWhiteNegative) = (a.GreenPositive, a.GreenNegative, a.WhitePositive, a.WhiteNegative);
        (main.horiAlignAngleLabel, main.horiAlignDivision, main.alignAngleBackground, main.alignAngleIcon) = (a.Value, a.Division, a.Green, a.GreenPositive);
        var o = Box(p, "horiOffset", 112f, 46f, units, angle: false);
        (main.horiOffsetBackgroudGreen, main.horiOffsetBackgroudYellow, main.horiOffsetBackgroudRed) = (o.Green, o.Yellow, o.Red);
        (main.horiOffsetGreenPositive, main.horiOffsetGreenNegative, main.horiOffsetWhitePositive, main.horiOffsetWhiteNegative) = (o.GreenPositive, o.GreenNegative, o.WhitePositive, o.WhiteNegative);
        (main.horiAlignOffsetLabel, main.horiOffsetBackground, main.horiOffsetIcon) = (o.Value, o.Green, o.GreenPositive);

        Rule(p, "Align Rule", -24f);
        Text(p, "Align Front Header", "Front feet", 20f, UiColors.Muted, Depth + 1, FrontFeetX, -50f, BoxWidth, bold: true);
        Text(p, "Align Rear Header", "Rear feet", 20f, UiColors.Muted, Depth + 1, RearFeetX, -50f, BoxWidth, bold: true);
        // The dashes stand until a live value is written. The number is right aligned and ends 80
        // right of its column's centre; the unit starts 88 right of it, so the gap of 8 holds for
        // short and long values.
        main.leftHoriLabel = Text(p, "leftHoriLabel", "-----", 48f, UiColors.Ink, Depth + 2, FrontFeetX - 10f, -92f, 180, bold: true, align: TextAlignment.Right);
        main.rightHoriLabel = Text(p, "rightHoriLabel", "-----", 48f, UiColors.Ink, Depth + 2, RearFeetX - 10f, -92f, 180, bold: true, align: TextAlignment.Right);
        units.Add(Text(p, "Align Front Unit", "mm", 18f, UiColors.Muted, Depth + 2, FrontFeetX + 118f, -100f, 60, align: TextAlignment.Left));
        units.Add(Text(p, "Align Rear Unit", "mm", 18f, UiColors.Muted, Depth + 2, RearFeetX + 118f, -100f, 60, align: TextAlignment.Left));
        // The words of the move go directly below each number, in the same column, so that the two
        // are read together.
        main.leftMoveLabel = MoveWords(p, "leftMoveLabel", FrontFeetX);
        main.rightMoveLabel = MoveWords(p, "rightMoveLabel", RearFeetX);

        // The arrows are in the view at the feet (the front pair is the "left" of the codes' variants):
        // a positive code sends the feet towards 3 o'clock (or up), a negative one towards 9 (or down).
        (main.leftUpSmall, main.leftUpMid, main.leftUpBig) = (machine.FrontArrows.TowardsThree[0], machine.FrontArrows.TowardsThree[1], machine.FrontArrows.TowardsThree[2]);
        (main.leftDownSmall, main.leftDownMid, main.leftDownBig) = (machine.FrontArrows.TowardsNine[0], machine.FrontArrows.TowardsNine[1], machine.FrontArrows.TowardsNine[2]);
        (main.rightUpSmall, main.rightUpMid, main.rightUpBig) = (machine.RearArrows.TowardsThree[0], machine.RearArrows.TowardsThree[1], machine.RearArrows.TowardsThree[2]);
        (main.rightDownSmall, main.rightDownMid, main.rightDownBig) = (machine.RearArrows.TowardsNine[0], machine.RearArrows.TowardsNine[1], machine.RearArrows.TowardsNine[2]);
        // In the arrow lists above, index 0 is the small size, 1 the middle and 2 the big one, so
        // each list must hold at least three. The current arrow starts on the small one towards 3
        // o'clock. Whether the arrows are visible is not touched here.
        main.alignLeftArrow = main.leftUpSmall;
        main.alignRightArrow = main.rightUpSmall;

        // Both badges take the same place on the card, so just one may be active at a time; the
        // card starts with the one for 3 o'clock.
        main.threeOClockBackground = Badge(p, "threeOClockBackground", "Sensors at 3 o'clock", UiColors.Blue, active: true);
        main.twelveOClockBackground = Badge(p, "twelveOClockBackground", "Sensors at 12 o'clock", UiColors.Slate, active: false);
        Text(p, "Align Hint", "The arrows at the motor's feet point the same way", 16f, UiColors.Muted, Depth + 1, 0f, -218f, CardWidth - 48, align: TextAlignment.Left);
        // Build reads this field afterwards for the reset list, so it must be set before this
        // method returns.
        main.alignmentPanel = p;
    }

    private static PanelWidget ResultCard(SceneObject root, string name, int height, string title)
    {
        // The frame of all three screens. They share width and centre, so their left edges stay at
        // 24 from the window's side when one replaces another, while the height differs.
        var card = Card(root, name, CardWidth, height, Depth);
        Anchor(card.SceneObject, RectPoint.Left, CardCentre);
        // The title keeps 36 below the upper edge for any height: 500 gives y = 214, 420 gives
        // 174. The division is by a float, so an odd height does not lose its half.
        Text(card.SceneObject, name + " Title", title, 28f, UiColors.Ink, Depth + 1, 0f, (height / 2f) - 36f, CardWidth - 48, bold: true, align: TextAlignment.Left);
        card.SceneObject.SetActive(false);
        return card;
    }

    /// <summary>
    /// The caption stands 18 above the middle of the row given by y, which leaves the lower half of
    /// the row for its check mark.
    /// </summary>
    private static void RowCaption(SceneObject p, string name, string text, float y) =>
        Text(p, name, text, 20f, UiColors.Ink, Depth + 1, CaptionX, y + 18f, 108, bold: true, align: TextAlignment.Left);

    private static void Rule(SceneObject p, string name, float y) => Panel(p, name, CardWidth - 48, 2, UiColors.Rule, Depth + 1, 0f, 0f, y);

    /// <summary>
    /// A value box 200 × 124: three backgrounds with the class's shape at the top left, four sign
    /// icons beside it, the number under them across the box and its unit at the bottom right.
    /// </summary>
    public static ValueBox Box(SceneObject parent, string prefix, float x, float y, List<Label> units, bool angle)
    {
        // Box is public and so can be called past Build's checks. The list is needed at the end,
        // and checking first avoids leaving a box without its record.
        ArgumentNullException.ThrowIfNull(units);
        // The parts are placed from this group's centre, so a box moves as a whole. The group
        // stays active while the variants in it start hidden: until one is shown, only the
        // number's label and the units are there.
        var box = Group(parent, prefix + "Error", x, y);
        // The three backgrounds cover the same area, and nothing here keeps them apart: whoever
        // shows one has to hide the other two.
        var green = Background(box, prefix + "Green", UiColors.Green, "badge-check");
        var yellow = Background(box, prefix + "Yellow", UiColors.Amber, "badge-warning");
        var red = Background(box, prefix + "Red", UiColors.Red, "badge-cross");
        // All four signs share one spot, 34 right of the badge: with the badge at -100 + 28 = -72,
        // the sign is at -38. As with the backgrounds, one at most should be active.
        var gp = Hidden(Picture(box, prefix + "GreenPositive", "sign-plus", 24, Depth + 3, SignX, BadgeY, UiColors.Green).SceneObject);
        var gn = Hidden(Picture(box, prefix + "GreenNegative", "sign-minus", 24, Depth + 3, SignX, BadgeY, UiColors.Green).SceneObject);
        var wp = WhiteSign(box, prefix + "WhitePositive", "sign-plus");
        var wn = WhiteSign(box, prefix + "WhiteNegative", "sign-minus");
        var value = Text(box, prefix + "Label", "", 56f, UiColors.Ink, Depth + 4, 2f, -4f, BoxWidth - 16, bold: true, align: TextAlignment.Right);
        // Stays null for an offset box, so a caller may count on it only after asking for an
        // angle.
        Label? division = null;
        Label unit;
        if (angle)
        {
            // "mm" then "/100 mm" (or "mils" then "/in"), ending where the offset's unit ends.
            unit = Text(box, prefix + "Unit", "mm", 18f, UiColors.Muted, Depth + 4, -20f, -44f, 80, align: TextAlignment.Right);
            // Starts where the unit ends: the unit is right aligned in a box from -60 to 20, this
            // one left aligned from 20 to 100, so the two read as one, "mm/100 mm". Moving one
            // means moving the other.
            division = Text(box, prefix + "Division", "/100 mm", 18f, UiColors.Muted, Depth + 4, 60f, -44f, 80, align: TextAlignment.Left);
        }
        else
        {
            // With no division to follow, the unit moves right and ends at 46 + 40 = 86, near the
            // box's edge at 100.
            unit = Text(box, prefix + "Unit", "mm", 18f, UiColors.Muted, Depth + 4, 46f, -44f, 80, align: TextAlignment.Right);
        }

        // Only the unit joins the shared list. The division is returned in the record instead,
        // because a change of unit gives it a different text.
        units.Add(unit);
        return new ValueBox(box, green, yellow, red, gp, gn, wp, wn, value, unit, division);
    }

    // The top row of a box: the class's shape, then the sign.
    private const float BadgeX = -(BoxWidth / 2f) + 28f, SignX = BadgeX + 34f, BadgeY = 38f;

    // Paper tinted 15 % with the class colour, a bar of it on the left and its shape at the corner,
    // so that the class reads without the colour.
    private static SceneObject Background(SceneObject box, string name, Rgba color, string badge)
    {
        // The order of the colours matters: 0.15 is the share of the class colour, the rest is
        // paper. A channel of 1.0 in the paper and 0.2 in the class colour gives 0.88, light
        // enough for dark digits.
        var tint = Rgba.Lerp(UiColors.Paper, color, 0.15f);
        var p = Panel(box, name, BoxWidth, BoxHeight, tint, Depth + 1, ButtonRadius);
        // Centred at -97 and 6 wide, the bar covers -100 to -94, flush with the left edge. Bar and
        // badge are children of the tinted panel, so hiding the panel hides the whole variant.
        Panel(p.SceneObject, name + " Bar", 6, BoxHeight, color, Depth + 2, 0f, -(BoxWidth / 2f) + 3f, 0f);
        Picture(p.SceneObject, name + " Badge", badge, 26, Depth + 3, BadgeX, BadgeY);
        return Hidden(p.SceneObject);
    }

    private static SceneObject WhiteSign(SceneObject box, string name, string sprite)
    {
        // The sign hangs on the disc, and the disc is what is returned: one switch shows or hides
        // both, and the white sign is never left without its dark ground.
        var disc = Picture(box, name, "disc", 28, Depth + 3, SignX, BadgeY, UiColors.Slate);
        Picture(disc.SceneObject, name + " Sign", sprite, 18, Depth + 4, 0f, 0f, Rgba.White);
        return Hidden(disc.SceneObject);
    }

    private static Label FootValue(SceneObject p, string name, float x, float y, List<Label> units)
    {
        // The number ends 65 right of the column's centre and the unit starts at 66, so they read
        // as one value. The unit is set 8 lower, as its type is much smaller than the number's.
        var l = Text(p, name, "", 40f, UiColors.Ink, Depth + 2, x - 10f, y, 150, bold: true, align: TextAlignment.Right);
        units.Add(Text(p, name + " Unit", "mm", 18f, UiColors.Muted, Depth + 2, x + 96f, y - 8f, 60, align: TextAlignment.Left));
        return l;
    }

    private static (SceneObject Add, SceneObject AddSmall, SceneObject Remove, SceneObject RemoveSmall) ShimArrows(SceneObject p, string prefix, float x)
    {
        // Takes the card and the column from the enclosing method, so the four arrows of a side
        // lie on the same spot and one at most should show. Picture and words share a group, so
        // they switch together.
        SceneObject Arrow(string name, string sprite, int size, string text, Rgba color)
        {
            var g = Group(p, name, x, -110f);
            Picture(g, name + " Arrow", sprite, size, Depth + 2, -90f, 0f, color);
            Text(g, name + " Text", text, 20f, UiColors.Ink, Depth + 2, 40f, 0f, 150, bold: true, align: TextAlignment.Left);
            return Hidden(g);
        }

        // The order add, small add, remove, small remove is what BuildShims unpacks by position;
        // all four have the same type, so a change here must be made there too. The sizes differ
        // only in the picture, 72 against 44, not in the words.
        return (
            Arrow(prefix + "Add", "arrow-up", 72, "Add shims", UiColors.Blue),
            Arrow(prefix + "AddSmall", "arrow-up", 44, "Add shims", UiColors.Blue),
            Arrow(prefix + "Remove", "arrow-down", 72, "Remove shims", UiColors.Ink),
            Arrow(prefix + "RemoveSmall", "arrow-down", 44, "Remove shims", UiColors.Ink));
    }

    // Three lines under a live foot value, in its column.
    private static Label MoveWords(SceneObject p, string name, float x)
    {
        var l = Text(p, name, "", 20f, UiColors.Ink, Depth + 2, x, -158f, 240);
        // Three lines of 26 units. Centred at -158, the label runs from -119 to -197, between the
        // number above and the hint at -218.
        l.Height = 78;
        return l;
    }

    /// <summary>
    /// The left edge falls at -284 + 24 = -260, in line with the title's; the 125 in the x is half
    /// of the badge's width and has to change with it.
    /// </summary>
    private static SceneObject Badge(SceneObject p, string name, string text, Rgba color, bool active)
    {
        // Under the title, which takes the card's width.
        var b = Panel(p, name, 250, 40, color, Depth + 2, 20f, -(CardWidth / 2f) + 24f + 125f, 160f);
        Text(b.SceneObject, name + " Text", text, 18f, Rgba.White, Depth + 3, 0f, 0f, 236, bold: true);
        b.SceneObject.SetActive(active);
        return b.SceneObject;
    }

    /// <summary>
    /// Returns the same object it switches off, so a part can be built, hidden and stored in one
    /// expression.
    /// </summary>
    private static SceneObject Hidden(SceneObject o)
    {
        o.SetActive(false);
        return o;
    }
}

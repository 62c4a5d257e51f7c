using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The widgets of the result, shims, alignment and soft-foot screens that the screen tables show
/// and hide: the four coupling values and their class icons, the panels and the buttons. What
/// they show is written by those screens' steps.
/// </summary>
public static class ResultWidgets
{
    public const int Depth = 20;

    public static void Build(SceneObject root, Main main)
    {
        ArgumentNullException.ThrowIfNull(main);
        var panel = Card(root, "resultPanel", 720, 360, Depth);
        Anchor(panel.SceneObject, RectPoint.Center, new Vector2(-140f, 20f));
        Text(panel.SceneObject, "Result Title", "Misalignment at the coupling", 28f, UiColors.Ink, Depth + 1, 0f, 150f, 660, bold: true, align: TextAlignment.Left);
        Hide(panel.SceneObject);
        main.resultPanel = panel.SceneObject;

        main.angleVertical = Value(root, "angleVertical", -310f, 90f);
        main.offsetVertical = Value(root, "offsetVertical", 30f, 90f);
        main.angleHorizontal = Value(root, "angleHorizontal", -310f, -40f);
        main.offsetHorizontal = Value(root, "offsetHorizontal", 30f, -40f);
        main.angleVerticalIcon = Icon(root, "angleVerticalIcon", -400f, 90f);
        main.offsetVerticalIcon = Icon(root, "offsetVerticalIcon", -60f, 90f);
        main.angleHorizontalIcon = Icon(root, "angleHorizontalIcon", -400f, -40f);
        main.offsetHorizontalIcon = Icon(root, "offsetHorizontalIcon", -60f, -40f);

        main.whiteShimsButton = Corner(SecondaryButton(root, "whiteShimsButton", "Shims", 240, 64, Depth + 1), -24f - 120f - 264f);
        main.yellowShimsButton = Corner(PrimaryButton(root, "yellowShimsButton", "Shims", 240, 64, Depth + 1), -24f - 120f);
        main.returnToReviewButtonResult = Back(root, "returnToReviewButtonResult", main);

        var shims = Card(root, "shimsPanel", 720, 360, Depth);
        Anchor(shims.SceneObject, RectPoint.Center, new Vector2(-140f, 20f));
        Text(shims.SceneObject, "Shims Title", "Vertical: shim the feet", 28f, UiColors.Ink, Depth + 1, 0f, 150f, 660, bold: true, align: TextAlignment.Left);
        Hide(shims.SceneObject);
        main.shimsPanel = shims.SceneObject;
        main.shimsArrowFront = Icon(root, "shimsArrowFront", -300f, -60f, "arrow-up");
        main.shimsArrowRear = Icon(root, "shimsArrowRear", 20f, -60f, "arrow-up");
        main.shimsCheckmarkCenter = Icon(root, "shimsCheckmarkCenter", -140f, -60f, "check");
        main.yellowAdjustMotorButton = Corner(PrimaryButton(root, "yellowAdjustMotorButton", "Move the motor", 280, 64, Depth + 1), -24f - 140f);
        main.returnToReviewButtonShims = Back(root, "returnToReviewButtonShims", main);
        main.returnToReviewButtonAlignment = Back(root, "returnToReviewButtonAlignment", main);

        var file = Text(root, "filenameLabel", "", 18f, UiColors.Muted, Depth + 1, width: 600, align: TextAlignment.Left);
        file.Pivot = RectPoint.Left;
        Anchor(file.SceneObject, RectPoint.BottomLeft, new Vector2(24f + 200f, 24f + 28f));
        Hide(file.SceneObject);
        main.filenameLabel = file;

        main.objectsToReset =
        [
            main.resultPanel, main.shimsPanel, main.angleVertical, main.offsetVertical, main.angleHorizontal, main.offsetHorizontal,
            main.shimsArrowFront, main.shimsArrowRear, main.shimsCheckmarkCenter, main.yellowAdjustMotorButton,
            main.returnToReviewButtonResult, main.returnToReviewButtonShims, main.returnToReviewButtonAlignment, file.SceneObject,
        ];
    }

    private static void Hide(SceneObject o) => o.SetActive(false);

    private static SceneObject Value(SceneObject root, string name, float x, float y)
    {
        var l = Text(root, name, "", 56f, UiColors.Ink, Depth + 2, width: 260, bold: true, align: TextAlignment.Right);
        Anchor(l.SceneObject, RectPoint.Center, new Vector2(x, y));
        Hide(l.SceneObject);
        return l.SceneObject;
    }

    private static SceneObject Icon(SceneObject root, string name, float x, float y, string sprite = "box")
    {
        var s = Picture(root, name, sprite, 40, Depth + 2);
        Anchor(s.SceneObject, RectPoint.Center, new Vector2(x, y));
        Hide(s.SceneObject);
        return s.SceneObject;
    }

    private static SceneObject Corner(SceneObject button, float x, float y = 24f + 32f)
    {
        Anchor(button, RectPoint.BottomRight, new Vector2(x, y));
        Hide(button);
        return button;
    }

    private static SceneObject Back(SceneObject root, string name, Main main)
    {
        var b = SecondaryButton(root, name, "Back", 180, 56, Depth + 1);
        Anchor(b, RectPoint.BottomLeft, new Vector2(24f + 90f, 24f + 28f));
        Hide(b);
        return b.OnTap(main.ReturnToReview);
    }
}

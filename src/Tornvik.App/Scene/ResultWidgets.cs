/*
 * Creates the buttons and the file name label under one root and hands them to the rest of the
 * program through fields of Main. Build makes each widget, Corner or Back anchors and hides it,
 * and its tap runs a method of Main. Everything starts hidden, so other code must activate what a
 * screen needs. Build also reads panels and arrows from Main, which must be assigned before it
 * runs.
 */
using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The buttons of the result, shims, alignment and soft-foot screens, and the line with the saved
/// picture's name; the cards with the values are <see cref="ResultScreenWidgets"/>.
/// </summary>
public static class ResultWidgets
{
    public const int Depth = 20;

    public static void Build(SceneObject root, Main main)
    {
        ArgumentNullException.ThrowIfNull(main);
        // Within tolerance the shims are a choice (outlined); outside it they are the next step (filled).
        main.whiteShimsButton = Corner(SecondaryButton(root, "whiteShimsButton", "Shims", 240, 64, Depth + 1), -24f - 120f).OnTap(main.ShimsButtonPressed);
        // Shares place and handler with the outlined button, so only one of the two should be
        // shown at a time.
        main.yellowShimsButton = Corner(PrimaryButton(root, "yellowShimsButton", "Shims", 240, 64, Depth + 1), -24f - 120f).OnTap(main.ShimsButtonPressed);
        main.returnToReviewButtonResult = Back(root, "returnToReviewButtonResult", main);

        main.yellowAdjustMotorButton = Corner(PrimaryButton(root, "yellowAdjustMotorButton", "Move the motor", 280, 64, Depth + 1), -24f - 140f).OnTap(main.AdjustMotorButton);
        main.returnToReviewButtonShims = Back(root, "returnToReviewButtonShims", main);
        main.returnToReviewButtonAlignment = Back(root, "returnToReviewButtonAlignment", main, main.ReturnToShims);

        var file = Text(root, "filenameLabel", "", 18f, UiColors.Muted, Depth + 1, width: 600, align: TextAlignment.Left);
        // With the left pivot, x is the text's left edge: 224, which is 20 right of the Back
        // button's end at 204.
        file.Pivot = RectPoint.Left;
        Anchor(file.SceneObject, RectPoint.BottomLeft, new Vector2(24f + 200f, 24f + 28f));
        Hide(file.SceneObject);
        main.filenameLabel = file;

        // The spread keeps entries added earlier; the values are read now, so a field assigned
        // later would not be picked up.
        main.objectsToReset =
        [
            .. main.objectsToReset,
            main.resultPanel, main.shimsPanel, main.angleVertical, main.offsetVertical, main.angleHorizontal, main.offsetHorizontal,
            main.shimsArrowFront, main.shimsArrowRear, main.shimsCheckmarkCenter, main.yellowAdjustMotorButton,
            main.returnToReviewButtonResult, main.returnToReviewButtonShims, main.returnToReviewButtonAlignment, file.SceneObject,
        ];
    }

    private static void Hide(SceneObject o) => o.SetActive(false);

    /// <summary>
    /// x and y place the button's centre: a 240 by 64 button at -144, 56 keeps 24 from both
    /// borders.
    /// </summary>
    private static SceneObject Corner(SceneObject button, float x, float y = 24f + 32f)
    {
        Anchor(button, RectPoint.BottomRight, new Vector2(x, y));
        Hide(button);
        return button;
    }

    private static SceneObject Back(SceneObject root, string name, Main main, Action? back = null)
    {
        var b = SecondaryButton(root, name, "Back", 180, 56, Depth + 1);
        Anchor(b, RectPoint.BottomLeft, new Vector2(24f + 90f, 24f + 28f));
        Hide(b);
        return b.OnTap(back ?? main.ReturnToReview);
    }
}

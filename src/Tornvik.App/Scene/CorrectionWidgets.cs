using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The corrections' widgets: a card at the top right of the result, shims and move screens with
/// the target and the plan foot by foot, and along the bottom the buttons that mark the motor's
/// feet as bound and let the stationary machine move.
/// </summary>
public static class CorrectionWidgets
{
    private const int Depth = ResultScreenWidgets.Depth;
    private const int CardWidth = 640, CardHeight = 236;
    private const int ButtonWidth = 280, ButtonHeight = 56;

    public static void Build(SceneObject root, Main main)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(main);
        var card = Card(root, "correctionsCard", CardWidth, CardHeight, Depth);
        // Below the line that writes the view's exaggeration.
        Anchor(card.SceneObject, RectPoint.TopRight, new Vector2(-24f - (CardWidth / 2f), -HeaderWidgets.BarHeight - 48f - (CardHeight / 2f)));
        var c = card.SceneObject;
        var left = (-CardWidth / 2f) + 20f;
        main.correctionsTitleLabel = Line(c, "correctionsTitleLabel", 22f, UiColors.Ink, left, -14f, bold: true);
        main.correctionsTargetLabel = Line(c, "correctionsTargetLabel", 16f, UiColors.Muted, left, -46f, bold: false);
        main.correctionsPlanLabel = Line(c, "correctionsPlanLabel", 17f, UiColors.Ink, left, -74f, bold: false);
        c.SetActive(false);
        main.correctionsCard = c;

        (main.frontBindingButton, main.frontBindingLabel) = Toggle(root, "frontBindingButton", 0, main.FrontBindingPressed);
        (main.rearBindingButton, main.rearBindingLabel) = Toggle(root, "rearBindingButton", 1, main.RearBindingPressed);
        (main.stationaryMoveButton, main.stationaryMoveLabel) = Toggle(root, "stationaryMoveButton", 2, main.StationaryMovePressed);
        main.objectsToReset = [.. main.objectsToReset, c, main.frontBindingButton, main.rearBindingButton, main.stationaryMoveButton];
    }

    // A text from the card's left edge, hanging down from its top.
    private static Label Line(SceneObject card, string name, float size, Platform.Mathematics.Rgba color, float x, float top, bool bold)
    {
        var l = Text(card, name, "", size, color, Depth + 1, 0f, 0f, CardWidth - 40, bold: bold, align: TextAlignment.Left);
        // Lines hang from the top: the label grows with its line count.
        l.Pivot = RectPoint.TopLeft;
        l.Height = 0;
        l.SceneObject.LocalPosition = new Vector3(x, (CardHeight / 2f) + top, 0f);
        return l;
    }

    // Outlined buttons in a column at the right, above the primary button.
    private static (SceneObject, Label) Toggle(SceneObject root, string name, int index, Action pressed)
    {
        var b = SecondaryButton(root, name, "", ButtonWidth, ButtonHeight, Depth, 0f, 0f).OnTap(pressed);
        Anchor(b, RectPoint.BottomRight, new Vector2(-24f - (ButtonWidth / 2f), 124f + (ButtonHeight / 2f) + ((2 - index) * (ButtonHeight + 8f))));
        var label = b.GetComponentsInChildren<Label>(includeInactive: true).Single();
        label.FontSize = 16f;
        b.SetActive(false);
        return (b, label);
    }
}

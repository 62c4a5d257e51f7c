/*
 * Builds the bar across the top of the window and hands the widgets that change later to main
 * through its fields. Build runs once over an existing root: it places the bar, then the button
 * and title from the left corner and the status text and icons from the right. The button and the
 * three status icons start inactive, so at first only the bar, the title and the searching text
 * show.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>The header: the program's name, the settings button and the kit's state.</summary>
public static class HeaderWidgets
{
    public const int BarHeight = 72;
    public const int Depth = 10;

    public static void Build(SceneObject root, Main main)
    {
        ArgumentNullException.ThrowIfNull(main);
        var bar = Panel(root, "Header", 6000, BarHeight, UiColors.Slate, Depth);
        bar.Pivot = RectPoint.Top;
        Anchor(bar.SceneObject, RectPoint.Top, Vector2.Zero);

        var settings = Panel(root, "settingsButton", 56, 56, new Rgba(0.22f, 0.26f, 0.32f), Depth + 1, ButtonRadius);
        settings.SceneObject.AddComponent<Button>();
        Picture(settings.SceneObject, "Gear", "gear", 34, Depth + 2);
        // Half the bar's height below the top edge, here -36, puts the button on the bar's middle
        // line; the other header widgets use the same offset.
        Anchor(settings.SceneObject, RectPoint.TopLeft, new Vector2(48f, -BarHeight / 2f));
        main.settingsButton = settings.SceneObject.OnTap(main.SettingsMenuOnClick);
        // Shown one second after the start, when the drawer has gone (the drawer's set-up says so).
        settings.SceneObject.SetActive(false);

        var title = Text(root, "Title", "TORNVIK", 30f, Rgba.White, Depth + 1, width: 220, bold: true, align: TextAlignment.Left);
        title.Pivot = RectPoint.Left;
        Anchor(title.SceneObject, RectPoint.TopLeft, new Vector2(92f, -BarHeight / 2f));

        var status = Text(root, "Kit Status", Main.HeaderSearching, 22f, Rgba.White, Depth + 1, width: 460, align: TextAlignment.Right);
        // With the right pivot the offset fixes where the text ends, 68 units from the edge, so
        // longer text grows leftwards, away from the icons.
        status.Pivot = RectPoint.Right;
        Anchor(status.SceneObject, RectPoint.TopRight, new Vector2(-68f, -BarHeight / 2f));
        main.kitStatusLabel = status;

        // The check, the warning and the spinner share this one spot, so two active at once would
        // overlap.
        var check = Picture(root, "Kit Connected", "check", 30, Depth + 1);
        Anchor(check.SceneObject, RectPoint.TopRight, new Vector2(-40f, -BarHeight / 2f));
        check.SceneObject.SetActive(false);
        main.kitStatusCheck = check.SceneObject;

        var silent = Picture(root, "Kit Silent", "warning", 30, Depth + 1);
        Anchor(silent.SceneObject, RectPoint.TopRight, new Vector2(-40f, -BarHeight / 2f));
        silent.SceneObject.SetActive(false);
        main.kitSilentWarning = silent.SceneObject;

        var auto = Picture(root, "autoConnect", "spinner-light", 30, Depth + 1);
        Anchor(auto.SceneObject, RectPoint.TopRight, new Vector2(-40f, -BarHeight / 2f));
        auto.SceneObject.SetActive(false);
        main.autoConnect = auto.SceneObject;
    }
}

/*
 * Assembles the demo in one pass: Build lays down the base scene and the machine, grows a widget
 * tree under a UI root, then hands the parts that react to a DemoController. The private builders
 * only create and place widgets; click handlers are attached later, in the controller's Start.
 * Builders whose widgets change at run time return them in a DemoPanel or DemoPopup record, while
 * the rest is fixed decoration. Depth layers the widgets made here: the page uses 1 to 3, the
 * pop-up's mask 100, its card 110 and its button 120.
 */
using System.Numerics;
using Tornvik.Desktop.Scenery;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Input;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.Desktop.Demo;

/// <summary>
/// The demo scene (<c>tornvik --demo</c>): a machine set-up built from solids with two laser beams,
/// a panel of readings and buttons, a text field, a pop-up over a dark mask with alpha tweens, and
/// a sprite of each kind. It shows the toolkit and the renderer at work and is what the window
/// tests drive.
/// </summary>
public static class DemoScene
{

    /// <summary>Fills <paramref name="scene"/> with the demo; returns its controller.</summary>
    public static DemoController Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        TornvikScene.Build(scene);
        var machine = MachineScene.Build(scene);

        var rootObject = scene.CreateObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        // Comes before the builders, which refer to sprites by name only.
        ProgramSprites.Register(root.Sprites);

        BuildTopBar(rootObject);
        var panel = BuildReadingsPanel(rootObject);
        BuildSpriteShelf(rootObject);
        var popup = BuildPopup(rootObject);

        // The immediate-mode GUI's demonstration text area, top centre.
        scene.CreateObject("Demo Script").AddComponent<Tornvik.Presentation.ViewHelpers.DemoScript>();

        // Built last because the controller takes the finished panel, pop-up and machine. The keys
        // call the same public methods as other callers, so P toggles the pop-up, while the
        // panel's button only shows it.
        var controllerObject = scene.CreateObject("Demo");
        var controller = controllerObject.AddComponent(new DemoController(panel, popup, machine));
        controllerObject.AddComponent<KeyBindings>()
            .Bind(Key.S, "Save a screenshot into the data folder", controller.SaveScreenshot)
            .Bind(Key.P, "Show or close the pop-up", controller.TogglePopup)
            .Bind(Key.Space, "Start or stop the shafts", controller.ToggleSpin);
        return controller;
    }

    private static void BuildTopBar(SceneObject root)
    {
        TitleBar.Add(root, "Widgets and renderer");

        // Offsets run from the window's top right corner, so negative x moves left and negative y
        // moves down. The three icons stand at 44, 120 and 190 units from the right edge.
        var gear = Picture(root, "Settings Icon", "gear", 44, depth: 1, color: new Rgba(0.85f, 0.88f, 0.92f));
        Anchor(gear.SceneObject, RectPoint.TopRight, new Vector2(-44f, -42f));
        var battery = Picture(root, "Battery Icon", Main.RowSpritePrefix + "4", 60, depth: 1, color: Rgba.White);
        Anchor(battery.SceneObject, RectPoint.TopRight, new Vector2(-120f, -42f));
        var bt = Picture(root, "Link Icon", "bluetooth", 40, depth: 1, color: new Rgba(0.45f, 0.70f, 1f));
        Anchor(bt.SceneObject, RectPoint.TopRight, new Vector2(-190f, -42f));
    }

    /// <summary>
    /// Children are placed from the panel's centre: at 400 by 580 it reaches 200 units to each side
    /// and 290 up and down. The lowest child, the name field at -248 and 56 high, ends at -276,
    /// which leaves 14 units.
    /// </summary>
    private static DemoPanel BuildReadingsPanel(SceneObject root)
    {
        var panel = Panel(root, "Readings Panel", 400, 580, UiColors.Paper, depth: 1, radius: 18f);
        Anchor(panel.SceneObject, RectPoint.Left, new Vector2(224f, -30f));
        var p = panel.SceneObject;

        // Both readings are sample text. Their labels are not passed on in DemoPanel, so the
        // controller never updates them.
        Reading(p, "Vertical", "VERTICAL OFFSET", "+0.12", "mm", UiColors.Green, 245f);
        Reading(p, "Horizontal", "HORIZONTAL ANGLE", "\u22120.34", "mm/100 mm", UiColors.Amber, 120f);
        Panel(p, "Separator", 360, 2, UiColors.Rule, depth: 2).SceneObject.LocalPosition = new Vector3(0f, 14f, 0f);

        // Same wording as the controller's CountTap writes, so the first tap changes only the
        // number.
        var counter = Text(p, "Tap Counter", "Taps: 0", 30f, UiColors.Ink, depth: 2, bold: true, width: 190, align: TextAlignment.Left);
        counter.SceneObject.LocalPosition = new Vector3(-85f, -30f, 0f);
        var tap = MakeButton(p, "Tap Button", "TAP ME", 160, 64, UiColors.Blue, new Vector2(100f, -30f));
        var show = MakeButton(p, "Popup Button", "SHOW POP-UP", 360, 64, UiColors.Slate, new Vector2(0f, -105f));
        var off = MakeButton(p, "Disabled Button", "DISABLED", 360, 64, UiColors.Blue, new Vector2(0f, -178f));
        // The controller still subscribes to this button and logs an error if a click ever
        // arrives.
        off.IsEnabled = false;

        var field = Panel(p, "Name Field", 360, 56, Rgba.White, depth: 2, radius: 10f);
        field.BorderWidth = 2f;
        // The controller restores this colour and the width of 2 when editing ends, from its own
        // values; change them in both places or the field looks different after its first use.
        field.BorderColor = new Rgba(0.70f, 0.74f, 0.80f);
        field.SceneObject.LocalPosition = new Vector3(0f, -248f, 0f);
        // Required: the controller's Start fetches this Button from the field without a null
        // check.
        field.SceneObject.AddComponent<Button>();
        var name = Text(field.SceneObject, "Name Label", DemoController.NamePrompt, 24f, UiColors.Muted, depth: 3, width: 330, align: TextAlignment.Left);
        // Arguments go by position, and tap, show and off are all Buttons: swapping two still
        // compiles but moves their click handlers.
        return new DemoPanel(counter, tap, show, off, field, name);
    }

    /// <summary>
    /// Places one reading downwards from its caption at top. With top 245, the coloured chip and
    /// the value are centred at 183 and the chip, 78 high, spans 144 to 222; the unit sits 12 lower
    /// than the value, at 171.
    /// </summary>
    private static void Reading(SceneObject panel, string name, string caption, string value, string unit, Rgba tolerance, float top)
    {
        var c = Text(panel, name + " Caption", caption, 20f, UiColors.Muted, depth: 2, bold: true, width: 340, align: TextAlignment.Left);
        c.SceneObject.LocalPosition = new Vector3(10f, top, 0f);
        var chip = Panel(panel, name + " Class", 12, 78, tolerance, depth: 2, radius: 4f);
        chip.SceneObject.LocalPosition = new Vector3(-172f, top - 62f, 0f);
        var v = Text(panel, name + " Value", value, 66f, UiColors.Ink, depth: 2, bold: true, width: 250, align: TextAlignment.Left);
        v.SceneObject.LocalPosition = new Vector3(-30f, top - 62f, 0f);
        var u = Text(panel, name + " Unit", unit, 24f, UiColors.Muted, depth: 2, width: 110, align: TextAlignment.Right);
        u.SceneObject.LocalPosition = new Vector3(120f, top - 74f, 0f);
    }

    /// <summary>
    /// The label is a child of the background's object, so moving or hiding that object takes both
    /// along. Depths are fixed at 2 and 3 for use on a page panel; BuildPopup has to raise them.
    /// </summary>
    private static Button MakeButton(SceneObject parent, string name, string text, int width, int height, Rgba color, Vector2 at)
    {
        var bg = Panel(parent, name, width, height, color, depth: 2, radius: 12f);
        bg.SceneObject.LocalPosition = new Vector3(at, 0f);
        var button = bg.SceneObject.AddComponent<Button>();
        Text(bg.SceneObject, name + " Label", text, 24f, Rgba.White, depth: 3, bold: true, width: width);
        return button;
    }

    private static void BuildSpriteShelf(SceneObject root)
    {
        var shelf = Panel(root, "Sprite Shelf", 500, 154, new Rgba(0.12f, 0.15f, 0.19f, 0.86f), depth: 1, radius: 16f);
        // With this pivot the children are measured from the shelf's bottom right corner, hence
        // their negative x and positive y.
        shelf.Pivot = RectPoint.BottomRight;
        Anchor(shelf.SceneObject, RectPoint.BottomRight, new Vector2(-24f, 24f));
        var caption = Text(shelf.SceneObject, "Shelf Caption", "SPRITES", 16f, new Rgba(0.65f, 0.70f, 0.78f), depth: 2, bold: true, width: 200, align: TextAlignment.Left);
        caption.SceneObject.LocalPosition = new Vector3(-375f, 134f, 0f);

        string[] first = ["arrow-up", "arrow-down", "arrow-left", "arrow-right", "chevron-back", "check", "cross", "light-green", "light-yellow", "light-red"];
        string[] second = [Main.RowSpritePrefix + "1", Main.RowSpritePrefix + "2", Main.RowSpritePrefix + "3", Main.RowSpritePrefix + "4", Main.RowSpritePrefix + "5", "spinner", "gear", "bluetooth", "camera", "warning"];
        Row(shelf.SceneObject, first, 88f);
        Row(shelf.SceneObject, second, 36f);

        // A name no one registered: drawn as the placeholder, so that a typo shows.
        var missing = Picture(shelf.SceneObject, "Missing Sprite", "no-such-sprite", 22, depth: 2, color: Rgba.White);
        missing.SceneObject.LocalPosition = new Vector3(-30f, 134f, 0f);
        var plus = Picture(shelf.SceneObject, "Plus", "sign-plus", 20, depth: 2, color: Rgba.White);
        plus.SceneObject.LocalPosition = new Vector3(-90f, 134f, 0f);
        var minus = Picture(shelf.SceneObject, "Minus", "sign-minus", 20, depth: 2, color: Rgba.White);
        minus.SceneObject.LocalPosition = new Vector3(-120f, 134f, 0f);
    }

    private static void Row(SceneObject shelf, string[] names, float y)
    {
        for (var i = 0; i < names.Length; i++)
        {
            var tint = names[i].StartsWith("arrow", StringComparison.Ordinal) || names[i] == "chevron-back" ? new Rgba(0.45f, 0.72f, 1f) : Rgba.White;
            var sprite = Picture(shelf, "Sprite " + names[i], names[i], names[i].StartsWith(Main.RowSpritePrefix, StringComparison.Ordinal) ? 46 : 40, depth: 2, color: tint);
            // Ten names fill the 500-wide shelf: centres run from -472 to -40 in steps of 48. An
            // eleventh would land at 8, beyond the right edge at 0.
            sprite.SceneObject.LocalPosition = new Vector3(-472f + (i * 48f), y, 0f);
        }
    }

    private static DemoPopup BuildPopup(SceneObject root)
    {
        var mask = Panel(root, "Dark Mask", 4000, 2000, new Rgba(0f, 0f, 0f, 0.6f), depth: 100);
        mask.SceneObject.AddComponent<BoxCollider>();
        var maskFade = mask.SceneObject.AddComponent<AlphaTween>();
        maskFade.From = 0f;
        maskFade.To = 1f;
        // Keep equal to the card's duration: the controller switches off both objects when the
        // card's fade-out finishes, so a slower mask would vanish midway.
        maskFade.Duration = 0.3f;
        // Matches the tween's From, so the mask starts out transparent when ShowPopup activates
        // it. The final darkness comes from the 0.6 in the panel's colour.
        mask.Alpha = 0f;
        mask.SceneObject.SetActive(false);

        var card = Panel(root, "Pop-up", 620, 330, UiColors.Paper, depth: 110, radius: 22f);
        Anchor(card.SceneObject, RectPoint.Center, new Vector2(0f, 10f));
        var fade = card.SceneObject.AddComponent<AlphaTween>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 0.3f;
        card.Alpha = 0f;
        var c = card.SceneObject;
        Picture(c, "Pop-up Icon", "warning", 64, depth: 110, color: Rgba.White).SceneObject.LocalPosition = new Vector3(-250f, 105f, 0f);
        var title = Text(c, "Pop-up Title", "Laser check", 34f, UiColors.Ink, depth: 110, bold: true, width: 440, align: TextAlignment.Left);
        title.SceneObject.LocalPosition = new Vector3(20f, 105f, 0f);
        var body = Text(c, "Pop-up Text", "Both lasers reach their detectors.\nTolerance \u00b1 0.05 mm at 1250 mm, 21 \u00b0C\nResolution 1 \u00b5m, 0.01\" on inch screens", 24f, UiColors.Muted, depth: 110, width: 540, align: TextAlignment.Left);
        body.SceneObject.LocalPosition = new Vector3(0f, 15f, 0f);
        var ok = MakeButton(c, "Pop-up OK", "OK", 200, 64, UiColors.Green, new Vector2(0f, -110f));
        // MakeButton left these widgets at depths 2 and 3, below the mask at 100 and the card at
        // 110; 120 lifts them above both.
        foreach (var w in ok.SceneObject.GetComponentsInChildren<Widget>())
        {
            w.Depth = 120;
        }

        c.SetActive(false);
        return new DemoPopup(mask, maskFade, card, fade, ok);
    }
}

/// <summary>The readings panel's interactive parts.</summary>
public sealed record DemoPanel(Label Counter, Button Tap, Button ShowPopup, Button Disabled, PanelWidget NameField, Label Name);

/// <summary>The pop-up and its mask.</summary>
public sealed record DemoPopup(PanelWidget Mask, AlphaTween MaskFade, PanelWidget Card, AlphaTween CardFade, Button Ok);

/*
 * Builds the dark mask and five centred pop-ups, and hands their objects, labels and battery
 * sprites to the controller, whose handlers the buttons call. Sliding and Fading both start from
 * Popup, which makes the shared card, then add their own tween and switch the card off.
 * ProgramContent runs Build before it adds the controller to the camera's object, because the
 * controller's creation step expects these references to be set.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Presentation.ViewHelpers;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The dark mask and the pop-ups over it: a card in the middle with an icon, a title, a few lines
/// and one button. The sliding ones wait one screen above their place and slide down in 0.3 s.
/// </summary>
public static class PopupWidgets
{
    /// <summary>
    /// The mask lies between the screens' widgets, whose depths are in the twenties on the reading
    /// and method screens, and the pop-up cards at 80.
    /// </summary>
    public const int MaskDepth = 60;
    public const int Depth = 80;
    /// <summary>
    /// Also the length of the fade, so both kinds of pop-up take the same time to appear.
    /// </summary>
    public const float SlideSeconds = 0.3f;

    public static void Build(SceneObject root, Main main)
    {
        ArgumentNullException.ThrowIfNull(main);
        // Starts both transparent and inactive, so showing it takes two things: activating the
        // object and raising its alpha.
        var mask = Panel(root, "settingsDarkMask", 2000, 2000, UiColors.Mask, MaskDepth);
        mask.Alpha = 0f;
        // Taps on the mask go nowhere: what lies behind a pop-up cannot be touched.
        mask.SceneObject.AddComponent<BoxCollider>();
        Anchor(mask.SceneObject, RectPoint.Center, Vector2.Zero);
        mask.SceneObject.SetActive(false);
        main.settingsDarkMask = mask.SceneObject;

        var bt = Sliding(root, "noBTPopup", 640, 340, "error", "The sensors are not connected");
        var dismiss = PrimaryButton(bt, "btDismissButton", "OK", 240, 64, Depth + 2, 0f, -118f);
        // The advice is a child of the button, so it is hidden along with it. Its offset counts
        // from the button: -118 + 100 puts it at -18 on the card, the same place as the "Lost
        // Text" of the waiting group. Only one of the two should be showing at a time.
        main.notConnectedTextLabel = Text(dismiss, "Not Connected Text", Main.NotConnectedAdvice, 20f, UiColors.Ink, Depth + 2, 0f, 100f, 580);
        main.btDismissButton = dismiss.OnTap(main.DismissBTErrorPopup);
        var waiting = Group(bt, "searchingActivity");
        Text(waiting, "Lost Text", "A sensor was lost. Tornvik is connecting it again;\nthis closes by itself when both sensors answer.", 22f, UiColors.Ink, Depth + 2, 0f, -18f, 580);
        Picture(waiting, "Reconnecting", "spinner", 48, Depth + 2, 0f, -112f);
        waiting.SetActive(false);
        main.searchingActivity = waiting;
        main.noBTPopup = bt;

        var battery = Sliding(root, "lowBatteryPopup", 640, 360, "warning", "Sensor battery low");
        // Captions are 240 wide and centred 130 either side of the middle, so they span -250 to
        // -10 and 10 to 250 without touching.
        main.popupMBattery = BigBattery(battery, "popupMBattery", "Movable sensor", -130f);
        main.popupSBattery = BigBattery(battery, "popupSBattery", "Stationary sensor", 130f);
        Text(battery, "Battery Text", "Charge the sensors before the next measurement.", 20f, UiColors.Muted, Depth + 2, 0f, -74f, 580);
        PrimaryButton(battery, "Battery OK", "OK", 240, 64, Depth + 2, 0f, -132f).OnTap(main.DismissBatteryPopup);
        main.lowBatteryPopup = battery;

        var noHit = Sliding(root, "noHitPopup", 640, 320, "warning", Main.NoHitTitle);
        // Popup names the title after the card, plus " Title". If the card is renamed here and not
        // in this lookup, the label is null and no error is raised.
        main.noHitTitleLabel = noHit.FindDescendant("noHitPopup Title")?.GetComponent<Label>();
        main.noHitTextLabel = Text(noHit, "No Hit Text", Main.NoHitText, 22f, UiColors.Ink, Depth + 2, 0f, -6f, 580);
        PrimaryButton(noHit, "No Hit OK", "OK", 240, 64, Depth + 2, 0f, -108f).OnTap(main.DismissNoHitPopup);
        main.noHitPopup = noHit;

        var twelve = Fading(root, "twelveClockPopup", "Turn the shafts to 12 o'clock");
        SecondaryButton(twelve, "Twelve Close", "Close", 180, 56, Depth + 2, 0f, -90f);
        main.twelveClockPopup = twelve;
        var three = Fading(root, "threeClockPopup", "Turn the shafts to 3 o'clock");
        Text(three, "Three Text", "The live values need the sensors at 3 o'clock\n(or at 12 o'clock). This closes by itself there.", 20f, UiColors.Ink, Depth + 2, 0f, -30f, 520);
        // Fading adds the tween, so it is present here. The event's argument is dropped, so the
        // handler has only the controller's own state to go by.
        three.GetComponent<AlphaTween>()!.Finished += _ => main.ThreeClockPopupDismissed();
        main.threeClockPopup = three;
    }

    private static SceneObject Sliding(SceneObject root, string name, int width, int height, string icon, string title)
    {
        var card = Popup(root, name, width, height, title);
        Picture(card, name + " Icon", icon, 56, Depth + 2, 0f, (height / 2f) - 52f);
        var anchor = card.GetComponent<ScreenAnchor>()!;
        // Same value as the tween's start, so the card is already out of view when it is first
        // activated and does not flash in the middle.
        anchor.RelativeOffset = new Vector2(0f, 1f);
        var slide = card.AddComponent<TweenOffset>();
        slide.Duration = SlideSeconds;
        slide.from = new Vector2(0f, 1f);
        slide.to = Vector2.Zero;
        card.SetActive(false);
        return card;
    }

    private static SceneObject Fading(SceneObject root, string name, string title)
    {
        var card = Popup(root, name, 560, 260, title);
        card.GetComponent<Widget>()!.Alpha = 0f;
        var fade = card.AddComponent<AlphaTween>();
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = SlideSeconds;
        card.SetActive(false);
        return card;
    }

    /// <summary>
    /// The card is returned still active; the callers switch it off once their tween is attached.
    /// The title sits 112 below the top edge, which leaves room for the icon of the sliding cards:
    /// on a 340 high card the icon is at 118 and the title at 58.
    /// </summary>
    private static SceneObject Popup(SceneObject root, string name, int width, int height, string title)
    {
        var card = Card(root, name, width, height, Depth);
        card.BorderWidth = 0f;
        card.SceneObject.AddComponent<BoxCollider>();
        Anchor(card.SceneObject, RectPoint.Center, Vector2.Zero);
        Text(card.SceneObject, name + " Title", title, 28f, UiColors.Ink, Depth + 2, 0f, (height / 2f) - 112f, width - 40, bold: true);
        return card.SceneObject;
    }

    private static Sprite BigBattery(SceneObject popup, string name, string caption, float x)
    {
        // Level 1 is only the starting picture; the sprite is returned so that the controller can
        // change it. The name must be one that ProgramSprites registers.
        var s = Picture(popup, name, Main.PopupSpritePrefix + "1", 96, Depth + 2, x, 10f);
        // Picture takes a single size, so the height is halved afterwards to make the battery 96
        // by 48.
        s.Height = 48;
        Text(popup, name + " Caption", caption, 20f, UiColors.Ink, Depth + 2, x, -32f, 240);
        return s;
    }
}

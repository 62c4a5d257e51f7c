/*
 * Builds the settings drawer off-screen and the first-run dialog inactive, and fills Main's fields
 * with the parts to be switched later. Build lays out the left column itself, has BuildKitPanel
 * add the right one to the same drawer object, and then puts the dialog on the root. OptionLine,
 * UnitChoice and Row create their check marks inactive and hand them back, so no mark reflects a
 * setting until other code turns it on. Taps go to Main's handlers.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The settings drawer (options on the left, the sensor kit panel on the right, the links and the
/// version) and the first-run unit dialog.
/// </summary>
public static class SettingsWidgets
{
    public const int Depth = 70;
    /// <summary>
    /// Drawer parts reach Depth + 3 = 73, so a dialog starting at 80 stays in front of them; keep
    /// that gap when adding layers.
    /// </summary>
    public const int DialogDepth = 80;

    // The drawer's pivot is its right edge; its visible part is the rightmost 890 units.
    private const float Left = -890f + 24f + 200f;
    /// <summary>
    /// Centre of the 420 wide kit column: a margin of 24 plus half the width gives -234. Left works
    /// the same way for 400 wide lines: -890 + 24 + 200 = -666.
    /// </summary>
    private const float Right = -24f - 210f;

    public static void Build(SceneObject root, Main main, float aspect, ProductLinks links)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(links);
        var drawer = Panel(root, "settingsDrawer", Main.settingsDrawerWidth + 300, UiRootHeight + 40, UiColors.Paper, Depth);
        // With this pivot the position set below is that of the right edge. At aspect 1.5 and a
        // half height of 360 it is -(1.5 + 0.25) * 360 = -630, which is 90 units past the screen's
        // edge at -540.
        drawer.Pivot = RectPoint.Right;
        drawer.SceneObject.AddComponent<BoxCollider>();
        // Hidden beyond the left edge from the start (world x is −(ratio + 0.25); the layer's unit is 1/360 of it).
        drawer.SceneObject.LocalPosition = new Vector3(-(aspect + 0.25f) * (UiRootHeight / 2f), 0f, 0f);
        var d = drawer.SceneObject;
        main.settingsDrawer = drawer;
        main.kitInfoAddress = links.KitInformation;
        main.privacyPolicyAddress = links.PrivacyPolicy;

        Text(d, "Settings Title", "Settings", 32f, UiColors.Ink, Depth + 1, Left, 308f, 400, bold: true, align: TextAlignment.Left);
        SecondaryButton(d, "Close Settings", "Close", 150, 56, Depth + 1, -24f - 75f, 308f).OnTap(main.CloseSettings);

        Caption(d, "Units Caption", "UNITS", Left, 246f);
        // Both unit marks start off, and nothing here makes them exclusive: whoever turns one on
        // must turn the other off.
        main.mmCheckmark = OptionLine(d, "Millimetres Line", "Millimetres (mm)", Left, 196f, main.LengthUnitMM, box: false);
        main.inchCheckmark = OptionLine(d, "Inches Line", "Inches (\" and mils)", Left, 124f, main.LengthUnitINCH, box: false);
        Caption(d, "Options Caption", "OPTIONS", Left, 56f);
        main.autosaveCheckMark = OptionLine(d, "Autosave Line", "Save a picture of each result", Left, 6f, main.AutosaveClicked, box: true);
        main.inclinometerCheckMark = OptionLine(d, "Inclinometer Line", "Use the inclinometers", Left, -66f, main.inclinometerClicked, box: true);

        // The returned check mark is not kept, so it stays off and the line acts as a plain
        // button.
        OptionLine(d, "Records Settings Line", "Tolerance and records\u2026", Left, -138f, main.OpenRecordsSettings, box: false);
        Link(d, "Kit Information Link", "About the laser kit", Left, -200f, main.OrvantaKitInfoButtonClicked);
        Link(d, "Privacy Policy Link", "Privacy policy", Left, -250f, main.PrivacyPolicyButtonOnClick);
        main.versionLabel = Text(d, "versionLabel", "version", 18f, UiColors.Muted, Depth + 1, Left, -300f, 400, align: TextAlignment.Left);

        BuildKitPanel(d, main);
        // The dialog goes on the root, not on the drawer: as the drawer's child it would sit
        // off-screen and move along with it.
        BuildFirstRunDialog(root, main);
    }

    private const int UiRootHeight = UiRoot.VirtualHeight;

    private static void BuildKitPanel(SceneObject d, Main main)
    {
        Panel(d, "Column Rule", 2, 640, UiColors.Rule, Depth + 1, -24f - 420f - 24f, -10f);
        Caption(d, "Kit Caption", "SENSOR KIT", Right, 246f);
        Picture(d, "Kit Icon", "bluetooth", 28, Depth + 1, Right + 60f, 246f);
        var spinner = Picture(d, "searchingAnimation", "spinner", 32, Depth + 1, Right + 190f, 246f);
        spinner.SceneObject.SetActive(false);
        main.searchingAnimation = spinner.SceneObject;

        (main.D1, main.D1Text, main.D1Note, main.D1Checkmark, main.D1DeviceInfo, main.D1MBatterySprite, main.D1SBatterySprite) = Row(d, "D1", 180f, main);
        (main.D2, main.D2Text, main.D2Note, main.D2Checkmark, main.D2DeviceInfo, main.D2MBatterySprite, main.D2SBatterySprite) = Row(d, "D2", 88f, main);
        (main.D3, main.D3Text, main.D3Note, main.D3Checkmark, main.D3DeviceInfo, main.D3MBatterySprite, main.D3SBatterySprite) = Row(d, "D3", -4f, main);

        main.searchReportLabel = Text(d, "searchReportLabel", "", 20f, UiColors.Ink, Depth + 1, Right, -120f, 420, align: TextAlignment.Left);
        var again = SecondaryButton(d, "searchAgainButton", "Search again", 240, 56, Depth + 1, Right - 90f, -236f);
        again.SetActive(false);
        main.searchAgainButton = again.OnTap(main.SearchAgain);
    }

    /// <summary>
    /// Callers unpack the tuple by position. Check and Info share a type, as do M and S, so
    /// swapping either pair still compiles but fills the wrong fields. Rows are 80 high and 92
    /// apart (180, 88, -4), which leaves 12 between them.
    /// </summary>
    private static (SceneObject Row, Label Text, Label Note, SceneObject Check, SceneObject Info, Sprite M, Sprite S) Row(SceneObject d, string name, float y, Main main)
    {
        var row = TapArea(d, name, 420, 80, Depth + 1, Right, y);
        var panel = row.GetComponent<PanelWidget>()!;
        panel.BorderWidth = 2f;
        panel.BorderColor = UiColors.Rule;
        var code = Text(row, name + "Text", "", 30f, UiColors.Ink, Depth + 2, -80f, 10f, 220, bold: true, align: TextAlignment.Left);
        var note = Text(row, name + "Note", "", 17f, UiColors.Red, Depth + 2, -20f, -24f, 340, align: TextAlignment.Left);
        var check = Picture(row, name + "Checkmark", "check", 36, Depth + 2, 178f, 0f);
        check.SceneObject.SetActive(false);
        var info = Group(row, name + "DeviceInfo", 86f, 4f);
        Text(info, name + " M Caption", "M", 16f, UiColors.Muted, Depth + 2, -34f, 13f, 20, bold: true);
        var m = Picture(info, name + "MBatterySprite", Main.RowSpritePrefix + "5", 40, Depth + 2, 0f, 13f);
        // The two battery pictures are centred only 26 apart (13 and -13), so they would overlap
        // at a height of 40; 20 leaves a gap of 6.
        m.Height = 20;
        Text(info, name + " S Caption", "S", 16f, UiColors.Muted, Depth + 2, -34f, -13f, 20, bold: true);
        var s = Picture(info, name + "SBatterySprite", Main.RowSpritePrefix + "5", 40, Depth + 2, 0f, -13f);
        s.Height = 20;
        info.SetActive(false);
        // The rows share one handler, and the captured row object tells it which of them was
        // tapped.
        row.OnTap(() => main.ConnectDisconnectDevice(row));
        // The check and the info group were switched off on their own, so activating the row
        // brings up just its code and note, which start empty.
        row.SetActive(false);
        return (row, code, note, check.SceneObject, info, m, s);
    }

    private static void BuildFirstRunDialog(SceneObject root, Main main)
    {
        var card = Card(root, "settingsPanel", 640, 360, DialogDepth);
        card.BorderWidth = 0f;
        card.SceneObject.AddComponent<BoxCollider>();
        Anchor(card.SceneObject, RectPoint.Center, Vector2.Zero);
        var c = card.SceneObject;
        Text(c, "Welcome Title", "Welcome to Tornvik", 32f, UiColors.Ink, DialogDepth + 1, 0f, 128f, 580, bold: true);
        Text(c, "Welcome Text", "Which unit do you measure in?", 24f, UiColors.Ink, DialogDepth + 1, 0f, 76f, 580);
        main.mmCheckmarkFirstTime = UnitChoice(c, "Millimetres Choice", "Millimetres", "mm", -146f, main.LengthUnitMMFirstTime);
        main.inchCheckmarkFirstTime = UnitChoice(c, "Inches Choice", "Inches", "inches and mils", 146f, main.LengthUnitINCHFirstTime);
        Text(c, "Welcome Hint", "You can change it at any time in the settings.", 18f, UiColors.Muted, DialogDepth + 1, 0f, -140f, 580);
        c.SetActive(false);
        main.settingsPanel = c;
    }

    private static SceneObject UnitChoice(SceneObject card, string name, string text, string caption, float x, Action handler)
    {
        var b = SecondaryButton(card, name, text, 272, 112, DialogDepth + 1, x, -30f);
        // Takes the button's own text, so it must run before the caption below adds a second
        // label. That text is then moved up to 14 to make room for the caption at -26.
        var label = b.GetComponentsInChildren<Label>()[0];
        label.FontSize = 30f;
        label.SceneObject.LocalPosition = new Vector3(0f, 14f, 0f);
        Text(b, name + " Caption", caption, 18f, UiColors.Muted, DialogDepth + 2, 0f, -26f, 240);
        var check = Picture(b, name + " Check", "check", 36, DialogDepth + 3, 108f, 30f);
        check.SceneObject.SetActive(false);
        b.OnTap(handler);
        return check.SceneObject;
    }

    private static void Caption(SceneObject d, string name, string text, float x, float y) =>
        Text(d, name, text, 18f, UiColors.Muted, Depth + 1, x, y, 400, bold: true, align: TextAlignment.Left);

    /// <summary>
    /// The box argument only decides whether a bordered square is added; the check mark is created
    /// either way and returned inactive for the caller to keep.
    /// </summary>
    private static SceneObject OptionLine(SceneObject d, string name, string text, float x, float y, Action handler, bool box)
    {
        var line = TapArea(d, name, 400, 60, Depth + 1, x, y);
        var panel = line.GetComponent<PanelWidget>()!;
        panel.BorderWidth = 2f;
        panel.BorderColor = UiColors.Rule;
        Text(line, name + " Text", text, 22f, UiColors.Ink, Depth + 2, -24f, 0f, 320, align: TextAlignment.Left);
        if (box)
        {
            Panel(line, name + " Box", 32, 32, Rgba.White, Depth + 2, 6f, 170f).BorderWidth = 2f;
        }

        var check = Picture(line, name + " Check", "check-blue", 32, Depth + 3, 170f, 0f);
        check.SceneObject.SetActive(false);
        line.OnTap(handler);
        return check.SceneObject;
    }

    private static void Link(SceneObject d, string name, string text, float x, float y, Action handler)
    {
        // Filled with the drawer's own Paper colour, the tap area blends in, leaving the blue text
        // to mark the link, while taps count across the full 400 by 48.
        var link = TapArea(d, name, 400, 48, Depth + 1, x, y, UiColors.Paper);
        Text(link, name + " Text", text, 22f, UiColors.Blue, Depth + 2, 0f, 0f, 380, bold: true, align: TextAlignment.Left);
        link.OnTap(handler);
    }
}

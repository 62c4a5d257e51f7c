/*
 * Builds the panels of the machine records in code and hands their parts to the components that
 * drive them. Build must run first: it makes each panel under one root and returns the handles
 * grouped in Panels, and Panels.AddTo then puts one component per group on the controller's
 * object. The plant line and the search line are built into panels made earlier, so the order
 * inside Build matters. The notice and the picture line have no component here; their parts go
 * straight into fields of Main. Each object placed directly under the root starts hidden.
 * Positions inside a card count from its centre, with y upwards.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using Tornvik.Ui.Records;
using Tornvik.Ui.Records.Plant;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The widgets of the machine records: the machine card of the machine-name screen, the tolerance
/// line and report button of the result screens, the tolerance and records pop-up of the settings
/// drawer, the notice that records cannot be kept, and the history with its trend chart and job view.
/// </summary>
public static class RecordWidgets
{
    /// <summary>
    /// Higher depths lie in front. A card takes the base depth, its texts and buttons one more, and
    /// a chip's check mark three more, so the machine card reaches 23 and stays below the history
    /// at 30.
    /// </summary>
    public const int Depth = 20;
    public const int HistoryDepth = 30;
    /// <summary>
    /// The pop-up's own parts reach 93, its shade lies at 89. The notice builds on the same base
    /// with its shade at 94 and its card at 95, so it covers an open pop-up too; a part added to
    /// the pop-up above 93 would break through that shade.
    /// </summary>
    public const int PopupDepth = 90;

    /// <summary>Size of the trend chart's plot area.</summary>
    public const int TrendWidth = 380, TrendHeight = 170;

    /// <summary>
    /// Seven is what the history card holds: rows are 58 apart from y = 146, so the seventh is
    /// centred at 146 - 6 × 58 = -202 and ends at -227, inside the card's lower edge at -280. An
    /// eighth would end at -285. These counts also set the lengths of the arrays given to the
    /// history panel.
    /// </summary>
    private const int MachineRows = 7, JobRows = 7;

    /// <summary>The widgets of the records' panels, each panel's own.</summary>
    public sealed record Panels(MachineCard.Widgets MachineCard, ResultRecordLine.Widgets ResultLine, TolerancePopup.Widgets TolerancePopup, HistoryPanel.Widgets History)
    {
        /// <summary>The plant server's line of the tolerance and records pop-up.</summary>
        public PlantRecords.Widgets? Plant { get; init; }

        /// <summary>The history's search line.</summary>
        public HistorySearch.Widgets? Search { get; init; }

        /// <summary>
        /// Adds the panels to <paramref name="owner"/>, the controller's object, after the
        /// controller: each frame they run after it, as parts of the screens it shows.
        /// </summary>
        public void AddTo(SceneObject owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            // The keeper gets no widgets, so it is added by type alone, and it comes before the
            // panels in the owner's order of components.
            owner.AddComponent<RecordKeeper>();
            owner.AddComponent(new MachineCard(MachineCard));
            owner.AddComponent(new TolerancePopup(TolerancePopup));
            owner.AddComponent(new ResultRecordLine(ResultLine));
            owner.AddComponent(new HistoryPanel(History));
            // Plant and Search are not constructor parameters, so a Panels made without them
            // leaves them null and their components are left out. Build sets both.
            if (Plant is not null)
            {
                owner.AddComponent(new PlantRecords(Plant));
            }

            if (Search is not null)
            {
                owner.AddComponent(new HistorySearch(Search));
            }
        }
    }

    /// <summary>Builds the records' widgets under <paramref name="root"/>; the notice is <paramref name="main"/>'s.</summary>
    public static Panels Build(SceneObject root, Main main)
    {
        // Checked before the first widget is made: the machine card does not need main, so a null
        // would otherwise surface only after that card already hangs under the root.
        ArgumentNullException.ThrowIfNull(main);
        var card = BuildMachineCard(root);
        var line = BuildResultParts(root, main);
        var popup = BuildRecordsSettings(root);
        // The line becomes a child of the pop-up's card, so it shows and hides with it; the pop-up
        // has to exist first.
        var plant = BuildPlantLine(popup.Panel);
        BuildNotice(root, main);
        var history = BuildHistory(root);
        // The search line is placed in a group inside the history panel, so it can only be built
        // once BuildHistory has returned. Both optional parts are set here through the
        // initializer.
        return new Panels(card, line, popup, history) { Plant = plant, Search = BuildHistorySearch(history.Panel) };
    }

    private static MachineCard.Widgets BuildMachineCard(SceneObject root)
    {
        // At 432 wide and 520 high the card runs from -216 to 216 and from -260 to 260. Its rows
        // are 384 wide, which leaves a margin of 24 on either side.
        var card = Card(root, "machineCard", 432, 520, Depth);
        Anchor(card.SceneObject, RectPoint.Left, MenuWidgets.CardCentre);
        var c = card.SceneObject;
        Text(c, "Machine Title", "The machine", 28f, UiColors.Ink, Depth + 1, 0f, 224f, 384, bold: true, align: TextAlignment.Left);
        // Shares the title's row: centred at 132 and 120 wide, it ends at 192, the right edge of
        // the 384 wide column.
        var ok = PrimaryButton(c, "machineNameOkButton", "OK", 120, 52, Depth + 1, 132f, 224f);
        Text(c, "Machine Name Caption", "NAME (TYPE IT; ENTER OR OK GOES ON)", 16f, UiColors.Muted, Depth + 1, 0f, 180f, 384, bold: true, align: TextAlignment.Left);
        var name = Text(c, "machineNameValue", "|", 28f, UiColors.Ink, Depth + 1, 0f, 146f, 384, bold: true, align: TextAlignment.Left);

        Text(c, "Machine Location Caption", "SITE", 16f, UiColors.Muted, Depth + 1, 0f, 104f, 384, bold: true, align: TextAlignment.Left);
        // The value is a child of the tap area, so it moves with the line; at 360 wide inside 384
        // it keeps 12 units from the border at each end.
        var location = TapArea(c, "Machine Location Line", 384, 48, Depth + 1, 0f, 70f);
        // Relies on TapArea putting a PanelWidget on the object it returns. Without one the build
        // of the scene stops here with a null reference.
        location.GetComponent<PanelWidget>()!.BorderWidth = 2f;
        location.GetComponent<PanelWidget>()!.BorderColor = UiColors.Rule;
        var locationValue = Text(location, "machineLocationValue", "", 20f, UiColors.Ink, Depth + 2, 0f, 0f, 360, align: TextAlignment.Left);

        Text(c, "Machine Speed Caption", "RUNNING SPEED", 16f, UiColors.Muted, Depth + 1, 0f, 28f, 384, bold: true, align: TextAlignment.Left);
        var (speedDown, speedUp, speed) = Stepper(c, "Machine Speed", -6f);

        Text(c, "Machine Coupling Caption", "COUPLING", 16f, UiColors.Muted, Depth + 1, 0f, -50f, 384, bold: true, align: TextAlignment.Left);
        // Two chips of 186 at -98 and 98 span -191 to -5 and 5 to 191, so they fill the column
        // with a gap of 10 between them. Nothing here ties the two together; which check mark
        // shows is left to the holder of the handles.
        var (shortFlexible, shortFlexibleCheck) = Chip(c, "Short Flexible Chip", "Short flexible", -98f, -86f);
        var (spacerChip, spacerCheck) = Chip(c, "Spacer Chip", "Spacer", 98f, -86f);

        // Caption and stepper hang on one group, so that a single SetActive shows or hides the
        // whole row. The group is given no offset, and its children use the card's own
        // coordinates.
        var spacer = Group(c, "spacerRow");
        Text(spacer, "Spacer Caption", "SPACER LENGTH", 16f, UiColors.Muted, Depth + 1, 0f, -128f, 384, bold: true, align: TextAlignment.Left);
        var (shorter, longer, spacerLength) = Stepper(spacer, "Spacer Length", -162f);
        spacer.SetActive(false);

        // Outside the spacer group, so it stays in view when that row is hidden, and at y = -224
        // it is clear of the row's buttons, which end at -184.
        var hint = Text(c, "machineToleranceHint", "", 15f, UiColors.Muted, Depth + 1, 0f, -224f, 384, align: TextAlignment.Left);
        c.SetActive(false);
        // The arguments go by position, and many neighbours share a type: two swapped buttons or
        // labels would still compile and act on the wrong part. Keep this order in step with the
        // record's parameters.
        return new MachineCard.Widgets(c, ok, name, location, locationValue, speedDown, speedUp, speed, shortFlexible, shortFlexibleCheck, spacerChip, spacerCheck, spacer, shorter, longer, spacerLength, hint);
    }

    // A value between a − and a + button, on one line of a card.
    private static (SceneObject Down, SceneObject Up, Label Value) Stepper(SceneObject parent, string name, float y)
    {
        // With 64 wide buttons at -160 and 160 the outer edges fall on -192 and 192, the column's
        // edges, and the 240 wide value between them keeps 8 units from each. The sign is the true
        // minus character, not a hyphen. Object names come from the prefix: "Machine Speed" gives
        // "Machine Speed Down", "Up" and "Value".
        var down = SecondaryButton(parent, name + " Down", "\u2212", 64, 44, Depth + 1, -160f, y);
        var up = SecondaryButton(parent, name + " Up", "+", 64, 44, Depth + 1, 160f, y);
        return (down, up, Text(parent, name + " Value", "", 24f, UiColors.Ink, Depth + 1, 0f, y, 240, bold: true));
    }

    private static (SceneObject Chip, SceneObject Check) Chip(SceneObject parent, string name, string text, float x, float y)
    {
        // The lookup of the label below expects the button to name it after itself plus " Text".
        // The result is used without a check, so another naming in SecondaryButton would throw
        // here while the scene is being built.
        var chip = SecondaryButton(parent, name, text, 186, 48, Depth + 1, x, y);
        // The words sit left of the middle, so that the check mark has the right end to itself.
        chip.FindDescendant(name + " Text")!.LocalPosition = new Vector3(-14f, 0f, 0f);
        // Centred at 76 and 22 wide, the mark ends at 87, 6 units inside the chip's right edge at
        // 93.
        var check = Picture(chip, name + " Check", "check-blue", 22, Depth + 3, 76f, 0f);
        check.SceneObject.SetActive(false);
        return (chip, check.SceneObject);
    }

    private static ResultRecordLine.Widgets BuildResultParts(SceneObject root, Main main)
    {
        var tolerance = Text(root, "toleranceLabel", "", 16f, UiColors.Muted, Depth + 1, width: 1000, align: TextAlignment.Left);
        // With the pivot on the left, the anchor places the start of the line instead of its
        // middle, so the text begins 24 units from the window's edge whatever the label's width.
        tolerance.Pivot = RectPoint.Left;
        Anchor(tolerance.SceneObject, RectPoint.BottomLeft, new Vector2(24f, 24f + 76f));
        tolerance.SceneObject.SetActive(false);

        var report = SecondaryButton(root, "resultReportButton", "Report", 180, 64, Depth + 1);
        // The x adds up from the right edge: a margin of 24, a place 240 wide, a gap of 16 and
        // half of this button's 180. The centre lands at -370, and the button spans -460 to -280.
        // The y is the margin plus half of the height of 64.
        Anchor(report, RectPoint.BottomRight, new Vector2(-24f - 240f - 16f - 90f, 24f + 32f));
        report.SetActive(false);

        var line = Text(root, "reportLabel", "", 16f, UiColors.Ink, Depth + 1, width: 1000, align: TextAlignment.Left);
        line.Pivot = RectPoint.Left;
        // At 124 from the bottom this line stands 24 above the tolerance line at 100, so both can
        // show at once.
        Anchor(line.SceneObject, RectPoint.BottomLeft, new Vector2(24f, 24f + 100f));
        line.SceneObject.SetActive(false);

        // Appends to what is already there: the result screens' builder adds to the same
        // collection, and a plain assignment would drop the earlier entries. The collection must
        // not be null when this runs, as it is spread into the new one.
        main.objectsToReset = [.. main.objectsToReset, tolerance.SceneObject, report, line.SceneObject];
        return new ResultRecordLine.Widgets(tolerance, report, line);
    }

    private static TolerancePopup.Widgets BuildRecordsSettings(SceneObject root)
    {
        var card = Card(root, "recordsSettingsPanel", 620, 600, PopupDepth);
        // The card's own collider takes the taps that miss its buttons, so they do not fall
        // through to what lies behind it.
        card.SceneObject.AddComponent<BoxCollider>();
        Anchor(card.SceneObject, RectPoint.Center, Vector2.Zero);
        var c = card.SceneObject;
        // A child of the card, so the dark layer comes and goes with the pop-up and needs no
        // switching of its own.
        Shade(c, "Records Settings Shade", PopupDepth - 1);
        const int d = PopupDepth;
        Text(c, "Records Settings Title", "Tolerance and records", 30f, UiColors.Ink, d + 1, -40f, 256f, 500, bold: true, align: TextAlignment.Left);
        var close = SecondaryButton(c, "Close Records Settings", "Close", 130, 52, d + 1, 226f, 256f);
        Text(c, "Tolerance Caption", "TOLERANCE", 16f, UiColors.Muted, d + 1, 0f, 206f, 560, bold: true, align: TextAlignment.Left);
        // The three choices stand 60 apart and are 52 high, which leaves gaps of 8. Their check
        // marks start hidden and are independent objects: showing one does not hide another. The
        // figures in this text are written out, so they do not follow a change of the tolerance
        // values used elsewhere.
        var (standard, standardCheck) = Option(c, "Standard Tolerance Line", "Standard: 0.10 mm, 0.08 mm/100 mm", 164f);
        var (table, tableCheck) = Option(c, "Table Tolerance Line", "By the machine's speed and coupling", 104f);
        var (customLine, customCheck) = Option(c, "Custom Tolerance Line", "My own values", 44f);

        // One group for both rows, hidden until it is switched on. The technician's part below has
        // fixed positions, so hiding the group leaves its room empty and nothing moves up.
        var custom = Group(c, "customToleranceRows");
        Text(custom, "Custom Offset Caption", "Offset", 18f, UiColors.Muted, d + 1, -220f, -14f, 120, align: TextAlignment.Left);
        var (offsetDown, offsetUp, offset) = PopupStepper(custom, "Custom Offset", -14f);
        Text(custom, "Custom Angle Caption", "Angle", 18f, UiColors.Muted, d + 1, -220f, -70f, 120, align: TextAlignment.Left);
        var (angleDown, angleUp, angle) = PopupStepper(custom, "Custom Angle", -70f);
        custom.SetActive(false);

        Text(c, "Technician Caption", "TECHNICIAN (SAVED WITH EACH JOB)", 16f, UiColors.Muted, d + 1, 0f, -140f, 560, bold: true, align: TextAlignment.Left);
        var technician = TapArea(c, "Technician Line", 560, 56, d + 1, 0f, -182f);
        technician.GetComponent<PanelWidget>()!.BorderWidth = 2f;
        technician.GetComponent<PanelWidget>()!.BorderColor = UiColors.Rule;
        var technicianValue = Text(technician, "technicianValue", "", 22f, UiColors.Ink, d + 2, 0f, 0f, 520, align: TextAlignment.Left);
        c.SetActive(false);
        // Passed by position, with each choice followed by its own check mark. All of these are
        // SceneObjects, so the compiler does not notice a mixed-up pair.
        return new TolerancePopup.Widgets(c, close, standard, standardCheck, table, tableCheck, customLine, customCheck, custom, offsetDown, offsetUp, offset, angleDown, angleUp, angle, technician, technicianValue);
    }

    // The plant's shared server below the technician: its address (tap to choose), and under it
    // how the sync stands, or with no server how jobs are saved.
    private static PlantRecords.Widgets BuildPlantLine(SceneObject card)
    {
        const int d = PopupDepth;
        // Fitted into the room left at the card's foot: the technician line ends at -210, this one
        // runs from -216 to -252, and the status is centred at -272 above the card's edge at -300.
        // A taller line would run into one of its neighbours.
        var line = TapArea(card, "Plant Server Line", 560, 36, d + 1, 0f, -234f);
        line.GetComponent<PanelWidget>()!.BorderWidth = 2f;
        line.GetComponent<PanelWidget>()!.BorderColor = UiColors.Rule;
        var server = Text(line, "plantServerValue", "", 16f, UiColors.Ink, d + 2, 0f, 0f, 540, align: TextAlignment.Left);
        // Starts with the words for having no server, taken from PlantRecords so that the text is
        // kept in one place.
        var status = Text(card, "Records Hint", PlantRecords.NoServerHint, 15f, UiColors.Muted, d + 1, 0f, -272f, 560, align: TextAlignment.Left);
        // Nothing is hidden here, because the card these parts hang on is already inactive.
        return new PlantRecords.Widgets(line, server, status);
    }

    // A dark layer behind a pop-up, over the whole window: what lies behind (the settings drawer
    // and its Close) is dimmed and takes no taps while the pop-up is up.
    private static void Shade(SceneObject popup, string name, int depth)
    {
        // Centred on the pop-up and 6000 square, the layer reaches 3000 units to each side. Since
        // it follows the pop-up's centre, a pop-up placed far from the window's middle would shift
        // the cover with it.
        var shade = Panel(popup, name, 6000, 6000, UiColors.Mask, depth);
        shade.SceneObject.AddComponent<BoxCollider>();
    }

    private static (SceneObject Line, SceneObject Check) Option(SceneObject card, string name, string text, float y)
    {
        // The text is 500 wide around -20 and ends at 230; the check mark, 28 wide around 250,
        // starts at 236. The text therefore keeps its place whether or not the mark shows.
        var line = TapArea(card, name, 560, 52, PopupDepth + 1, 0f, y);
        var panel = line.GetComponent<PanelWidget>()!;
        panel.BorderWidth = 2f;
        panel.BorderColor = UiColors.Rule;
        Text(line, name + " Text", text, 21f, UiColors.Ink, PopupDepth + 2, -20f, 0f, 500, align: TextAlignment.Left);
        var check = Picture(line, name + " Check", "check-blue", 28, PopupDepth + 3, 250f, 0f);
        check.SceneObject.SetActive(false);
        return (line, check.SceneObject);
    }

    private static (SceneObject Down, SceneObject Up, Label Value) PopupStepper(SceneObject parent, string name, float y)
    {
        // Unlike the card's stepper this one sits off centre, because a caption takes the left of
        // the row up to -160. The buttons span -90 to -30 and 200 to 260, and the value, centred
        // halfway at 85, keeps 5 units from each.
        var down = SecondaryButton(parent, name + " Down", "\u2212", 60, 44, PopupDepth + 1, -60f, y);
        var up = SecondaryButton(parent, name + " Up", "+", 60, 44, PopupDepth + 1, 230f, y);
        return (down, up, Text(parent, name + " Value", "", 22f, UiColors.Ink, PopupDepth + 1, 85f, y, 220, bold: true));
    }

    private static void BuildNotice(SceneObject root, Main main)
    {
        // Room for seven lines of 20 units across 620: the longest notice, with a long folder name.
        var card = Card(root, "recordsNotice", 680, 380, PopupDepth + 5);
        card.BorderWidth = 2f;
        card.BorderColor = UiColors.Red;
        card.SceneObject.AddComponent<BoxCollider>();
        Anchor(card.SceneObject, RectPoint.Center, new Vector2(0f, 0f));
        var c = card.SceneObject;
        // One depth below the notice's card but above all parts of the tolerance pop-up, so a
        // notice dims that pop-up as well and keeps taps from it.
        Shade(c, "Records Notice Shade", PopupDepth + 4);
        Picture(c, "Records Notice Icon", "warning", 40, PopupDepth + 6, -290f, 146f);
        // Main keeps the label, not just the text, so the title can be changed later; it starts
        // with Main's own constant.
        main.noticeTitle = Text(c, "Records Notice Title", Main.RecordsNoticeTitle, 26f, UiColors.Ink, PopupDepth + 6, 30f, 146f, 560, bold: true, align: TextAlignment.Left);
        main.noticeLabel = Text(c, "recordsNoticeLabel", "", 20f, UiColors.Ink, PopupDepth + 6, 0f, 20f, 620, align: TextAlignment.Left);
        // Centred at y = 20, the text takes 110 down to -70, between the title at 146 and the
        // button, whose upper edge is at -108.
        main.noticeLabel.Height = 180;
        // The tap is bound right here since no component receives the notice's parts: Main both
        // holds and closes it.
        PrimaryButton(c, "Records Notice OK", "OK", 200, 64, PopupDepth + 6, 220f, -140f).OnTap(main.CloseNotice);
        c.SetActive(false);
        main.noticeCard = c;

        // Where the result's autosaved picture is named: the line that says where F10's picture went.
        var picture = Text(root, "windowPictureLabel", "", 18f, UiColors.Ink, PopupDepth + 4, width: 900, bold: true, align: TextAlignment.Left);
        picture.Pivot = RectPoint.Left;
        // The line starts 224 units from the left, which leaves 200 free beyond the margin, and is
        // centred 52 above the bottom.
        Anchor(picture.SceneObject, RectPoint.BottomLeft, new Vector2(24f + 200f, 24f + 28f));
        picture.SceneObject.SetActive(false);
        main.windowPictureLabel = picture;
    }

    private static HistoryPanel.Widgets BuildHistory(SceneObject root)
    {
        var button = SecondaryButton(root, "historyButton", "History", 384, 56, MenuWidgets.Depth + 2);
        // Placed from the menu card's centre, 134 below it, and two depths above the menu's. It
        // hangs on the root, not on that card, so it moves with the constant but has to be shown
        // and hidden by itself.
        Anchor(button, RectPoint.Left, MenuWidgets.CardCentre + new Vector2(0f, -134f));
        button.SetActive(false);

        var card = Card(root, "historyPanel", 1180, 560, HistoryDepth);
        card.SceneObject.AddComponent<BoxCollider>();
        Anchor(card.SceneObject, RectPoint.Center, new Vector2(0f, -20f));
        var c = card.SceneObject;
        const int d = HistoryDepth;
        Text(c, "History Title", "History", 30f, UiColors.Ink, d + 1, -290f, 238f, 560, bold: true, align: TextAlignment.Left);
        var close = SecondaryButton(c, "Close History", "Close", 150, 52, d + 1, 480f, 238f);

        // Everything that makes way for a single job goes in this group: both columns, the trend
        // and the search line. Title and Close stay on the card, so they remain while the lists
        // and the job view change places.
        var lists = Group(c, "historyLists");
        Text(lists, "Machines Caption", "MACHINES", 16f, UiColors.Muted, d + 1, -420f, 190f, 300, bold: true, align: TextAlignment.Left);
        // Rows and texts run in parallel: the label at an index lies inside the row at the same
        // index. Rows start hidden, so a short list shows no empty frames.
        var machineRows = new SceneObject[MachineRows];
        var machineTexts = new Label[MachineRows];
        for (var i = 0; i < MachineRows; i++)
        {
            var index = i;
            var row = TapArea(lists, "History Machine " + i, 300, 50, d + 1, -420f, 146f - (i * 58f));
            var panel = row.GetComponent<PanelWidget>()!;
            panel.BorderWidth = 2f;
            panel.BorderColor = UiColors.Rule;
            machineTexts[i] = Text(row, "History Machine Text " + i, "", 19f, UiColors.Ink, d + 2, 0f, 0f, 280, align: TextAlignment.Left);
            row.SetActive(false);
            machineRows[i] = row;
        }

        var jobsTitle = Text(lists, "historyJobsTitle", "", 16f, UiColors.Muted, d + 1, -20f, 190f, 440, bold: true, align: TextAlignment.Left);
        var jobRows = new SceneObject[JobRows];
        var jobTexts = new Label[JobRows];
        // Same heights and spacing as the machines' rows, so both columns line up. These rows
        // start at -240, 30 units right of where the machines' rows end.
        for (var i = 0; i < JobRows; i++)
        {
            var index = i;
            // Clear of the trend chart on the right, its scale included.
            var row = TapArea(lists, "History Job " + i, 400, 50, d + 1, -40f, 146f - (i * 58f));
            var panel = row.GetComponent<PanelWidget>()!;
            panel.BorderWidth = 2f;
            panel.BorderColor = UiColors.Rule;
            jobTexts[i] = Text(row, "History Job Text " + i, "", 16f, UiColors.Ink, d + 2, 0f, 0f, 384, align: TextAlignment.Left);
            row.SetActive(false);
            jobRows[i] = row;
        }

        var (offsetLine, angleLine, scale, empty) = BuildTrend(lists);
        // Hangs on the card and not on the lists, as it would otherwise vanish when the lists are
        // hidden.
        var job = BuildJobView(c);
        c.SetActive(false);
        return new HistoryPanel.Widgets(button, c, close, lists, machineRows, machineTexts, jobsTitle, jobRows, jobTexts, offsetLine, angleLine, scale, empty, job);
    }

    // Between the title and Close: the plant's history is long, and found by name or site.
    private static HistorySearch.Widgets BuildHistorySearch(SceneObject card)
    {
        const int d = HistoryDepth;
        // Hung on the lists' group, so that it goes away with them when a job is shown; found by
        // name, so the group's name must match. If it is not found, the line falls back to the
        // card and would stay in view over a job. It spans -10 to 350, from the end of the title's
        // box to short of Close at 405.
        var line = TapArea(card.FindDescendant("historyLists") ?? card, "History Search Line", 360, 44, d + 1, 170f, 238f);
        line.GetComponent<PanelWidget>()!.BorderWidth = 2f;
        line.GetComponent<PanelWidget>()!.BorderColor = UiColors.Rule;
        var text = Text(line, "historySearchValue", HistorySearch.Prompt, 18f, UiColors.Muted, d + 2, 0f, 0f, 340, align: TextAlignment.Left);
        return new HistorySearch.Widgets(line, text);
    }

    private static (PolylineWidget Offset, PolylineWidget Angle, Label Scale, Label Empty) BuildTrend(SceneObject lists)
    {
        const int d = HistoryDepth;
        // Centre of the plot; the axes, rules, lines and legend are all placed from it, so the
        // chart moves as one when these change. With the plot's size it covers x from 195 to 575
        // and y from -45 to 125.
        const float x = 385f, y = 40f;
        Text(lists, "Trend Caption", "TREND, LARGEST VALUE PER JOB", 16f, UiColors.Muted, d + 1, x, 190f, TrendWidth, bold: true, align: TextAlignment.Left);
        Panel(lists, "Trend Plot", TrendWidth, TrendHeight, Rgba.White, d + 1, 0f, x, y).BorderWidth = 0f;
        Panel(lists, "Trend Axis X", TrendWidth, 2, UiColors.Muted, d + 2, 0f, x, y - (TrendHeight / 2f));
        Panel(lists, "Trend Axis Y", 2, TrendHeight, UiColors.Muted, d + 2, 0f, x - (TrendWidth / 2f), y);
        Panel(lists, "Trend Top Rule", TrendWidth, 1, UiColors.Rule, d + 2, 0f, x, y + (TrendHeight / 2f));
        // The label stands level with the plot's top rule and the fixed "0" with its bottom axis,
        // so the two name the ends of the scale. Its text starts empty and is filled through the
        // returned handle.
        var scale = Text(lists, "trendScaleLabel", "", 14f, UiColors.Muted, d + 2, x - (TrendWidth / 2f) - 22f, y + (TrendHeight / 2f), 40, align: TextAlignment.Right);
        Text(lists, "Trend Zero", "0", 14f, UiColors.Muted, d + 2, x - (TrendWidth / 2f) - 22f, y - (TrendHeight / 2f), 40, align: TextAlignment.Right);
        var offset = Line(lists, "trendOffsetLine", UiColors.Blue, x, y);
        var angle = Line(lists, "trendAngleLine", UiColors.Amber, x, y);
        Text(lists, "Trend Legend Offset", "\u2014 offset, mm", 16f, UiColors.Blue, d + 2, x - 90f, y - (TrendHeight / 2f) - 24f, 180, bold: true, align: TextAlignment.Left);
        Text(lists, "Trend Legend Angle", "\u2014 angle, mm/100 mm", 16f, UiColors.Amber, d + 2, x + 90f, y - (TrendHeight / 2f) - 24f, 200, bold: true, align: TextAlignment.Left);
        Text(lists, "trendCaption", "Oldest left, newest right; as left where measured, else as found.", 14f, UiColors.Muted, d + 2, x, y - (TrendHeight / 2f) - 52f, TrendWidth, align: TextAlignment.Left);
        // Lies over the middle of the plot, in front of the axes, for words in place of a chart;
        // 20 narrower than the plot, it keeps 10 units from each side.
        var empty = Text(lists, "trendEmptyLabel", "", 15f, UiColors.Muted, d + 3, x, y, TrendWidth - 20);
        return (offset, angle, scale, empty);
    }

    private static PolylineWidget Line(SceneObject parent, string name, Rgba color, float x, float y)
    {
        // The drawing area must have the same centre and size as the plot panel, or the points
        // would no longer line up with the axes. Its depth of 33 puts it in front of the axes at
        // 32.
        var line = Group(parent, name, x, y).AddComponent<PolylineWidget>();
        line.Width = TrendWidth;
        line.Height = TrendHeight;
        line.Color = color;
        line.Thickness = 3f;
        line.MarkerSize = 8f;
        line.Depth = HistoryDepth + 3;
        return line;
    }

    private static JobView.Widgets BuildJobView(SceneObject card)
    {
        const int d = HistoryDepth;
        var v = Group(card, "jobView");
        var title = Text(v, "jobTitleLabel", "", 22f, UiColors.Ink, d + 1, -120f, 196f, 880, bold: true, align: TextAlignment.Left);
        var details = Text(v, "jobDetailsLabel", "", 16f, UiColors.Muted, d + 1, 0f, 150f, 1120, align: TextAlignment.Left);
        // Two columns of 540 side by side: as found from -550 to -10, as left from 20 to 560.
        var asFound = Text(v, "jobAsFoundLabel", "", 18f, UiColors.Ink, d + 1, -280f, 20f, 540, align: TextAlignment.Left);
        var asLeft = Text(v, "jobAsLeftLabel", "", 18f, UiColors.Ink, d + 1, 290f, 20f, 540, align: TextAlignment.Left);
        var extra = Text(v, "jobExtraLabel", "", 17f, UiColors.Ink, d + 1, 0f, -128f, 1120, align: TextAlignment.Left);
        var reportLine = Text(v, "jobReportLabel", "", 15f, UiColors.Ink, d + 1, 0f, -180f, 1120, align: TextAlignment.Left);
        var back = SecondaryButton(v, "Job Back", "Back", 150, 56, d + 1, -480f, -236f);
        var report = PrimaryButton(v, "jobReportButton", "Report", 180, 56, d + 1, 465f, -236f);
        // Starts hidden while the lists' group stays active, so the history opens on its lists
        // once the card is shown.
        v.SetActive(false);
        return new JobView.Widgets(v, title, details, asFound, asLeft, extra, reportLine, back, report);
    }
}

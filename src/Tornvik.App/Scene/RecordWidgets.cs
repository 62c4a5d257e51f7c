using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Ui;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.SceneContent;

/// <summary>
/// The widgets of the machine records: the machine card of the machine-name screen, the tolerance
/// line and report button of the result screens, the tolerance and records pop-up of the settings
/// drawer, the notice that records cannot be kept, and the history with its trend chart and job view.
/// </summary>
public static class RecordWidgets
{
    public const int Depth = 20;
    public const int HistoryDepth = 30;
    public const int PopupDepth = 90;

    /// <summary>Size of the trend chart's plot area.</summary>
    public const int TrendWidth = 380, TrendHeight = 170;

    private const int MachineRows = 7, JobRows = 7;

    public static void Build(SceneObject root, Main main)
    {
        ArgumentNullException.ThrowIfNull(main);
        BuildMachineCard(root, main);
        BuildResultParts(root, main);
        BuildRecordsSettings(root, main);
        BuildNotice(root, main);
        BuildHistory(root, main);
    }

    private static void BuildMachineCard(SceneObject root, Main main)
    {
        var card = Card(root, "machineCard", 432, 520, Depth);
        Anchor(card.SceneObject, RectPoint.Left, MenuWidgets.CardCentre);
        var c = card.SceneObject;
        Text(c, "Machine Title", "The machine", 28f, UiColors.Ink, Depth + 1, 0f, 224f, 384, bold: true, align: TextAlignment.Left);
        PrimaryButton(c, "machineNameOkButton", "OK", 120, 52, Depth + 1, 132f, 224f).OnTap(main.MachineNameOkOnClick);
        Text(c, "Machine Name Caption", "NAME (TYPE IT; ENTER OR OK GOES ON)", 16f, UiColors.Muted, Depth + 1, 0f, 180f, 384, bold: true, align: TextAlignment.Left);
        main.machineNameValue = Text(c, "machineNameValue", "|", 28f, UiColors.Ink, Depth + 1, 0f, 146f, 384, bold: true, align: TextAlignment.Left);

        Text(c, "Machine Location Caption", "SITE", 16f, UiColors.Muted, Depth + 1, 0f, 104f, 384, bold: true, align: TextAlignment.Left);
        var location = TapArea(c, "Machine Location Line", 384, 48, Depth + 1, 0f, 70f);
        location.GetComponent<PanelWidget>()!.BorderWidth = 2f;
        location.GetComponent<PanelWidget>()!.BorderColor = UiColors.Rule;
        main.machineLocationValue = Text(location, "machineLocationValue", "", 20f, UiColors.Ink, Depth + 2, 0f, 0f, 360, align: TextAlignment.Left);
        location.OnTap(main.EditLocation);

        Text(c, "Machine Speed Caption", "RUNNING SPEED", 16f, UiColors.Muted, Depth + 1, 0f, 28f, 384, bold: true, align: TextAlignment.Left);
        main.machineSpeedValue = Stepper(c, "Machine Speed", -6f, main.SpeedDown, main.SpeedUp);

        Text(c, "Machine Coupling Caption", "COUPLING", 16f, UiColors.Muted, Depth + 1, 0f, -50f, 384, bold: true, align: TextAlignment.Left);
        main.shortFlexibleCheck = Chip(c, "Short Flexible Chip", "Short flexible", -98f, -86f, main.ChooseShortFlexible);
        main.spacerCheck = Chip(c, "Spacer Chip", "Spacer", 98f, -86f, main.ChooseSpacer);

        var spacer = Group(c, "spacerRow");
        Text(spacer, "Spacer Caption", "SPACER LENGTH", 16f, UiColors.Muted, Depth + 1, 0f, -128f, 384, bold: true, align: TextAlignment.Left);
        main.machineSpacerValue = Stepper(spacer, "Spacer Length", -162f, main.SpacerShorter, main.SpacerLonger);
        spacer.SetActive(false);
        main.spacerRow = spacer;

        main.machineToleranceHint = Text(c, "machineToleranceHint", "", 15f, UiColors.Muted, Depth + 1, 0f, -224f, 384, align: TextAlignment.Left);
        c.SetActive(false);
        main.machineCard = c;
    }

    // A value between a − and a + button, on one line of a card.
    private static Label Stepper(SceneObject parent, string name, float y, Action down, Action up)
    {
        SecondaryButton(parent, name + " Down", "\u2212", 64, 44, Depth + 1, -160f, y).OnTap(down);
        SecondaryButton(parent, name + " Up", "+", 64, 44, Depth + 1, 160f, y).OnTap(up);
        return Text(parent, name + " Value", "", 24f, UiColors.Ink, Depth + 1, 0f, y, 240, bold: true);
    }

    private static SceneObject Chip(SceneObject parent, string name, string text, float x, float y, Action handler)
    {
        var chip = SecondaryButton(parent, name, text, 186, 48, Depth + 1, x, y).OnTap(handler);
        // The words sit left of the middle, so that the check mark has the right end to itself.
        chip.FindDescendant(name + " Text")!.LocalPosition = new Vector3(-14f, 0f, 0f);
        var check = Picture(chip, name + " Check", "check-blue", 22, Depth + 3, 76f, 0f);
        check.SceneObject.SetActive(false);
        return check.SceneObject;
    }

    private static void BuildResultParts(SceneObject root, Main main)
    {
        var tolerance = Text(root, "toleranceLabel", "", 16f, UiColors.Muted, Depth + 1, width: 1000, align: TextAlignment.Left);
        tolerance.Pivot = RectPoint.Left;
        Anchor(tolerance.SceneObject, RectPoint.BottomLeft, new Vector2(24f, 24f + 76f));
        tolerance.SceneObject.SetActive(false);
        main.toleranceLabel = tolerance;

        var report = SecondaryButton(root, "resultReportButton", "Report", 180, 64, Depth + 1);
        Anchor(report, RectPoint.BottomRight, new Vector2(-24f - 240f - 16f - 90f, 24f + 32f));
        report.SetActive(false);
        main.resultReportButton = report.OnTap(main.ReportResultButton);

        var line = Text(root, "reportLabel", "", 16f, UiColors.Ink, Depth + 1, width: 1000, align: TextAlignment.Left);
        line.Pivot = RectPoint.Left;
        Anchor(line.SceneObject, RectPoint.BottomLeft, new Vector2(24f, 24f + 100f));
        line.SceneObject.SetActive(false);
        main.reportLabel = line;

        main.objectsToReset = [.. main.objectsToReset, tolerance.SceneObject, report, line.SceneObject];
    }

    private static void BuildRecordsSettings(SceneObject root, Main main)
    {
        var card = Card(root, "recordsSettingsPanel", 620, 600, PopupDepth);
        card.SceneObject.AddComponent<BoxCollider>();
        Anchor(card.SceneObject, RectPoint.Center, Vector2.Zero);
        var c = card.SceneObject;
        Shade(c, "Records Settings Shade", PopupDepth - 1);
        const int d = PopupDepth;
        Text(c, "Records Settings Title", "Tolerance and records", 30f, UiColors.Ink, d + 1, -40f, 256f, 500, bold: true, align: TextAlignment.Left);
        SecondaryButton(c, "Close Records Settings", "Close", 130, 52, d + 1, 226f, 256f).OnTap(main.CloseRecordsSettings);
        Text(c, "Tolerance Caption", "TOLERANCE", 16f, UiColors.Muted, d + 1, 0f, 206f, 560, bold: true, align: TextAlignment.Left);
        main.standardToleranceCheck = Option(c, "Standard Tolerance Line", "Standard: 0.10 mm, 0.08 mm/100 mm", 164f, main.ChooseStandardTolerance);
        main.tableToleranceCheck = Option(c, "Table Tolerance Line", "By the machine's speed and coupling", 104f, main.ChooseTableTolerance);
        main.customToleranceCheck = Option(c, "Custom Tolerance Line", "My own values", 44f, main.ChooseCustomTolerance);

        var custom = Group(c, "customToleranceRows");
        Text(custom, "Custom Offset Caption", "Offset", 18f, UiColors.Muted, d + 1, -220f, -14f, 120, align: TextAlignment.Left);
        main.customOffsetValue = PopupStepper(custom, "Custom Offset", -14f, main.CustomOffsetDown, main.CustomOffsetUp);
        Text(custom, "Custom Angle Caption", "Angle", 18f, UiColors.Muted, d + 1, -220f, -70f, 120, align: TextAlignment.Left);
        main.customAngleValue = PopupStepper(custom, "Custom Angle", -70f, main.CustomAngleDown, main.CustomAngleUp);
        custom.SetActive(false);
        main.customToleranceRows = custom;

        Text(c, "Technician Caption", "TECHNICIAN (SAVED WITH EACH JOB)", 16f, UiColors.Muted, d + 1, 0f, -140f, 560, bold: true, align: TextAlignment.Left);
        var technician = TapArea(c, "Technician Line", 560, 56, d + 1, 0f, -182f);
        technician.GetComponent<PanelWidget>()!.BorderWidth = 2f;
        technician.GetComponent<PanelWidget>()!.BorderColor = UiColors.Rule;
        main.technicianValue = Text(technician, "technicianValue", "", 22f, UiColors.Ink, d + 2, 0f, 0f, 520, align: TextAlignment.Left);
        technician.OnTap(main.EditTechnician);
        Text(c, "Records Hint", "A job is saved with every result; a result measured again after correcting is its as-left result.", 15f, UiColors.Muted, d + 1, 0f, -250f, 560, align: TextAlignment.Left);
        c.SetActive(false);
        main.recordsSettingsPanel = c;
    }

    // A dark layer behind a pop-up, over the whole window: what lies behind (the settings drawer
    // and its Close) is dimmed and takes no taps while the pop-up is up.
    private static void Shade(SceneObject popup, string name, int depth)
    {
        var shade = Panel(popup, name, 6000, 6000, UiColors.Mask, depth);
        shade.SceneObject.AddComponent<BoxCollider>();
    }

    private static SceneObject Option(SceneObject card, string name, string text, float y, Action handler)
    {
        var line = TapArea(card, name, 560, 52, PopupDepth + 1, 0f, y);
        var panel = line.GetComponent<PanelWidget>()!;
        panel.BorderWidth = 2f;
        panel.BorderColor = UiColors.Rule;
        Text(line, name + " Text", text, 21f, UiColors.Ink, PopupDepth + 2, -20f, 0f, 500, align: TextAlignment.Left);
        var check = Picture(line, name + " Check", "check-blue", 28, PopupDepth + 3, 250f, 0f);
        check.SceneObject.SetActive(false);
        line.OnTap(handler);
        return check.SceneObject;
    }

    private static Label PopupStepper(SceneObject parent, string name, float y, Action down, Action up)
    {
        SecondaryButton(parent, name + " Down", "\u2212", 60, 44, PopupDepth + 1, -60f, y).OnTap(down);
        SecondaryButton(parent, name + " Up", "+", 60, 44, PopupDepth + 1, 230f, y).OnTap(up);
        return Text(parent, name + " Value", "", 22f, UiColors.Ink, PopupDepth + 1, 85f, y, 220, bold: true);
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
        Shade(c, "Records Notice Shade", PopupDepth + 4);
        Picture(c, "Records Notice Icon", "warning", 40, PopupDepth + 6, -290f, 146f);
        main.recordsNoticeTitle = Text(c, "Records Notice Title", Main.RecordsNoticeTitle, 26f, UiColors.Ink, PopupDepth + 6, 30f, 146f, 560, bold: true, align: TextAlignment.Left);
        main.recordsNoticeLabel = Text(c, "recordsNoticeLabel", "", 20f, UiColors.Ink, PopupDepth + 6, 0f, 20f, 620, align: TextAlignment.Left);
        main.recordsNoticeLabel.Height = 180;
        PrimaryButton(c, "Records Notice OK", "OK", 200, 64, PopupDepth + 6, 220f, -140f).OnTap(main.CloseRecordsNotice);
        c.SetActive(false);
        main.recordsNotice = c;

        // Where the result's autosaved picture is named: the line that says where F10's picture went.
        var picture = Text(root, "windowPictureLabel", "", 18f, UiColors.Ink, PopupDepth + 4, width: 900, bold: true, align: TextAlignment.Left);
        picture.Pivot = RectPoint.Left;
        Anchor(picture.SceneObject, RectPoint.BottomLeft, new Vector2(24f + 200f, 24f + 28f));
        picture.SceneObject.SetActive(false);
        main.windowPictureLabel = picture;
    }

    private static void BuildHistory(SceneObject root, Main main)
    {
        var button = SecondaryButton(root, "historyButton", "History", 384, 56, MenuWidgets.Depth + 2);
        Anchor(button, RectPoint.Left, MenuWidgets.CardCentre + new Vector2(0f, -134f));
        button.SetActive(false);
        main.historyButton = button.OnTap(main.OpenHistory);

        var card = Card(root, "historyPanel", 1180, 560, HistoryDepth);
        card.SceneObject.AddComponent<BoxCollider>();
        Anchor(card.SceneObject, RectPoint.Center, new Vector2(0f, -20f));
        var c = card.SceneObject;
        const int d = HistoryDepth;
        Text(c, "History Title", "History", 30f, UiColors.Ink, d + 1, -290f, 238f, 560, bold: true, align: TextAlignment.Left);
        SecondaryButton(c, "Close History", "Close", 150, 52, d + 1, 480f, 238f).OnTap(main.CloseHistory);

        var lists = Group(c, "historyLists");
        Text(lists, "Machines Caption", "MACHINES", 16f, UiColors.Muted, d + 1, -420f, 190f, 300, bold: true, align: TextAlignment.Left);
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
            row.OnTap(() => main.ChooseHistoryMachine(index));
            row.SetActive(false);
            machineRows[i] = row;
        }

        main.historyJobsTitle = Text(lists, "historyJobsTitle", "", 16f, UiColors.Muted, d + 1, -20f, 190f, 440, bold: true, align: TextAlignment.Left);
        var jobRows = new SceneObject[JobRows];
        var jobTexts = new Label[JobRows];
        for (var i = 0; i < JobRows; i++)
        {
            var index = i;
            // Clear of the trend chart on the right, its scale included.
            var row = TapArea(lists, "History Job " + i, 400, 50, d + 1, -40f, 146f - (i * 58f));
            var panel = row.GetComponent<PanelWidget>()!;
            panel.BorderWidth = 2f;
            panel.BorderColor = UiColors.Rule;
            jobTexts[i] = Text(row, "History Job Text " + i, "", 16f, UiColors.Ink, d + 2, 0f, 0f, 384, align: TextAlignment.Left);
            row.OnTap(() => main.ChooseHistoryJob(index));
            row.SetActive(false);
            jobRows[i] = row;
        }

        main.historyMachineRows = machineRows;
        main.historyMachineTexts = machineTexts;
        main.historyJobRows = jobRows;
        main.historyJobTexts = jobTexts;
        BuildTrend(lists, main);
        main.historyLists = lists;
        BuildJobView(c, main);
        c.SetActive(false);
        main.historyPanel = c;
    }

    private static void BuildTrend(SceneObject lists, Main main)
    {
        const int d = HistoryDepth;
        const float x = 385f, y = 40f;
        Text(lists, "Trend Caption", "TREND, LARGEST VALUE PER JOB", 16f, UiColors.Muted, d + 1, x, 190f, TrendWidth, bold: true, align: TextAlignment.Left);
        Panel(lists, "Trend Plot", TrendWidth, TrendHeight, Rgba.White, d + 1, 0f, x, y).BorderWidth = 0f;
        Panel(lists, "Trend Axis X", TrendWidth, 2, UiColors.Muted, d + 2, 0f, x, y - (TrendHeight / 2f));
        Panel(lists, "Trend Axis Y", 2, TrendHeight, UiColors.Muted, d + 2, 0f, x - (TrendWidth / 2f), y);
        Panel(lists, "Trend Top Rule", TrendWidth, 1, UiColors.Rule, d + 2, 0f, x, y + (TrendHeight / 2f));
        main.trendScaleLabel = Text(lists, "trendScaleLabel", "", 14f, UiColors.Muted, d + 2, x - (TrendWidth / 2f) - 22f, y + (TrendHeight / 2f), 40, align: TextAlignment.Right);
        Text(lists, "Trend Zero", "0", 14f, UiColors.Muted, d + 2, x - (TrendWidth / 2f) - 22f, y - (TrendHeight / 2f), 40, align: TextAlignment.Right);
        main.trendOffsetLine = Line(lists, "trendOffsetLine", UiColors.Blue, x, y);
        main.trendAngleLine = Line(lists, "trendAngleLine", UiColors.Amber, x, y);
        Text(lists, "Trend Legend Offset", "\u2014 offset, mm", 16f, UiColors.Blue, d + 2, x - 90f, y - (TrendHeight / 2f) - 24f, 180, bold: true, align: TextAlignment.Left);
        Text(lists, "Trend Legend Angle", "\u2014 angle, mm/100 mm", 16f, UiColors.Amber, d + 2, x + 90f, y - (TrendHeight / 2f) - 24f, 200, bold: true, align: TextAlignment.Left);
        main.trendCaption = Text(lists, "trendCaption", "Oldest left, newest right; as left where measured, else as found.", 14f, UiColors.Muted, d + 2, x, y - (TrendHeight / 2f) - 52f, TrendWidth, align: TextAlignment.Left);
        main.trendEmptyLabel = Text(lists, "trendEmptyLabel", "", 15f, UiColors.Muted, d + 3, x, y, TrendWidth - 20);
    }

    private static PolylineWidget Line(SceneObject parent, string name, Rgba color, float x, float y)
    {
        var line = Group(parent, name, x, y).AddComponent<PolylineWidget>();
        line.Width = TrendWidth;
        line.Height = TrendHeight;
        line.Color = color;
        line.Thickness = 3f;
        line.MarkerSize = 8f;
        line.Depth = HistoryDepth + 3;
        return line;
    }

    private static void BuildJobView(SceneObject card, Main main)
    {
        const int d = HistoryDepth;
        var v = Group(card, "jobView");
        main.jobTitleLabel = Text(v, "jobTitleLabel", "", 22f, UiColors.Ink, d + 1, -120f, 196f, 880, bold: true, align: TextAlignment.Left);
        main.jobDetailsLabel = Text(v, "jobDetailsLabel", "", 16f, UiColors.Muted, d + 1, 0f, 150f, 1120, align: TextAlignment.Left);
        main.jobAsFoundLabel = Text(v, "jobAsFoundLabel", "", 18f, UiColors.Ink, d + 1, -280f, 20f, 540, align: TextAlignment.Left);
        main.jobAsLeftLabel = Text(v, "jobAsLeftLabel", "", 18f, UiColors.Ink, d + 1, 290f, 20f, 540, align: TextAlignment.Left);
        main.jobExtraLabel = Text(v, "jobExtraLabel", "", 17f, UiColors.Ink, d + 1, 0f, -128f, 1120, align: TextAlignment.Left);
        main.jobReportLabel = Text(v, "jobReportLabel", "", 15f, UiColors.Ink, d + 1, 0f, -180f, 1120, align: TextAlignment.Left);
        SecondaryButton(v, "Job Back", "Back", 150, 56, d + 1, -480f, -236f).OnTap(main.CloseJob);
        var report = PrimaryButton(v, "jobReportButton", "Report", 180, 56, d + 1, 465f, -236f).OnTap(main.ReportOpenJob);
        main.jobReportButton = report;
        v.SetActive(false);
        main.jobView = v;
    }
}

using Microsoft.Data.Sqlite;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.SceneContent;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Ui.Records;

namespace Tornvik.App.Tests.Ui;

/// <summary>
/// The records' panels on their own: their widgets under a widget layer, the panels on an object
/// of their own, no controller, no model and no engine; the records in a file of a fresh folder.
/// </summary>
internal sealed class RecordPanels : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-panels-").FullName;

    public RecordPanels(bool keepRecords = true, IJobReportWriter? reports = null, bool drawFirstFrames = true)
    {
        var ui = P.Scene.CreateObject("UI Root");
        ProgramSprites.Register(ui.AddComponent<UiRoot>().Sprites);
        Widgets = RecordWidgets.Build(ui, new Main());
        var host = P.Scene.CreateObject("Records");
        Widgets.AddTo(host);
        Keeper = host.GetComponent<RecordKeeper>()!;
        History = host.GetComponent<HistoryPanel>()!;
        Line = host.GetComponent<ResultRecordLine>()!;
        Popup = host.GetComponent<TolerancePopup>()!;
        Card = host.GetComponent<MachineCard>()!;
        Keeper.Path = keepRecords ? FilePath : null;
        Keeper.ReportWriter = reports;

        // The first frame, and the next, in which the records open.
        if (drawFirstFrames)
        {
            P.Step();
            P.Step();
        }
    }

    public TestPlatform P { get; } = new();

    public RecordWidgets.Panels Widgets { get; }

    public RecordKeeper Keeper { get; }

    public HistoryPanel History { get; }

    public ResultRecordLine Line { get; }

    public TolerancePopup Popup { get; }

    public MachineCard Card { get; }

    /// <summary>The records file the keeper opens.</summary>
    public string FilePath => Path.Combine(_folder, RecordStore.FileName);

    /// <summary>Saves <paramref name="draft"/> into the records, <paramref name="hoursLater"/> after the last.</summary>
    public JobRecord Save(JobDraft draft, double hoursLater = 1, AlignmentResult? asLeft = null)
    {
        P.Time.Advance(TimeSpan.FromHours(hoursLater));
        var id = Keeper.Store!.SaveJob(draft)!.Value;
        if (asLeft is not null)
        {
            Assert.True(Keeper.Store.AddAsLeft(id, asLeft));
        }

        return Keeper.Store.ReadJob(id)!;
    }

    public static void Tap(SceneObject button) =>
        Assert.True(button.GetComponent<Button>()!.Click(), button.Name + " took no tap");

    public void Dispose()
    {
        Keeper.Store?.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}

using System.Globalization;
using Npgsql;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Desktop.Reports;
using Tornvik.Records;
using Tornvik.Records.Plant;
using Tornvik.TestSupport;
using Tornvik.TestSupport.Plant;
using Tornvik.Ui.Records;
using Tornvik.Ui.Records.Plant;
using UglyToad.PdfPig;

namespace Tornvik.Desktop.Tests.Plant;

/// <summary>
/// The plant's records in the program, headless through the real scene against a real PostgreSQL
/// server: the server chosen in the pop-up is tried before it is kept, a job measured is sent by
/// the sync after its save, jobs wait while the server is down and go once it is back, and the
/// report command reads from the server.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class PlantRecordsSceneTests(PlantServer server) : IClassFixture<PlantServer>, IDisposable
{
    private readonly ProgramDriver _drive = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-plant-scene-" + Guid.NewGuid().ToString("N"));

    private TestPlatform P => _drive.Platform;

    public void Dispose()
    {
        _drive.Main?.GetComponent<PlantRecords>()?.Dispose();
        _drive.Finish(_folder);
    }

    [Fact]
    public void A_server_chosen_is_tried_then_kept_and_each_job_measured_is_sent_or_waits_until_the_server_is_back()
    {
        var database = server.NewDatabase();
        var address = server.Address(database);
        _drive.Build(ProgramDriver.Within, s => ProgramScene.Build(P.Scene, s, recordsPath: Path.Combine(_folder, RecordStore.FileName)));
        var plant = _drive.Main.GetComponent<PlantRecords>()!;
        P.Step();
        Assert.Equal(PlantRecords.NoServerText, plant.View.Server.Text);

        // An address with a password is refused without keeping or repeating it.
        plant.Choose($"postgresql://{PlantServer.Admin}:{PlantServer.AdminPassword}@127.0.0.1:{server.Port}/{database}");
        P.Step();
        Assert.StartsWith("Not kept: the address holds a password", plant.View.Status.Text, StringComparison.Ordinal);
        Assert.Equal("", P.Settings.GetString(PlantPreferences.KEY_PLANT_RECORDS, ""));

        plant.Choose(address.ToString());
        Assert.True(SpinWait.SpinUntil(() => plant.PendingTest!.IsCompleted, TimeSpan.FromSeconds(20)));
        P.Step();
        Assert.Equal($"Connected to {address.Display} as {PlantServer.Admin}, 0 jobs", plant.View.Status.Text);
        Assert.Equal(address.ToString(), P.Settings.GetString(PlantPreferences.KEY_PLANT_RECORDS, ""));
        AwaitRounds(plant, 1);
        P.Step();
        Assert.Equal("Records in sync with " + address.Display, plant.View.Status.Text);

        _drive.EnterTheSetUp();
        _drive.TakeReadings();
        AwaitRounds(plant, 2);
        P.Step();
        Assert.Equal("Records in sync with " + address.Display, plant.View.Status.Text);
        Assert.Equal(Environment.MachineName, server.AdminScalar("SELECT computer FROM jobs", database));

        // The server goes down: the next two saves wait, and the line says so.
        server.Stop();
        try
        {
            var keeper = _drive.Main.GetComponent<RecordKeeper>()!;
            var job = keeper.Store!.ReadJob(keeper.SessionJobId!.Value)!;
            for (var i = 0; i < 2; i++)
            {
                Assert.NotNull(keeper.Store.SaveJob(new JobDraft(job.Machine, job.Technician, job.KitPairCode, job.Distances, job.Inch, job.Tolerance, job.AsFound, job.SoftFoot, job.Shims)));
                plant.Kick();
                AwaitRounds(plant, 3 + i);
            }

            P.Step();
            Assert.Equal("2 jobs waiting to be sent", plant.View.Status.Text);
        }
        finally
        {
            server.Start();
        }

        // A minute later the sync tries again, and both go.
        var rounds = plant.Rounds;
        P.Time.Advance(PlantRecords.RetryEvery);
        AwaitRounds(plant, rounds + 1);
        P.Step();
        Assert.Equal("Records in sync with " + address.Display, plant.View.Status.Text);
        Assert.Equal(3L, Convert.ToInt64(server.AdminScalar("SELECT count(DISTINCT uid) FROM jobs", database), CultureInfo.InvariantCulture));
        Assert.DoesNotContain(P.LogSink.Entries, e => e.Message.Contains(PlantServer.AdminPassword, StringComparison.Ordinal));
    }

    [Fact]
    public void The_report_command_writes_the_latest_job_of_a_machine_from_the_server_and_says_when_there_is_none()
    {
        var database = server.NewDatabase();
        var address = server.Address(database);
        Directory.CreateDirectory(_folder);
        var local = Path.Combine(_folder, RecordStore.FileName);
        using (var store = RecordStore.Open(local, P.Time, P.Log).Store!)
        {
            store.SaveJob(new JobDraft(new MachineEntry("Fan 9", "Roof"), "B. Smith", "K7Q2", new MachineDistances(400, 100, 150, 300), false,
                new ToleranceRecord(Tolerances.ToleranceKind.Standard, "Standard tolerance", 0.1f, 0.2f, 0.08f, 0.16f, "mm", "mm/100 mm"),
                new AlignmentResult(0.0007f, 0.05f, 0.0001f, 0.02f, 0.1f, 0.2f, 0.03f, 0.04f, new Tolerances.ToleranceClasses(1, 1, 1, 1)),
                SoftFootValues.NotMeasured, new ShimSuggestion(0.1f, -1, 0.2f, -1)));
        }

        Assert.Null(new PlantSync(local, address, P.Time, P.Log).Run().Problem);
        var pdf = Path.Combine(_folder, "fan.pdf");
        var error = new StringWriter();
        // The records file is not read: a name that is no file shows it.
        var nowhere = Path.Combine(_folder, "none", RecordStore.FileName);

        Assert.Equal(ReportCommand.Written, ReportCommand.Run(new ReportRequest(nowhere, null, "fan 9", pdf, error) { Time = P.Time, Server = address }));
        using (var document = PdfDocument.Open(pdf))
        {
            Assert.Contains("B. Smith", string.Concat(document.GetPages().Select(p => p.Text)), StringComparison.Ordinal);
        }

        Assert.Equal(ReportCommand.NotFound, ReportCommand.Run(new ReportRequest(nowhere, null, "Fan 10", pdf, error) { Time = P.Time, Server = address }));
        Assert.Contains($"no machine named \"Fan 10\" in {address.Display}", error.ToString(), StringComparison.Ordinal);
        NpgsqlConnection.ClearAllPools();
    }

    private static void AwaitRounds(PlantRecords plant, int rounds) =>
        Assert.True(SpinWait.SpinUntil(() => plant.Rounds >= rounds, TimeSpan.FromSeconds(30)), $"the sync did not finish round {rounds}");
}

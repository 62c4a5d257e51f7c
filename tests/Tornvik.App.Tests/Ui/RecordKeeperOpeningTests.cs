using Microsoft.Data.Sqlite;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.SceneContent;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Ui.Records;

namespace Tornvik.App.Tests.Ui;

// The records file is opened once the first frame is drawn, not before it: the window's first
// picture does not wait for the database.
public sealed class RecordKeeperOpeningTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-opening-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_records_open_in_the_frame_after_the_first()
    {
        var p = new TestPlatform();
        var ui = p.Scene.CreateObject("UI Root");
        ProgramSprites.Register(ui.AddComponent<UiRoot>().Sprites);
        var widgets = RecordWidgets.Build(ui, new Main());
        var host = p.Scene.CreateObject("Records");
        widgets.AddTo(host);
        var keeper = host.GetComponent<RecordKeeper>()!;
        var file = Path.Combine(_folder, RecordStore.FileName);
        keeper.Path = file;

        p.Step();
        Assert.Null(keeper.Store);
        Assert.False(File.Exists(file));

        p.Step();
        using var store = keeper.Store;
        Assert.NotNull(store);
        Assert.True(File.Exists(file));
    }
}

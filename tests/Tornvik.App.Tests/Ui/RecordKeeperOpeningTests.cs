namespace Tornvik.App.Tests.Ui;

// The records file is opened once the first frame is drawn, not before it: the window's first
// picture does not wait for the database.
public sealed class RecordKeeperOpeningTests
{
    [Fact]
    public void The_records_open_in_the_frame_after_the_first()
    {
        using var panels = new RecordPanels(drawFirstFrames: false);
        var keeper = panels.Keeper;
        var file = panels.FilePath;

        panels.P.Step();
        Assert.Null(keeper.Store);
        Assert.False(File.Exists(file));

        panels.P.Step();
        Assert.NotNull(keeper.Store);
        Assert.True(File.Exists(file));
    }
}

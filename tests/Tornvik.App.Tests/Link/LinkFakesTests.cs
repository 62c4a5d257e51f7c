/*
 * Checks two test doubles for the link. One is a Bluetooth service that writes each call down as
 * text and gives preset answers; the other is a component that serves four preset floats and notes
 * which was read. Each test drives its double directly, then compares the log with the order of
 * the calls.
 */
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Link;

public sealed class LinkFakesTests
{
    [Fact]
    public void The_recording_link_records_calls_in_order_and_answers_as_told()
    {
        var link = new RecordingBluetoothService { ConnectResult = false, SendReply = "Nack" };

        Assert.False(link.ConnectDevice("ORVANTINE-1", 1));
        Assert.Equal("Nack", link.SendCommand("<<1:0:11:G(Battery):1234:>>", 1));
        // Still true although ConnectResult is false: that preset governs connecting, not
        // disconnecting.
        Assert.True(link.DisconnectDevice("ORVANTINE-2", 2));
        link.CreateBTInstance("Orvanta");
        link.SetBtUnitFilter(["ORVANTINE", "X"]);
        Assert.Empty(link.GetVerifiedSensors());

        Assert.Equal(
            [
                "ConnectDevice(ORVANTINE-1,1)",
                "SendCommand(<<1:0:11:G(Battery):1234:>>,1)",
                "DisconnectDevice(ORVANTINE-2,2)",
                "CreateBTInstance(Orvanta)",
                "SetBtUnitFilter(ORVANTINE;X)",
                "GetVerifiedSensors()",
            ],
            link.Calls);
        Assert.Equal([("<<1:0:11:G(Battery):1234:>>", 1)], link.Sent);
        Assert.Equal(["ORVANTINE", "X"], link.UnitFilter);
    }

    [Fact]
    public void The_fake_data_source_serves_its_values_and_records_each_read()
    {
        var data = new TestPlatform().Scene.CreateObject("Simulator").AddComponent<FakeDataSimulator>();
        data.Sy = 1f;
        data.Sr = 2f;
        data.My = 3f;
        data.Mr = 4f;

        // The tuple is evaluated left to right, so the log must follow this order and not the
        // order of the assignments above.
        Assert.Equal((3f, 4f, 1f, 2f), (data.getMy(), data.getMr(), data.getSy(), data.getSr()));
        Assert.Equal(["My", "Mr", "Sy", "Sr"], data.Reads);
    }
}

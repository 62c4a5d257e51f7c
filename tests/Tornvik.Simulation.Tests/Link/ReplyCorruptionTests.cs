using Tornvik.Sensors;
using Tornvik.Simulation.Firmware;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Tests.Firmware;

namespace Tornvik.Simulation.Tests.Link;

public sealed class ReplyCorruptionTests
{
    public static TheoryData<string> Commands => ["G(Y.RAW)", "G(R.RAW)", "G(Battery)", "G(Y.CALIBFACTORS)", "S(Laser.On)"];

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_damaged_reply_keeps_its_sender_and_no_longer_parses(string command)
    {
        var rig = KitFixture.MakeRig();
        var kit = KitFixture.Kit(rig);
        KitFixture.AdjustLaser(kit.Movable, 400);
        var reply = KitFixture.Send(kit.Stationary, command);
        var random = new Random(11);
        for (var i = 0; i < 500; i++)
        {
            var damaged = ReplyCorruption.Corrupt(reply, random);
            Assert.NotEqual(reply, damaged);
            Assert.StartsWith("<<0:1:", damaged, StringComparison.Ordinal);
            var sensor = new OrvantaSensor("1") { waitingforresponse = true };
            var tokens = sensor.rxHandler(damaged);
            Assert.DoesNotContain("Y,", tokens, StringComparison.Ordinal);
            Assert.DoesNotContain("R,", tokens, StringComparison.Ordinal);
            Assert.DoesNotContain("B,", tokens, StringComparison.Ordinal);
            Assert.DoesNotContain("Ok,", tokens, StringComparison.Ordinal);

            // A table cut short can still read as loaded; the engine then finds no frame end.
            Assert.True(!tokens.Contains("C,", StringComparison.Ordinal) || !damaged.Contains(Frames.End, StringComparison.Ordinal), damaged);
        }
    }
}

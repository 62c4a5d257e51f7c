/*
 * Damages genuine replies of the simulated sensors with ReplyCorruption and feeds them to
 * OrvantaSensor.rxHandler, which must not return a data token for them. The first test covers
 * several commands and checks that the sender's address survives; the second concentrates on
 * calibration tables over many seeds. The random generators have fixed seeds, so a failure
 * repeats.
 */
using Tornvik.Sensors;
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
            // The header up to the sender's address must stay intact, so that the damaged text
            // still reaches the sensor it came from.
            Assert.StartsWith("<<0:1:", damaged, StringComparison.Ordinal);
            // A new sensor for each pass keeps state from one damaged reply out of the next. It is
            // marked as waiting, since no command was sent through it.
            var sensor = new OrvantaSensor("1") { waitingforresponse = true };
            var tokens = sensor.rxHandler(damaged);
            Assert.DoesNotContain("Y,", tokens, StringComparison.Ordinal);
            Assert.DoesNotContain("R,", tokens, StringComparison.Ordinal);
            Assert.DoesNotContain("B,", tokens, StringComparison.Ordinal);
            Assert.DoesNotContain("Ok,", tokens, StringComparison.Ordinal);
            Assert.DoesNotContain("C,", tokens, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_damaged_calibration_reply_never_loads_as_a_table()
    {
        // Many seeds over both sensors' tables: every cut and every garbled character must stop the load.
        var loaded = 0;
        // 40 seeds, two sensors and 500 damages each make 40,000 attempts, counted instead of
        // asserted one by one so that a failure shows how many got through.
        for (var seed = 0; seed < 40; seed++)
        {
            var kit = KitFixture.Kit(KitFixture.MakeRig(), seed);
            foreach (var sensor in new[] { kit.Stationary, kit.Movable })
            {
                var reply = KitFixture.Send(sensor, "G(Y.CALIBFACTORS)");
                var random = new Random(seed);
                for (var i = 0; i < 500; i++)
                {
                    var damaged = ReplyCorruption.Corrupt(reply, random);
                    // Takes the address of the sending sensor, so that a rejection cannot come
                    // from a mere address mismatch.
                    var receiver = new OrvantaSensor(sensor.UnitAddress) { waitingforresponse = true };
                    if (receiver.rxHandler(damaged).Contains("C,", StringComparison.Ordinal))
                    {
                        loaded++;
                    }
                }
            }
        }

        Assert.Equal(0, loaded);
    }
}

using System.Net.Sockets;
using System.Text;

namespace Tornvik.SimHost.Tests;

/// <summary>The control port's "turn" on a rig whose shafts turn only so far.</summary>
public sealed class ControlPortLimitTests
{
    [Fact]
    public void A_turn_past_a_limit_stops_at_it_and_the_answer_says_so()
    {
        var port = SimProcess.FreeBasePort();
        using var sim = SimProcess.Start(port, SimProcess.Scenario("limited-70.json"));
        using var control = new TcpClient("127.0.0.1", port + 2) { ReceiveTimeout = 5000 };

        Assert.Equal("ok 20", Ask(control, "turn 20"));
        Assert.Equal("ok 35 stopped at a limit: the shafts turn only from -35 to 35 degrees", Ask(control, "turn 90"));
        // The short way from +35° to -170° is through 6 o'clock: the limit at +35° is in the way at once.
        Assert.Equal("ok 35 stopped at a limit: the shafts turn only from -35 to 35 degrees", Ask(control, "turn -170"));
        Assert.Equal("ok -35 stopped at a limit: the shafts turn only from -35 to 35 degrees", Ask(control, "turn -90"));
        Assert.Equal("ok -35", Ask(control, "angle"));
    }

    private static string Ask(TcpClient control, string line)
    {
        control.GetStream().Write(Encoding.ASCII.GetBytes(line + "\n"));
        var answer = new List<byte>();
        var one = new byte[1];
        while (control.GetStream().Read(one) == 1 && one[0] != '\n')
        {
            answer.Add(one[0]);
        }

        return Encoding.ASCII.GetString([.. answer]);
    }
}

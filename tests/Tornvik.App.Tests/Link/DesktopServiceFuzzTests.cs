/*
 * Stresses the desktop service with generated frames while its worker delivers between sends. Each
 * round builds a frame, either from loose pieces or by damaging a valid one, sends it, and also
 * passes it to the two parsing helpers GetField and GetAnswerNames, where an exception would fail
 * the test too. Scene time moves only when the loop steps it, so sending and delivery interleave
 * the same way in each run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tornvik.Link;
using Tornvik.TestSupport;
using Xunit.Abstractions;

namespace Tornvik.App.Tests.Link;

/// <summary>
/// Random and damaged command frames sent to the desktop simulated service, with its delivery task
/// running: nothing throws but the one documented refusal (a value read without a data source does
/// not arise here), every answer is "Ack", "Nok" or a reply frame, and the queue is delivered.
/// TORNVIK_FUZZ_INPUTS sets the count (20 000 here).
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class DesktopServiceFuzzTests : IDisposable
{
    /// <summary>
    /// Starting points for damage. The addresses 1 and 2 are no simulated sensors, so the path for
    /// an unknown address is covered as well.
    /// </summary>
    private static readonly string[] Frames =
    [
        "<<T12345:0:11:G(Y):1234:>>", "<<T12345:0:11:G(YX):1234:>>", "<<T54321:0:11:G(R):1234:>>", "<<T12345:0:11:G(Battery.Percent):1234:>>",
        "<<T22334:0:11:G(Meta.Teds):1234:>>", "<<T99998:0:11:S(Laser.On):1234:>>", "<<T12345:0:11:S(Filter=3):1234:>>",
        "<<2:0:11:G(Y.RAW):1234:>>", "<<1:0:11:G(Y.CALIBFACTORS):1234:>>",
    ];

    /// <summary>
    /// Besides separators and names the list holds a NUL and a lone surrogate, which is not valid
    /// UTF-16 text.
    /// </summary>
    private static readonly string[] Pieces = ["<<", ">>", ":", "G(", "S(", ")", "T12345", "Y", "R", "Battery", "Meta.Teds", "=", ";", ",", "1234", "\0", "\ud800"];

    private readonly TestPlatform _p = new();

    private readonly ITestOutputHelper _output;

    public DesktopServiceFuzzTests(ITestOutputHelper output)
    {
        _output = output;
        DesktopBluetoothService.ResetSharedQueue();
    }

    public void Dispose() => DesktopBluetoothService.ResetSharedQueue();

    [Fact]
    public void Random_and_damaged_frames_never_throw_and_are_answered_in_kind()
    {
        // An unset or unreadable variable falls back to the default. A count of 0 parses, but then
        // the check for delivered texts after the loop fails.
        var inputs = int.TryParse(Environment.GetEnvironmentVariable("TORNVIK_FUZZ_INPUTS"), CultureInfo.InvariantCulture, out var n) ? n : 20_000;
        // The fixed seed makes a failing frame come back on the next run; adding or removing a
        // random draw changes the frames that follow.
        var random = new Random(20261225);
        var data = _p.Scene.CreateObject("Simulator").AddComponent<FakeDataSimulator>();
        var received = 0;
        var service = new DesktopBluetoothService { coroutineRunner = data, rxHandler = _ => received++ };
        var answers = new Dictionary<string, int>(StringComparer.Ordinal);
        var total = Stopwatch.StartNew();
        for (var i = 0; i < inputs; i++)
        {
            var frame = Frame(random);
            // The upper bound is exclusive, so sockets run from -1 to 5.
            var socket = random.Next(-1, 6);
            var answer = service.SendCommand(frame, socket);
            Assert.True(answer is "Ack" or "Nok" || answer.StartsWith("<<", StringComparison.Ordinal), $"{frame} gave {answer}");
            var kind = answer.StartsWith("<<", StringComparison.Ordinal) ? "frame" : answer;
            answers[kind] = answers.GetValueOrDefault(kind) + 1;
            _ = DesktopBluetoothService.GetField(frame, Pieces[random.Next(Pieces.Length)]);
            _ = service.GetAnswerNames(frame);
            // One interval per eight sends delivers more slowly than replies arrive, so the queue
            // fills up and the limit below is really reached.
            if (i % 8 == 0)
            {
                _p.Step(TimeSpan.FromSeconds(DesktopBluetoothService.DeliveryInterval));
            }

            // The queue is process-wide and delivers one text every 0.2 s: keep it from growing without end.
            if (DesktopBluetoothService.sendQueue.Count > 1000)
            {
                DesktopBluetoothService.ResetSharedQueue();
            }
        }

        // Guards against a run that passes although the worker never started.
        Assert.True(received > 0, "nothing was delivered");
        _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{inputs} frames: {string.Join(", ", answers.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => $"{a.Key} {a.Value}"))}; {received} texts delivered; 0 exceptions; {total.Elapsed.TotalSeconds:0.0} s"));
    }

    private static string Frame(Random r)
    {
        // About one frame in four is built from nothing: 0 to 11 parts, each with a one in three
        // chance of being a random UTF-16 unit.
        if (r.Next(4) == 0)
        {
            var b = new StringBuilder();
            for (var k = r.Next(12); k > 0; k--)
            {
                b.Append(r.Next(3) == 0 ? ((char)r.Next(0x10000)).ToString() : Pieces[r.Next(Pieces.Length)]);
            }

            return b.ToString();
        }

        var s = new StringBuilder(Frames[r.Next(Frames.Length)]);
        // Up to three changes are made. The length check is needed because a removal can empty the
        // text, and then no position is left to change.
        for (var m = r.Next(4); m > 0 && s.Length > 0; m--)
        {
            var at = r.Next(s.Length);
            switch (r.Next(4))
            {
                // The exclusive bound lets the cut reach the end but not pass it: position 5 of 8
                // characters removes 1 to 3.
                case 0: s.Remove(at, r.Next(1, s.Length - at + 1)); break;
                case 1: s.Insert(at, Pieces[r.Next(Pieces.Length)]); break;
                case 2: s[at] = (char)r.Next(0x10000); break;
                // Doubles the text, which puts a second frame start and end inside one input.
                default: s.Append(s.ToString(0, s.Length)); break;
            }
        }

        return s.ToString();
    }
}

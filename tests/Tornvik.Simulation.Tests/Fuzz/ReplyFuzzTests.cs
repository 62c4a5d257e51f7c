/*
 * Feeds a long, repeatable stream of damaged replies to two parsers and to a running engine, and
 * fails on an exception, an error entry in the log or a stall. The test starts a FuzzRun on its
 * own thread and watches its Done counter. The run first completes a real measurement to collect
 * replies and bring the engine into operation. For each input it then builds a text, hands it to
 * both parsers, perhaps changes the engine's state, and passes the same text to the engine.
 * Findings gather in the FuzzRun, and the test asserts on them after the thread has ended or
 * stalled.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tornvik.Link;
using Tornvik.Platform.Logging;
using Tornvik.Sensors;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Tests.Measurement;
using Xunit.Abstractions;

namespace Tornvik.Simulation.Tests.Fuzz;

/// <summary>
/// Reply texts, random and mutated from the replies the simulated kit really sent, through both
/// sensors' parsers and through the engine's receive path while the engine runs a measurement on
/// the simulated kit: no input may throw, log an error or hang.
/// </summary>
/// <remarks>
/// The run is reproducible: the same seed gives the same inputs. TORNVIK_FUZZ_INPUTS and
/// TORNVIK_FUZZ_SEED change the number of inputs and the seed.
/// </remarks>
[Collection(StaticLinkCollection.Name)]
public sealed class ReplyFuzzTests(ITestOutputHelper output)
{
    private const int DefaultInputs = 100_000;
    private const int DefaultSeed = 20261225;

    /// <summary>An input still running after this long counts as a hang.</summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Serves as building blocks for random texts, as insertions for Mutate and, for entries with a
    /// space that do not start with an angle bracket, as additions to the corpus. Adding or
    /// reordering entries changes which inputs a given seed produces.
    /// </summary>
    private static readonly string[] Fragments =
    [
        "<<0:1:25:", "<<0:2:25:", "<0:1:", "<0:2:", "<<0:4:", ":1234:>>", ">>", "<<", ":", ",", "[", "]", "=",
        "Y1.RAW=", "Y2.RAW=", "RX.RAW=", "RY.RAW=", "Battery=", ",STATUS=", "STATUS=0x", "STATUS", "Y.CALIBFACTORS=",
        ":Ok:", ":Nok:", "timeout", "timeout socket 1", "timeout socket 2", "FFFF", "8000", "7FFF", "0000", "0", "-1",
        "FFFFFFFFFF", "0x", "g", " ", "\0", "\n", "\uD800", "\uDC00", "é", "٣", "1e5", "NaN",
        LinkStatus.FoundDevice + "ORVANTINE2K7Q2;", LinkStatus.FoundDevice + "ORVANTINE1K7Q2;", LinkStatus.FoundDevice + "ORVANTINE",
        LinkStatus.DisconnectedDevice + " ORVANTINE2K7Q2", LinkStatus.DisconnectedDevice + " ORVANTINE1K7Q2", LinkStatus.BondedDevice,
        LinkStatus.ConnectedSocket + "1", LinkStatus.ConnectedSocket + "2", LinkStatus.ConnectFailedSocket + "2",
        LinkStatus.DiscoveryStarted, LinkStatus.DiscoveryFinished, LinkStatus.AdapterNotAvailable, LinkStatus.NotEnabled,
        LinkStatus.Enabled, LinkStatus.StateOn, LinkStatus.StateOff,
    ];

    [Fact]
    public void Random_and_mutated_replies_never_throw_log_an_error_or_hang()
    {
        var inputs = Setting("TORNVIK_FUZZ_INPUTS", DefaultInputs);
        var seed = Setting("TORNVIK_FUZZ_SEED", DefaultSeed);
        var run = new FuzzRun(inputs, seed);
        // A background thread does not keep the test process alive if an input never returns.
        var worker = new Thread(run.Run) { IsBackground = true, Name = "reply fuzz" };
        worker.Start();

        // A watchdog on the inputs' progress: a parser or engine caught in a loop stops it.
        var last = -1L;
        var since = Stopwatch.StartNew();
        // Join returns true as soon as the worker ends; otherwise each wait of 200 ms is followed
        // by a look at the counter.
        while (!worker.Join(TimeSpan.FromMilliseconds(200)))
        {
            var done = Interlocked.Read(ref run.Done);
            // Progress restarts the clock, so the limit applies to a single input and not to the
            // whole run. The setup counts as one such step, since Done stays 0 until the first
            // input is finished.
            if (done != last)
            {
                last = done;
                since.Restart();
            }
            else if (since.Elapsed > HangLimit)
            {
                // Current is set before an input is handled, so it names the text the worker is
                // stuck on.
                run.Hang = run.Current;
                break;
            }
        }

        var figures = string.Create(
            CultureInfo.InvariantCulture,
            $"reply fuzz, seed {seed}: {run.Done} inputs ({run.Mutated} mutated from {run.CorpusSize} real replies, {run.Random} random), {run.Exceptions.Count} exceptions, {(run.Hang is null ? 0 : 1)} hangs, {run.Elapsed.TotalSeconds:0.0} s, slowest input {run.Slowest.TotalMilliseconds:0.0} ms; engine states seen: {string.Join(", ", run.States.Order())}");
        // Written before the assertions, so the figures and the seed also appear for a failing
        // run.
        output.WriteLine(figures);
        // Comes first because a failed setup leaves no inputs run, and the count below would only
        // hide the reason.
        Assert.True(run.Setup is null, "the measurement before the fuzz failed: " + run.Setup);
        Assert.True(run.Hang is null, "hang on input: " + Escape(run.Hang ?? ""));
        Assert.True(run.Exceptions.Count == 0, string.Join(Environment.NewLine, run.Exceptions.Take(5)));
        // Also fails a run that ended or stalled early without a recorded input, such as a stall
        // in the setup, where Current is still null.
        Assert.Equal(inputs, run.Done);
    }

    /// <summary>
    /// A variable that is missing, not a plain whole number, zero or negative gives the fallback;
    /// 1e5 or 100,000 is therefore ignored.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    private static string Escape(string text)
    {
        var b = new StringBuilder();
        foreach (var c in text.Length > 300 ? text[..300] + "…" : text)
        {
            b.Append(c is >= ' ' and <= '~' ? c.ToString() : $"\\u{(int)c:x4}");
        }

        return b.ToString();
    }

    /// <summary>
    /// Does all its work on the worker thread. One seeded generator drives every choice, so one
    /// more or one fewer draw anywhere shifts all later inputs for the same seed.
    /// </summary>
    private sealed class FuzzRun(int inputs, int seed)
    {
        private readonly Random _random = new(seed);
        private readonly List<string> _corpus = [];

        /// <summary>
        /// A field and not a property, because Interlocked needs a reference to it.
        /// </summary>
        public long Done;

        public string? Current { get; private set; }

        public string? Hang { get; set; }

        public string? Setup { get; private set; }

        public List<string> Exceptions { get; } = [];

        public HashSet<string> States { get; } = [];

        public int CorpusSize => _corpus.Count;

        public int Mutated { get; private set; }

        public int Random { get; private set; }

        public TimeSpan Elapsed { get; private set; }

        public TimeSpan Slowest { get; private set; }

        /// <summary>
        /// An exception that escaped a thread would end the whole test process, so one raised
        /// outside the input loop is recorded as a finding instead.
        /// </summary>
        public void Run()
        {
            try
            {
                RunInputs();
            }
            catch (Exception ex)
            {
                Exceptions.Add("outside any input: " + ex);
            }
        }

        private void RunInputs()
        {
            // A real measurement first: its replies are the corpus, and it leaves the engine
            // connected and polling on the simulated kit.
            var errorLog = new ErrorSink();
            using var m = new HeadlessMeasurement(MeasurementCases.Rig(3) with { Faults = new() { CorruptedReplies = 0.02 } }, errorLog);
            // Keeps the corpus free of duplicates, so a reply the kit sends often is not picked
            // more often. The list beside it gives a fixed order to index at random.
            var seen = new HashSet<string>();
            void Collect(Simulation.Link.DeliveredReply r)
            {
                if (seen.Add(r.Text))
                {
                    _corpus.Add(r.Text);
                }
            }

            m.Link.ReplyDelivered += Collect;
            var outcome = m.Measure(twelveAtSixOClock: true);
            if (!outcome.Succeeded)
            {
                Setup = outcome.Message;
                return;
            }

            // More of the kit's own replies: readings all round the shafts, with the beam blocked
            // for a while (no-hit readings), and the link's status texts.
            for (var angle = -180; angle < 180; angle += 15)
            {
                m.Rig.TurnShaftsTo(angle + (_random.NextDouble() * 5));
                if (angle == 0)
                {
                    m.Rig.BlockBeam();
                }
                else if (angle == 45)
                {
                    m.Rig.UnblockBeam();
                }

                m.RunFor(1);
            }

            // From here on the corpus is fixed; otherwise replies delivered by the steps of the
            // fuzz loop would be added to it.
            m.Link.ReplyDelivered -= Collect;
            foreach (var status in Fragments.Where(f => f.Contains(' ', StringComparison.Ordinal) && !f.StartsWith('<')))
            {
                if (seen.Add(status))
                {
                    _corpus.Add(status);
                }
            }

            var parsers = new[] { new OrvantaSensor("2"), new OrvantaSensor("1") };
            // Offers up to two calibration replies from the corpus to both parsers before the
            // first input. The waiting flag is set anew for each one.
            foreach (var table in _corpus.Where(t => t.Contains("Y.CALIBFACTORS=", StringComparison.Ordinal)).Take(2))
            {
                foreach (var p in parsers)
                {
                    p.waitingforresponse = true;
                    p.rxHandler(table);
                }
            }

            // Errors logged during the setup are thus not charged to the first input.
            var errorsBefore = errorLog.Count;
            var total = Stopwatch.StartNew();
            var one = new Stopwatch();
            for (var i = 0; i < inputs; i++)
            {
                var text = NextInput();
                Current = text;
                one.Restart();
                try
                {
                    foreach (var p in parsers)
                    {
                        // One input in five arrives while the parser is not waiting for a reply.
                        // The same two parsers serve the whole run, so whatever state an input
                        // leaves behind meets the next one.
                        p.waitingforresponse = _random.Next(5) != 0;
                        p.rxHandler(text);
                    }

                    Perturb(m);
                    m.Engine.MainRxHandler(text);
                    // Runs the engine for zero, one or two steps, so its own work falls between
                    // inputs at varying points.
                    for (var f = _random.Next(3); f > 0; f--)
                    {
                        m.Step();
                    }
                }
                catch (Exception ex)
                {
                    // The loop goes on after a failure, so one run gathers many findings; the test
                    // prints the first five.
                    Exceptions.Add($"{Escape(text)}: {ex.GetType().Name}: {ex.Message}");
                }

                // An error the engine catches and logs is a finding too. Moving the mark forward
                // charges it to this input alone.
                if (errorLog.Count > errorsBefore)
                {
                    Exceptions.Add($"{Escape(text)}: logged {errorLog.Last}");
                    errorsBefore = errorLog.Count;
                }

                Slowest = one.Elapsed > Slowest ? one.Elapsed : Slowest;
                States.Add("comState " + m.Engine.comState.ToString(CultureInfo.InvariantCulture));
                if (!m.Engine.sensorsConnected())
                {
                    States.Add("not connected");
                }
                // Counted last and also for failing inputs, so Done equals the requested number
                // only when the loop has run to its end.
                Interlocked.Increment(ref Done);
            }

            Elapsed = total.Elapsed;
        }

        /// <summary>Moves the engine between the states a user drives it through, so inputs meet each of them.</summary>
        private void Perturb(HeadlessMeasurement m)
        {
            var e = m.Engine;
            // Sets each flag three times in four and otherwise leaves it as it is; it is not
            // cleared here.
            e.TDM.waitingforresponse |= _random.Next(4) != 0;
            e.TDS.waitingforresponse |= _random.Next(4) != 0;
            // Only 11 of the 200 values act, so most inputs meet an undisturbed engine. In 100,000
            // inputs each action is drawn about 500 times.
            switch (_random.Next(200))
            {
                case 0:
                    e.stopSensorLoop();
                    break;
                case 1:
                    e.startSensorLoop();
                    break;
                case 2:
                    e.stopSensorLoop();
                    e.startLaserAdjustment();
                    break;
                case 3:
                    e.stopLaserAdjustment();
                    break;
                case 4:
                    // Recorded as seen only when the engine accepts the capture.
                    if (e.startPointCapture(5))
                    {
                        States.Add("capture");
                    }

                    break;
                case 5:
                    e.startSoftfootMeasure(1 + _random.Next(4));
                    States.Add("soft foot");
                    break;
                case 6:
                    e.stopSoftfootMeasure();
                    break;
                case 7:
                    e.remeasure();
                    break;
                case 8:
                    e.inch = !e.inch;
                    break;
                case 9:
                    // A user disconnect: the next connection runs the start-up sequence again.
                    e.disconnectSensors();
                    // Nothing here reconnects at once: case 10 does so when it is drawn, on
                    // average 200 inputs later, and the inputs in between meet whatever state the
                    // disconnect left.
                    break;
                case 10:
                    e.autoconnectSensors();
                    e.startSensorLoop();
                    break;
            }
        }

        /// <summary>
        /// Seven inputs in ten start from a real reply, two are strings of fragments and one is
        /// made of random characters.
        /// </summary>
        private string NextInput()
        {
            var kind = _random.Next(10);
            if (kind < 7)
            {
                Mutated++;
                var text = _corpus[_random.Next(_corpus.Count)];
                // One time in eight a second reply is appended, so two messages arrive as one
                // text.
                if (_random.Next(8) == 0)
                {
                    text += _corpus[_random.Next(_corpus.Count)];
                }

                // Applies zero to four mutations, so some real replies pass through unchanged,
                // though they count as mutated.
                for (var n = _random.Next(5); n > 0; n--)
                {
                    text = Mutate(text);
                }

                return text;
            }

            Random++;
            if (kind < 9)
            {
                var b = new StringBuilder();
                for (var n = _random.Next(1, 12); n > 0; n--)
                {
                    b.Append(Fragments[_random.Next(Fragments.Length)]);
                }

                return b.ToString();
            }

            var chars = new char[_random.Next(0, 200)];
            for (var c = 0; c < chars.Length; c++)
            {
                // A third of the characters come from the whole 16-bit range, lone surrogates
                // included; the rest are printable ASCII. The text may also be empty.
                chars[c] = _random.Next(3) == 0 ? (char)_random.Next(0, 0x10000) : (char)_random.Next(0x20, 0x7F);
            }

            return new string(chars);
        }

        private string Mutate(string text)
        {
            // The position may be the very end, where the length becomes 0. Removing or copying
            // nothing is valid there, also for an empty text, but replacing a character is not,
            // hence the checks in cases 4 and 5.
            var at = _random.Next(text.Length + 1);
            var length = Math.Min(_random.Next(1, 16), text.Length - at);
            return _random.Next(7) switch
            {
                0 => text[..at],
                1 => text.Remove(at, length),
                2 => text.Insert(at, Fragments[_random.Next(Fragments.Length)]),
                3 => text.Insert(at, text.Substring(at, length)),
                4 => at < text.Length ? text.Remove(at, 1).Insert(at, ((char)_random.Next(0, 0x80)).ToString()) : text,
                5 => at < text.Length ? text.Remove(at, 1).Insert(at, "0123456789ABCDEFabcdef,:=[]"[_random.Next(27)].ToString()) : text,
                _ => text.Length < 2000 ? string.Concat(Enumerable.Repeat(text, _random.Next(2, 4))) : text,
            };
        }
    }

    /// <summary>Counts the error entries of the scene's log, and keeps the last one.</summary>
    private sealed class ErrorSink : ILogSink
    {
        public int Count { get; private set; }

        public string? Last { get; private set; }

        /// <summary>
        /// Counts entries at Error and above. RunInputs compares the count before and after each
        /// input; if one input logs several errors, only the last message is reported.
        /// </summary>
        public void Write(in LogEntry entry)
        {
            if (entry.Level >= LogLevel.Error)
            {
                Count++;
                Last = entry.Message;
            }
        }
    }
}

/*
 * Exercises DesktopBluetoothService, which answers command frames from tables and simulated
 * readings instead of a device. SendCommand returns "Ack" and puts the reply on a static queue;
 * once a receive handler and a runner are set, queuing a text starts one worker task that hands
 * over a text every 0.2 s. Tests of reply content set no handler and take replies straight off the
 * queue, while tests of delivery call Connect and step the scene's time. Queue and running flag
 * belong to the process, so they are reset around each test.
 */
using CsCheck;
using Tornvik.Link;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Link;

[Collection(StaticLinkCollection.Name)]
public sealed class DesktopBluetoothServiceTests : IDisposable
{
    /// <summary>
    /// Four of these steps make one delivery interval of 0.2 s; the step counts and durations below
    /// depend on it.
    /// </summary>
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(50);

    private readonly TestPlatform _p = new();
    private readonly FakeDataSimulator _data;
    private readonly DesktopBluetoothService _service;
    private readonly List<string> _received = [];

    public DesktopBluetoothServiceTests()
    {
        // The reset comes before the service is built, so no text or running flag left by another
        // test class can reach this one.
        DesktopBluetoothService.ResetSharedQueue();
        _data = _p.Scene.CreateObject("Simulator").AddComponent<FakeDataSimulator>();
        // The simulator plays two parts: the worker task runs on it, and the service reads its
        // values through the same reference.
        _service = new DesktopBluetoothService { coroutineRunner = _data };
    }

    public void Dispose() => DesktopBluetoothService.ResetSharedQueue();

    // Answers are read straight off the queue: without a receive path nothing is delivered.
    private string Answer(string frame)
    {
        Assert.Equal("Ack", _service.SendCommand(frame, 1));
        // Exactly one reply per frame is required, and taking it off leaves the queue empty, so a
        // test can call this helper repeatedly.
        Assert.Single(DesktopBluetoothService.sendQueue);
        return DesktopBluetoothService.sendQueue.Dequeue();
    }

    /// <summary>
    /// Only sets the handler; the worker starts with the next queued text.
    /// </summary>
    private void Connect() => _service.rxHandler = _received.Add;

    /// <summary>
    /// The reply puts the asked address second and joins the answers with ";". G(YX) stands for two
    /// names, y and x; x has no value and adds an empty answer, hence the trailing ";" in
    /// "Y=001.500;". Address "1" is no simulated sensor and "t12345" differs in case, so both get
    /// an empty answer. S(Y) is answered like G(Y), since a name from the query table is looked up
    /// before the general "Ok" for set commands.
    /// </summary>
    [Theory]
    [InlineData("<<T12345:0:11:G(Y):1234:>>", "<<0:T12345:25:Y=001.500:6273:>>")]
    [InlineData("<<T12345:0:11:G(YX):1234:>>", "<<0:T12345:25:Y=001.500;:6273:>>")]
    [InlineData("<<T12345:0:11:G(X):1234:>>", "<<0:T12345:25::6273:>>")]
    [InlineData("<<T12345:0:11:G(R):1234:>>", "<<0:T12345:25:R=090.000:6273:>>")]
    [InlineData("<<T12345:0:11:G(Y);G(R):1234:>>", "<<0:T12345:25:Y=001.500;R=090.000:6273:>>")]
    [InlineData("<<T22334:0:11:S(Y):1234:>>", "<<0:T22334:25:Y=001.500:6273:>>")]
    [InlineData("<<T54321:0:11:G(Y):1234:>>", "<<0:T54321:25:Y=-000.250:6273:>>")]
    [InlineData("<<T99998:0:11:G(R):1234:>>", "<<0:T99998:25:R=-179.999:6273:>>")]
    [InlineData("<<T12345:0:11:S(Laser.On):1234:>>", "<<0:T12345:25:Ok:6273:>>")]
    [InlineData("<<T12345:0:11:S(Laser.POW[00,ff]):1234:>>", "<<0:T12345:25:Ok:6273:>>")]
    [InlineData("<<T12345:0:11:S(Laser.On);G(Y):1234:>>", "<<0:T12345:25:Ok;Y=001.500:6273:>>")]
    [InlineData("<<1:0:11:S(Laser.On):1234:>>", "<<0:1:25::6273:>>")]
    [InlineData("<<T12345:0:11:G(Battery.Percent):1234:>>", "<<0:T12345:25:Battery.Percent=[036]:6273:>>")]
    [InlineData("<<T54321:0:11:G(Meta.Teds):1234:>>", "<<0:T54321:25:Meta.Teds=[800054321 QDR 0 0.1 S Y,R,L]:6273:>>")]
    [InlineData("<<T12345:0:11:G(Y.RAW):1234:>>", "<<0:T12345:25::6273:>>")]
    [InlineData("<<T12345:0:11:G(R.RAW):1234:>>", "<<0:T12345:25::6273:>>")]
    [InlineData("<<T12345:0:11:G(Battery):1234:>>", "<<0:T12345:25::6273:>>")]
    [InlineData("<<T12345:0:11:G(Y.CALIBFACTORS):1234:>>", "<<0:T12345:25::6273:>>")]
    [InlineData("<<t12345:0:11:G(Y):1234:>>", "<<0:t12345:25::6273:>>")]
    public void A_frame_is_answered_from_the_tables(string frame, string reply)
    {
        // T12345 and T22334 are of kind M and read My and Mr; T54321 and T99998 are of kind S and
        // read Sy and Sr. Four different values make a mix-up of kind or quantity show in the
        // reply.
        _data.My = 1.5f;
        _data.Mr = 90f;
        _data.Sy = -0.25f;
        _data.Sr = -179.999f;
        Assert.Equal(reply, Answer(frame));
    }

    // Fewer than three pieces, a missing command piece or no parentheses: a defined reply, never an error.
    [Theory]
    [InlineData("", "<<0::25::6273:>>")]
    [InlineData("<<T12345", "<<0::25::6273:>>")]
    [InlineData("<<T12345:0", "<<0::25::6273:>>")]
    [InlineData("<<T12345:0:11", "<<0:T12345:25::6273:>>")]
    [InlineData("<:0:11:S(Laser.On):1234:>>", "<<0::25::6273:>>")]
    [InlineData("<<T12345:0:11:G(Y:1234:>>", "<<0:T12345:25::6273:>>")]
    [InlineData("<<T12345:0:11:GY):1234:>>", "<<0:T12345:25::6273:>>")]
    [InlineData("<<T12345:0:11:SLaserOn:1234:>>", "<<0:T12345:25:Ok:6273:>>")]
    [InlineData("<<T12345:0:11:;;:1234:>>", "<<0:T12345:25::6273:>>")]
    public void A_malformed_frame_gets_a_defined_reply(string frame, string reply)
    {
        // The address is echoed only from three pieces on: "<<T12345:0" loses it, "<<T12345:0:11"
        // keeps it. A query without both parentheses finds no name and gets an empty answer, yet
        // "SLaserOn" still counts as a set command and gets "Ok". Empty commands between ";" add
        // no separators to the reply.
        Assert.Equal(reply, Answer(frame));
    }

    [Fact]
    public void A_set_command_listed_as_non_default_is_answered_Ack()
    {
        Assert.Empty(_service.NON_DEF_SET_COMMANDS);
        // The table belongs to this service instance, so the entry does not reach other tests. It
        // changes only the set form of the listed name: the query form stays empty and Laser.Off
        // still gets "Ok".
        _service.NON_DEF_SET_COMMANDS.Add("Laser.On", "Laser.On");

        Assert.Equal("<<0:T12345:25:Ack:6273:>>", Answer("<<T12345:0:11:S(Laser.On):1234:>>"));
        Assert.Equal("<<0:T12345:25::6273:>>", Answer("<<T12345:0:11:G(Laser.On):1234:>>"));
        Assert.Equal("<<0:T12345:25:Ok:6273:>>", Answer("<<T12345:0:11:S(Laser.Off):1234:>>"));
    }

    [Fact]
    public void A_Y_or_R_answer_reads_both_values_of_the_sensors_kind_and_keeps_their_texts()
    {
        _data.My = 1.5f;
        _data.Mr = -12.25f;
        _data.Sy = 2f;
        _data.Sr = 45f;

        Answer("<<T12345:0:11:G(Y):1234:>>");
        // Asking for Y alone reads R too, in this order, and both texts are stored.
        Assert.Equal(["My", "Mr"], _data.Reads);
        Assert.Equal(("001.500", "-012.250"), (_service.myValue, _service.mrValue));
        // The texts of the other kind stay empty until a sensor of that kind is asked.
        Assert.Equal((string.Empty, string.Empty), (_service.syValue, _service.srValue));

        _data.Reads.Clear();
        // X has no value to report, but the query still triggers both reads.
        Answer("<<T99998:0:11:G(X):1234:>>");
        Assert.Equal(["Sy", "Sr"], _data.Reads);
        Assert.Equal(("002.000", "045.000"), (_service.syValue, _service.srValue));

        _data.Reads.Clear();
        Answer("<<T12345:0:11:G(Battery.Percent);S(Laser.On):1234:>>");
        // Battery and set answers must not touch the data source, which is why they also work
        // without one.
        Assert.Empty(_data.Reads);
    }

    [Theory]
    [InlineData(1.5f, "001.500")]
    [InlineData(-0.25f, "-000.250")]
    [InlineData(0f, "000.000")]
    [InlineData(123.4567f, "123.457")]
    [InlineData(1234.5f, "1234.500")]
    [InlineData(-179.999f, "-179.999")]
    public void Simulated_values_are_written_the_same_in_a_comma_culture(float value, string text)
    {
        // Swedish writes a decimal comma, so formatting by the current culture would give
        // "001,500" and break the frame text.
        using var culture = new CultureScope("sv-SE");
        // Three integer digits are a minimum, not a limit: 1234.5 gives "1234.500". The sign
        // stands outside the padding, as in "-000.250", and the third decimal is rounded, so
        // 123.4567 gives "123.457".
        Assert.Equal(text, DesktopBluetoothService.FormatValue(value));
        _data.My = value;
        Assert.Equal("<<0:T12345:25:Y=" + text + ":6273:>>", Answer("<<T12345:0:11:G(Y):1234:>>"));
    }

    [Fact]
    public void Reading_a_value_needs_a_runner_that_is_a_data_source()
    {
        var bare = new DesktopBluetoothService();
        Assert.Null(bare.dataSimulator);
        Assert.Throws<InvalidOperationException>(() => bare.SendCommand("<<T12345:0:11:G(Y):1234:>>", 1));
        // The exception comes before anything is queued, so a failed read leaves no partial reply
        // behind.
        Assert.Empty(DesktopBluetoothService.sendQueue);

        // Answers that read no value need no data source.
        Assert.Equal("Ack", bare.SendCommand("<<T12345:0:11:G(Battery.Percent):1234:>>", 1));
        Assert.Equal("<<0:T12345:25:Battery.Percent=[036]:6273:>>", DesktopBluetoothService.sendQueue.Dequeue());

        var wrong = new DesktopBluetoothService { coroutineRunner = _p.Scene.CreateObject("Plain").AddComponent<Plain>() };
        // Assigning a runner of the wrong type is accepted; the cast fails only when the data
        // source is read.
        Assert.Throws<InvalidCastException>(() => wrong.dataSimulator);
        Assert.Throws<InvalidCastException>(() => wrong.SendCommand("<<T54321:0:11:G(R):1234:>>", 1));
        Assert.Same(_data, _service.dataSimulator);
    }

    /// <summary>
    /// Name, address and meta text derive from kind and serial: M and 12345 give "TK-VoM4-12345",
    /// "T12345" and a meta text whose first number is 8000 followed by the serial.
    /// </summary>
    [Theory]
    [InlineData(0, SimType.M, 12345, "TK-VoM4-12345", "T12345", "[800012345 QDR 0 0.1 M Y,R,L]")]
    [InlineData(1, SimType.S, 54321, "TK-VoS4-54321", "T54321", "[800054321 QDR 0 0.1 S Y,R,L]")]
    [InlineData(2, SimType.M, 22334, "TK-VoM4-22334", "T22334", "[800022334 QDR 0 0.1 M Y,R,L]")]
    [InlineData(3, SimType.S, 99998, "TK-VoS4-99998", "T99998", "[800099998 QDR 0 0.1 S Y,R,L]")]
    public void The_four_simulated_sensors(int index, SimType type, int serial, string name, string address, string metaTeds)
    {
        // The position matters as well as the content, because discovery reports the sensors in
        // this order.
        Assert.Equal(4, _service.simSensors.Count);
        var sensor = _service.simSensors[index];
        Assert.Equal((type, serial, name, address, metaTeds), (sensor.Type, sensor.Serial, sensor.Name, sensor.Address, sensor.MetaTeds));
        Assert.Equal(("QDR", "0", "0.1", "Y,R,L"), (sensor.Family, sensor.Revision, sensor.Version, sensor.Features));
    }

    [Fact]
    public void The_query_table_in_its_order()
    {
        // Keys and values are compared as sequences, so moving an entry fails the test even if its
        // content is unchanged.
        Assert.Equal(["YX", "Y", "X", "R", "Battery.Percent", "Meta.Teds"], _service.GET_COMMANDS.Keys);
        Assert.Equal(
            [["y", "x"], ["y"], ["x"], ["r"], ["Battery"], ["MetaTeds"]],
            _service.GET_COMMANDS.Values);
    }

    [Theory]
    [InlineData(3.5f, SimulatedValue.VALID, SimulatedValue.VALUE, false, false, 3.5f)]
    [InlineData(3.5f, SimulatedValue.INVALID, SimulatedValue.VALUE, true, false, float.NaN)]
    [InlineData(-90f, SimulatedValue.VALID, SimulatedValue.ANGLE, false, true, -90f)]
    [InlineData(1f, "valid", "angle", true, false, float.NaN)]
    public void A_simulated_value_is_NaN_unless_valid(float value, string validity, string property, bool nan, bool isAngle, float got)
    {
        var v = new SimulatedValue(value, validity, property);
        // An invalid reading keeps its raw number in value; only GetValue turns it into NaN. Both
        // words are matched by exact case, so "valid" counts as invalid and "angle" is no angle.
        Assert.Equal((nan, isAngle, value), (v.nan, v.isAngle, v.value));
        Assert.Equal(got, v.GetValue());
        v.SetValue(7f);
        // Setting a number does not make an invalid reading valid. The comparison works because
        // xUnit treats NaN as equal to NaN.
        Assert.Equal(nan ? float.NaN : 7f, v.GetValue());
    }

    [Fact]
    public void Operations_without_messages_answer_at_once()
    {
        Assert.True(_service.RequestLocationTurnOn());
        Assert.Equal(string.Empty, _service.GetBondedDevices());
        Assert.Equal(string.Empty, _service.GetFoundDevices());
        Assert.True(_service.BondDevice("TK-VoM4-12345"));
        Assert.True(_service.UnbondDevice("TK-VoM4-12345"));
        Assert.True(_service.OpenSerialPorts());
        Assert.Equal("DesktopBuildTime", _service.GetBuildTime());
        Assert.Empty(_service.GetVerifiedSensors());
        // Before a list is set, each call returns a separate empty one, so a caller that changes
        // its copy affects nobody else.
        Assert.NotSame(_service.GetVerifiedSensors(), _service.GetVerifiedSensors());
        _service.SetVerifiedSensors(["TK-VoM4-12345"]);
        Assert.Equal(["TK-VoM4-12345"], _service.GetVerifiedSensors());
        _service.ComDebugOn(true);
        _service.SetBtUnitFilter(["ORVANTINE"]);
        // None of the calls above may queue a text, or a receiver would see a message for an
        // operation that reports only by its return value.
        Assert.Empty(DesktopBluetoothService.sendQueue);
    }

    [Fact]
    public void Status_operations_queue_the_bridges_messages()
    {
        // The name is not checked against the simulated sensors: "x" connects. The connect message
        // carries the socket number, the disconnect message the name.
        Assert.True(_service.ConnectDevice("x", 2));
        Assert.True(_service.DisconnectDevice("TK-VoS4-54321", 1));
        _service.CreateBTInstance("Orvanta");
        _service.RequestBluetooth();
        Assert.True(_service.CancelDiscovery());

        // No handler is set, so the texts stay in the queue and their order can be compared
        // directly.
        Assert.Equal(
            ["connected socket 2", "disconnected bt: TK-VoS4-54321", "Bluetooth enabled", "BT state: on", "discovery finished"],
            DesktopBluetoothService.sendQueue);
    }

    [Fact]
    public void The_worker_delivers_one_text_every_0_2_s_starting_0_2_s_after_it_starts()
    {
        // The handler must be set before the first text, because it is queuing a text that starts
        // the worker.
        Connect();
        _service.ConnectDevice("a", 1);
        _service.ConnectDevice("b", 2);
        _service.CreateBTInstance("Orvanta");
        Assert.True(DesktopBluetoothService.queueIsRunning);
        // Three queued texts share one task; a second would deliver twice as fast.
        Assert.Equal(1, _p.Scene.Tasks.Count);

        var expected = new[] { "connected socket 1", "connected socket 2", "Bluetooth enabled" };
        for (var tick = 1; tick <= 3; tick++)
        {
            // Three steps reach 0.15 s into the interval, where nothing new may arrive; the fourth
            // completes 0.2 s and brings exactly one text.
            _p.Step(3, Frame);
            Assert.Equal(expected[..(tick - 1)], _received);
            _p.Step(Frame);
            Assert.Equal(expected[..tick], _received);
        }

        // Idle ticks deliver nothing; a text queued between ticks waits for the next one.
        _p.Step(6, Frame);
        _service.RequestBluetooth();
        Assert.Equal(3, _received.Count);
        // The worker stays alive while the queue is empty. The six idle steps end at step 18 since
        // the start, so the new text waits for the tick at step 20.
        Assert.Equal(1, _p.Scene.Tasks.Count);
        _p.Step(Frame);
        Assert.Equal(3, _received.Count);
        _p.Step(Frame);
        Assert.Equal("BT state: on", _received[^1]);
    }

    [Fact]
    public void Texts_queued_before_the_receive_path_is_set_wait_and_go_first()
    {
        _service.CreateBTInstance("Orvanta");
        _service.RequestBluetooth();
        _p.RunFor(1, Frame);
        // Without a handler no worker starts, so a full second of scene time loses none of the
        // queued texts.
        Assert.False(DesktopBluetoothService.queueIsRunning);
        Assert.Equal(0, _p.Scene.Tasks.Count);

        // Setting the receive path alone starts nothing; the next queued text does.
        Connect();
        _p.RunFor(1, Frame);
        Assert.Empty(_received);
        _service.ConnectDevice("x", 2);
        // 0.6 s is three intervals, just enough for the two waiting texts and the new one.
        _p.RunFor(0.6, Frame);

        Assert.Equal(["Bluetooth enabled", "BT state: on", "connected socket 2"], _received);
    }

    [Fact]
    public void Without_a_runner_texts_wait_until_one_is_set()
    {
        var noRunner = new DesktopBluetoothService { rxHandler = _received.Add };
        noRunner.CreateBTInstance("Orvanta");
        Assert.False(DesktopBluetoothService.queueIsRunning);

        noRunner.coroutineRunner = _data;
        // This second text starts the worker, which then also delivers the one queued while no
        // runner was set.
        noRunner.RequestBluetooth();
        _p.RunFor(0.4, Frame);
        Assert.Equal(["Bluetooth enabled", "BT state: on"], _received);
    }

    [Fact]
    public void Discovery_reports_every_simulated_sensor_and_finishes_7_s_later()
    {
        Connect();
        Assert.True(_service.StartDiscovery());

        // One second holds five intervals: one for the start message and four for the sensors.
        _p.RunFor(1, Frame);
        Assert.Equal(
            ["discovery started", "found bt:TK-VoM4-12345;", "found bt:TK-VoS4-54321;", "found bt:TK-VoM4-22334;", "found bt:TK-VoS4-99998;"],
            _received);

        _p.RunFor(5.95, Frame);
        // At 6.95 s the end message must not even be queued. Checking only the received texts
        // would miss an early one that is still waiting for its tick.
        Assert.DoesNotContain("discovery finished", DesktopBluetoothService.sendQueue);
        Assert.Equal(5, _received.Count);

        // This brings the total to 7.2 s, which leaves room for the delivery tick after the 7 s
        // wait.
        _p.RunFor(0.25, Frame);
        Assert.Equal("discovery finished", _received[^1]);
        Assert.Equal(6, _received.Count);
    }

    [Fact]
    public void All_instances_share_one_queue_and_one_worker()
    {
        Connect();
        // The worker uses the handler of the instance that started it, here _service, so a text
        // queued by the second instance must arrive there and this handler must stay unused.
        var second = new DesktopBluetoothService { coroutineRunner = _data, rxHandler = _ => Assert.Fail("a second worker ran") };
        _service.ConnectDevice("x", 1);
        second.ConnectDevice("y", 2);
        _service.CreateBTInstance("Orvanta");

        _p.RunFor(0.6, Frame);
        Assert.Equal(["connected socket 1", "connected socket 2", "Bluetooth enabled"], _received);
        Assert.Equal(1, _p.Scene.Tasks.Count);
    }

    [Fact]
    public void A_receive_path_that_throws_is_logged_and_later_texts_still_arrive()
    {
        // The logged line names the text being delivered as well as the exception, so a failure
        // can be traced to its message.
        _p.ExpectError("the receive path failed on \"Bluetooth enabled\": System.InvalidOperationException: receiver broke");
        _service.rxHandler = text =>
        {
            // The text is recorded before the throw; finding it once in the list shows that a
            // failed delivery is not repeated.
            _received.Add(text);
            if (text == "Bluetooth enabled")
            {
                throw new InvalidOperationException("receiver broke");
            }
        };
        _service.CreateBTInstance("Orvanta");
        _service.RequestBluetooth();

        _p.RunFor(0.4, Frame);

        Assert.Equal(["Bluetooth enabled", "BT state: on"], _received);
        Assert.True(_p.LogSink.Contains(LogLevel.Error, "receiver broke"));
    }

    [Fact]
    public void Any_text_sent_gets_a_framed_reply_and_never_an_error()
    {
        // Three sources: strings made of frame characters, arbitrary strings, and well-formed
        // frames cut after 0 to 6 pieces. A cut of 3 gives "<<T12345:0:11", a cut of 0 an empty
        // string.
        var frames = Gen.OneOf(
            Gen.String[Gen.Char["<>:;()GSYXRT0123456789.,[]"], 0, 60],
            Gen.String,
            Gen.Select(Gen.Int[0, 4].Select(i => new[] { "T12345", "T54321", "1", "", "<<" }[i]), Gen.String[Gen.Char["GSYXR().;:"], 0, 20], Gen.Int[0, 6],
                (address, command, cut) => string.Join(':', new[] { "<<" + address, "0", "11", command, "1234", ">>" }.Take(cut))));
        // One thread: the queue is shared by the whole process.
        frames.Sample(frame =>
        {
            Assert.Equal("Ack", _service.SendCommand(frame, 1));
            // Taking the reply off in each round ties it to the frame just sent; with no handler
            // set, no worker can take it first.
            var reply = DesktopBluetoothService.sendQueue.Dequeue();
            Assert.StartsWith("<<0:", reply, StringComparison.Ordinal);
            Assert.EndsWith(":6273:>>", reply, StringComparison.Ordinal);
        }, threads: 1);
    }

    /// <summary>
    /// A valid component, and so accepted as a runner, but not a data source.
    /// </summary>
    private sealed class Plain : Component
    {
    }
}

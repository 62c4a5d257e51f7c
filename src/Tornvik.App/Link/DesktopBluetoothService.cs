using System.Globalization;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;

namespace Tornvik.Link;

/// <summary>
/// A link service without Bluetooth hardware: four simulated sensors that answer framed commands
/// of the general sensor family from two tables, with Y and R values read from the host's
/// <see cref="IDataSimulator"/>, and the device bridge's status messages imitated.
/// </summary>
/// <remarks>
/// <para>Every text the service produces goes on one queue shared by all instances, and one worker
/// task on <see cref="coroutineRunner"/> hands one text every 0.2 s to <see cref="rxHandler"/>. The
/// worker starts with the first text queued once <see cref="rxHandler"/> is set; texts queued
/// before that wait and go first. Only one worker runs in the process and it never ends by itself.</para>
/// <para>The host sets <see cref="coroutineRunner"/> (a component that also provides
/// <see cref="IDataSimulator"/>) and <see cref="rxHandler"/> (usually the engine's <c>MainRxHandler</c>),
/// then installs the service with <see cref="Bluetooth.Install"/>.</para>
/// <para>The tables hold none of the laser sensors' own queries ("G(Y.RAW)" and the like), so
/// with this service the engine finds no kit and receives no readings.</para>
/// <para>It is the link service as the device's own simulator has it, kept and tested as such;
/// it is not what the program measures with. The program, the headless measurement and the tests
/// of a whole measurement run on <c>Tornvik.Simulation.Link.SimulatedBluetoothService</c>, whose
/// simulated kit answers every laser-sensor command.</para>
/// </remarks>
public sealed class DesktopBluetoothService : BluetoothService
{
    public const string COMMAND = "command";
    public const string SENSORADDRESS = "sensorAddress";
    public const string Y = "y";
    public const string X = "x";
    public const string R = "r";
    public const string BATTERY = "Battery";
    public const string METATEDS = "MetaTeds";
    public const string GET = "G";
    public const string SET = "S";
    public const string NON_DEF_SET = "nonDefSet";
    public const string RESP_DEF = "Ok";
    public const string RESP_ACK = "Ack";
    public const string RESP_NOK = "Nok";

    /// <summary>Seconds between two deliveries of the queue worker.</summary>
    public const double DeliveryInterval = 0.2;

    /// <summary>Seconds from <see cref="StartDiscovery"/> to the "discovery finished" it queues.</summary>
    public const double DiscoveryDuration = 7;

    /// <summary>Texts waiting for the receive path, oldest first; shared by every instance.</summary>
    public static readonly Queue<string> sendQueue = new();

    /// <summary>Set when the one queue worker of the process was started; never cleared.</summary>
    public static bool queueIsRunning { get; private set; }

    public string syValue = string.Empty;
    public string srValue = string.Empty;
    public string myValue = string.Empty;
    public string mrValue = string.Empty;

    public List<string>? verifiedSensors;

    /// <summary>Query name (inside the parentheses) → the answer names it produces, in order.</summary>
    public readonly Dictionary<string, List<string>> GET_COMMANDS = new(StringComparer.Ordinal);

    /// <summary>Set commands answered "Ack" instead of "Ok"; created empty and left empty.</summary>
    public readonly Dictionary<string, string> NON_DEF_SET_COMMANDS = new(StringComparer.Ordinal);

    /// <summary>The four simulated sensors, in construction order.</summary>
    public readonly List<SimulatedSensor> simSensors = [];

    public DesktopBluetoothService()
    {
        GET_COMMANDS.Add("YX", [Y, X]);
        GET_COMMANDS.Add("Y", [Y]);
        GET_COMMANDS.Add("X", [X]);
        GET_COMMANDS.Add("R", [R]);
        GET_COMMANDS.Add("Battery.Percent", [BATTERY]);
        GET_COMMANDS.Add("Meta.Teds", [METATEDS]);

        simSensors.Add(new SimulatedSensor(SimType.M, 12345));
        simSensors.Add(new SimulatedSensor(SimType.S, 54321));
        simSensors.Add(new SimulatedSensor(SimType.M, 22334));
        simSensors.Add(new SimulatedSensor(SimType.S, 99998));
    }

    /// <summary>Runs the service's tasks and is also its data source; set by the host.</summary>
    public Component? coroutineRunner { get; set; }

    /// <summary>The receive path; set by the host.</summary>
    public SimulationReceiver? rxHandler { get; set; }

    /// <summary>
    /// <see cref="coroutineRunner"/> seen as the data source; null when no runner is set.
    /// </summary>
    /// <exception cref="InvalidCastException">The runner does not provide <see cref="IDataSimulator"/>.</exception>
    public IDataSimulator? dataSimulator => coroutineRunner switch
    {
        null => null,
        IDataSimulator simulator => simulator,
        var other => throw new InvalidCastException(
            $"The coroutineRunner {other.GetType().Name} does not provide {nameof(IDataSimulator)}."),
    };

    /// <summary>
    /// Empties the shared queue and forgets the worker, as at process start. For tests, and for a
    /// host that builds its scene anew (the old worker ends with its runner).
    /// </summary>
    public static void ResetSharedQueue()
    {
        sendQueue.Clear();
        queueIsRunning = false;
    }

    public bool RequestLocationTurnOn() => true;

    public bool StartDiscovery()
    {
        QueueMessage(LinkStatus.DiscoveryStarted);
        foreach (var sensor in simSensors)
        {
            QueueMessage(LinkStatus.FoundDevice + sensor.Name + ";");
        }

        // Without a runner nothing runs later; the queued texts wait for one like any other.
        coroutineRunner?.StartTask(EndDiscoveryLater());
        return true;
    }

    public bool CancelDiscovery()
    {
        QueueMessage(LinkStatus.DiscoveryFinished);
        return true;
    }

    public string GetBondedDevices() => string.Empty;

    public string GetFoundDevices() => string.Empty;

    public bool BondDevice(string name) => true;

    public bool UnbondDevice(string name) => true;

    public bool OpenSerialPorts() => true;

    public void SetVerifiedSensors(List<string> filter) => verifiedSensors = filter;

    public List<string> GetVerifiedSensors() => verifiedSensors ?? [];

    public void ComDebugOn(bool on)
    {
    }

    public void RequestBluetooth() => QueueMessage(LinkStatus.StateOn);

    public void SetBtUnitFilter(List<string> filters)
    {
    }

    public void CreateBTInstance(string name) => QueueMessage(LinkStatus.Enabled);

    public bool DisconnectDevice(string name, int socket)
    {
        QueueMessage(LinkStatus.DisconnectedDevice + " " + name);
        return true;
    }

    /// <summary>Answers the framed command from the tables and queues the reply frame; returns "Ack".</summary>
    /// <exception cref="InvalidOperationException">A Y or R value is needed and no runner is set.</exception>
    /// <exception cref="InvalidCastException">A Y or R value is needed and the runner is no data source.</exception>
    public string SendCommand(string command, int socket)
    {
        var query = GetField(command, COMMAND);
        var sensorAddress = GetField(command, SENSORADDRESS);
        var answers = new List<string>();
        foreach (var answerName in GetAnswerNames(query))
        {
            answers.Add(GetAnswer(answerName, sensorAddress));
        }

        QueueMessage(BuildReply(answers, sensorAddress));
        return RESP_ACK;
    }

    public bool ConnectDevice(string name, int socket)
    {
        QueueMessage(LinkStatus.ConnectedSocket + socket.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    public string GetBuildTime() => "DesktopBuildTime";

    /// <summary>
    /// A field of a frame split at ":": <see cref="COMMAND"/> is the fourth piece,
    /// <see cref="SENSORADDRESS"/> the first without its "&lt;&lt;". Empty for a frame of fewer
    /// than three pieces, and for a piece the frame does not have.
    /// </summary>
    public static string GetField(string? message, string field)
    {
        var pieces = (message ?? string.Empty).Split(':');
        if (pieces.Length < 3)
        {
            return string.Empty;
        }

        return field switch
        {
            COMMAND => pieces.Length > 3 ? pieces[3] : string.Empty,
            SENSORADDRESS => pieces[0].Length > 2 ? pieces[0][2..] : string.Empty,
            _ => string.Empty,
        };
    }

    /// <summary>
    /// The answer names of a command: for each ";"-separated part, the answers of its query (the
    /// text between the first "(" and the next ")") from <see cref="GET_COMMANDS"/>, whatever the
    /// prefix; else <see cref="NON_DEF_SET"/> for a set command listed in
    /// <see cref="NON_DEF_SET_COMMANDS"/>; else <see cref="SET"/> for any other set command;
    /// else nothing.
    /// </summary>
    public List<string> GetAnswerNames(string? command)
    {
        var names = new List<string>();
        foreach (var part in (command ?? string.Empty).Split(';'))
        {
            var prefix = part.Length > 0 ? part[..1] : string.Empty;
            var query = QueryName(part);
            if (query is not null && GET_COMMANDS.TryGetValue(query, out var answers))
            {
                names.AddRange(answers);
            }
            else if (query is not null && prefix == SET && NON_DEF_SET_COMMANDS.ContainsKey(query))
            {
                names.Add(NON_DEF_SET);
            }
            else if (prefix == SET)
            {
                names.Add(SET);
            }
        }

        return names;
    }

    /// <summary>
    /// The answer text of one answer name for the simulated sensor at <paramref name="sensorAddress"/>;
    /// empty when no simulated sensor has that address or the name has no answer. Y and R answers
    /// (and "x") read both values of the sensor's kind from the data source.
    /// </summary>
    public string GetAnswer(string answerName, string sensorAddress)
    {
        var sensor = simSensors.Find(s => s.Address == sensorAddress);
        if (sensor is null)
        {
            return string.Empty;
        }

        switch (answerName)
        {
            case SET:
                return RESP_DEF;
            case NON_DEF_SET:
                return RESP_ACK;
            case BATTERY:
                return "Battery.Percent=[036]";
            case METATEDS:
                return "Meta.Teds=" + sensor.MetaTeds;
        }

        var simulator = dataSimulator
            ?? throw new InvalidOperationException("No coroutineRunner is set: the simulated sensors have no data source.");
        string yText;
        string rText;
        if (sensor.Type == SimType.M)
        {
            myValue = yText = FormatValue(simulator.getMy());
            mrValue = rText = FormatValue(simulator.getMr());
        }
        else
        {
            syValue = yText = FormatValue(simulator.getSy());
            srValue = rText = FormatValue(simulator.getSr());
        }

        return answerName switch
        {
            Y => "Y=" + yText,
            R => "R=" + rText,
            _ => string.Empty,
        };
    }

    /// <summary>"&lt;&lt;0:" address ":25:" the answers joined by ";" ":6273:>>".</summary>
    public static string BuildReply(IEnumerable<string> answers, string sensorAddress) =>
        "<<0:" + sensorAddress + ":25:" + string.Join(';', answers) + ":6273:>>";

    /// <summary>A simulated value as "000.000", the same in every culture: 1.5 gives "001.500", -0.25 "-000.250".</summary>
    public static string FormatValue(float value) => value.ToString("000.000", CultureInfo.InvariantCulture);

    private static string? QueryName(string part)
    {
        var open = part.IndexOf('(', StringComparison.Ordinal);
        if (open < 0)
        {
            return null;
        }

        var close = part.IndexOf(')', open + 1);
        return close < 0 ? null : part[(open + 1)..close];
    }

    private void QueueMessage(string text)
    {
        sendQueue.Enqueue(text);
        if (rxHandler is null || queueIsRunning)
        {
            return;
        }

        // No runner yet: the text waits, and the worker starts with a text queued once there is one.
        var runner = coroutineRunner;
        if (runner is null)
        {
            return;
        }

        queueIsRunning = true;
        runner.StartTask(DeliverQueue());
    }

    private IEnumerator<Wait> DeliverQueue()
    {
        while (true)
        {
            yield return Wait.Seconds(DeliveryInterval);
            var receiver = rxHandler;
            if (receiver is null || sendQueue.Count == 0)
            {
                continue;
            }

            var text = sendQueue.Dequeue();
            try
            {
                receiver(text);
            }
            catch (Exception ex)
            {
                // One failing receiver must not end the one worker of the process.
                coroutineRunner?.Services.Log.Error($"DesktopBluetoothService: the receive path failed on \"{text}\": {ex}");
            }
        }
    }

    private IEnumerator<Wait> EndDiscoveryLater()
    {
        yield return Wait.Seconds(DiscoveryDuration);
        CancelDiscovery();
    }
}

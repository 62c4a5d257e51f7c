using Tornvik.App.Tests.Sensor;
using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Engine;

/// <summary>
/// The engine on a headless scene over a recording link: a test delivers link texts and sensor
/// replies, steps frames with the fake clock, and reads the frames sent and the events raised.
/// </summary>
internal sealed class EngineHarness : IDisposable
{
    public const string EngineName = "Orvanta engine";
    public const string MovableName = "ORVANTINE2K7Q2";
    public const string StationaryName = "ORVANTINE1K7Q2";

    public EngineHarness(bool listen = true, TestPlatform? platform = null)
    {
        P = platform ?? new TestPlatform();
        Bluetooth.Reset();
        Orvanta.ResetInstanceForTests();
        Link = new RecordingBluetoothService();
        Bluetooth.Install(Link);
        var o = P.Scene.CreateObject(EngineName);
        Engine = o.AddComponent(new Orvanta());
        Bluetooth.BindReceiver(EngineName, Engine.MainRxHandler);
        LoadIdentityTable(Engine.TDM);
        LoadIdentityTable(Engine.TDS);
        if (listen)
        {
            Listen();
        }
    }

    public TestPlatform P { get; }

    public RecordingBluetoothService Link { get; }

    public Orvanta Engine { get; }

    public List<string> Events { get; } = [];

    /// <summary>Frames sent so far, as "socket:frame".</summary>
    public List<string> Frames => Link.Sent.Select(s => $"{s.Socket}:{s.Frame}").ToList();

    public void Listen()
    {
        Engine.OnBluetoothError = (a, e) => Events.Add($"BluetoothError({a},{e})");
        Engine.OnConnectionChanged = () => Events.Add("ConnectionChanged");
        Engine.OnDiscoveryChanged = () => Events.Add("DiscoveryChanged");
        Engine.OnLaserHitChanged = () => Events.Add("LaserHitChanged");
        Engine.OnBattery = () => Events.Add("Battery");
        Engine.OnLowBattery = () => Events.Add("LowBattery");
        Engine.OnLaserAdjusted = a => Events.Add($"LaserAdjusted({a})");
        Engine.OnSamplingStop = f => Events.Add($"SamplingStop({f})");
        Engine.OnUnitChanged = i => Events.Add($"UnitChanged({i})");
        Engine.OnAutoconnectStarted = () => Events.Add("AutoconnectStarted");
    }

    /// <summary>Delivers one text on the receive path, as a link service would.</summary>
    public void Receive(string text) => Assert.True(Bluetooth.Deliver(EngineName, text));

    /// <summary>Runs the first frame (the engine starts communication) and connects the kit through the link's messages.</summary>
    public void ConnectKit()
    {
        P.Step();
        Receive("Bluetooth enabled");
        P.RunFor(1.0);
        Receive("discovery started");
        Receive("found bt:" + StationaryName + ";");
        Receive("found bt:" + MovableName + ";");
        Receive("discovery finished");
        P.RunFor(1.0);
        Receive("connected socket 2");
        Receive("connected socket 1");
        Assert.True(Engine.sensorsConnected());
    }

    /// <summary>Answers the command outstanding at each sensor with a plausible reply, as long as there is one.</summary>
    public void AnswerOutstanding(int maxReplies, Func<string, string, string?>? answer = null)
    {
        for (var i = 0; i < maxReplies; i++)
        {
            var last = Link.Sent.Count > 0 ? Link.Sent[^1] : default;
            if (last.Frame is null || (!Engine.TDM.waitingforresponse && !Engine.TDS.waitingforresponse))
            {
                return;
            }

            var address = last.Socket == 2 ? "2" : "1";
            var reply = answer?.Invoke(address, last.Frame) ?? DefaultReply(address, last.Frame);
            Receive(reply);
        }
    }

    /// <summary>A hitting, in-range Y reading, an angle of -90 degrees, the 1 µm-per-unit table, a full battery, or an acknowledgement.</summary>
    public static string DefaultReply(string address, string frame)
    {
        if (frame.Contains("G(Y.RAW)", StringComparison.Ordinal))
        {
            return Replies.Y(address, 960, 960);
        }

        if (frame.Contains("G(R.RAW)", StringComparison.Ordinal))
        {
            return Replies.R(address, 1000, 0);
        }

        if (frame.Contains("G(Y.CALIBFACTORS)", StringComparison.Ordinal))
        {
            var table = Enumerable.Range(0, 19).SelectMany(k => new[] { -4000 + (500 * k), -4000 + (500 * k) }).Concat([0, 0]);
            return Replies.Calibration(table).Replace("<<0:1:", $"<<0:{address}:", StringComparison.Ordinal);
        }

        if (frame.Contains("G(Battery)", StringComparison.Ordinal))
        {
            return $"<<0:{address}:25:Battery=FFFF,STATUS=0x00:1234:>>";
        }

        return $"<<0:{address}:25:Ok:1234:>>";
    }

    /// <summary>A calibration table of 1 µm per detector position unit, from -4000 to 5000.</summary>
    public static void LoadIdentityTable(Tornvik.Sensors.OrvantaSensor sensor)
    {
        for (var k = 0; k < 19; k++)
        {
            sensor.Linjarisering[2 * k] = (short)(-4000 + (500 * k));
            sensor.Linjarisering[(2 * k) + 1] = (short)(-4000 + (500 * k));
        }
    }

    public void Dispose()
    {
        Bluetooth.Reset();
        Orvanta.ResetInstanceForTests();
    }

}

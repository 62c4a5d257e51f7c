using System.Globalization;
using Tornvik.Desktop.Scenery;
using Tornvik.Engine;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Sensors;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;

namespace Tornvik.Desktop.Monitor;

/// <summary>
/// Shows what the engine reads from the simulated kit and turns the machine with the simulated
/// shafts. Starts the polling loop once the kit is connected. A text is rebuilt only when what it
/// shows has changed, so that a frame in which nothing arrived allocates nothing.
/// </summary>
public sealed class KitMonitor : Component
{
    public const string Searching = "searching";
    public const string Connecting = "connecting";

    /// <summary>Followed by the kit's pair code.</summary>
    public const string ConnectedPrefix = "connected ";

    public const string BluetoothOff = "Bluetooth off";

    /// <summary>Logged when the kit connects, followed by its pair code.</summary>
    public const string KitConnectedLine = "Kit connected: ";

    public const string Polling = "polling the sensors";
    public const string StartingUp = "starting the sensors";
    public const string PollingStopped = "polling stopped (L starts it)";
    public const string Adjusting = "adjusting the lasers (A stops)";
    public const string WaitingToAdjust = "waiting for the last replies";
    public const string NoReading = "-----";
    public const string Yes = "yes";
    public const string No = "no";
    public const string Overflow = "overflow";

    public const string LasersAdjusted = "lasers adjusted";
    public const string AdjustmentFailed = "the lasers could not be adjusted";
    public const string AdjustmentStopped = "laser adjustment stopped";
    public const string ConnectFirst = "the kit is not connected yet";
    public const string AdjustHint = "a detector is overflowing: A adjusts the lasers";

    private readonly SensorView _movable;
    private readonly SensorView _stationary;
    private bool _wasConnected;
    private bool _startLoopPending;
    private bool _pollingWanted = true;
    private bool _adjustPending;
    private bool _adjustStopRequested;
    private string? _shownName;
    private double _shownAngle = double.NaN;
    private Misalignment? _shownAlignment;
    private UiRoot? _root;
    private Label? _helpText;

    public KitMonitor(SimulatedKitSetup kit, MachineScene machine, KitMonitorPanel panel, PanelWidget help)
        : this(KitSource.Simulated(kit), machine, panel, help)
    {
    }

    public KitMonitor(KitSource kit, MachineScene machine, KitMonitorPanel panel, PanelWidget help)
    {
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(panel);
        Kit = kit;
        Machine = machine;
        Panel = panel;
        Help = help;
        _movable = new SensorView(kit.Engine.TDM, kit.Engine.getMYstring, panel.MovableY, panel.MovableAngle, panel.MovableBattery, panel.MovableHit);
        _stationary = new SensorView(kit.Engine.TDS, kit.Engine.getSYstring, panel.StationaryY, panel.StationaryAngle, panel.StationaryBattery, panel.StationaryHit);
    }

    public KitSource Kit { get; }

    public Orvanta Engine => Kit.Engine;

    /// <summary>The simulated rig.</summary>
    /// <exception cref="InvalidOperationException">The monitor watches a stream link, which has none.</exception>
    public MachineRig Rig => Kit.Rig ?? throw new InvalidOperationException("A stream link has no simulated rig.");

    public MachineScene Machine { get; }

    public KitMonitorPanel Panel { get; }

    public PanelWidget Help { get; }

    /// <summary>L: stops the polling loop, or starts it.</summary>
    public void TogglePolling()
    {
        if (Engine.comState == 1 || _adjustPending)
        {
            Panel.Message.Text = Adjusting;
            return;
        }

        if (Engine.stopSensorLoop())
        {
            _pollingWanted = false;
            _startLoopPending = false;
            return;
        }

        _pollingWanted = true;
        Engine.startSensorLoop();
    }

    /// <summary>
    /// A: enters the scenario's distances, stops the polling loop, waits for the replies still on
    /// their way and runs the laser adjustment; the loop starts again afterwards if it ran. A while
    /// the adjustment runs stops it.
    /// </summary>
    public void AdjustLasers()
    {
        if (Engine.comState == 1)
        {
            _adjustStopRequested = true;
            Engine.stopLaserAdjustment();
            return;
        }

        if (_adjustPending)
        {
            return;
        }

        if (!Engine.sensorsConnected())
        {
            Panel.Message.Text = ConnectFirst;
            return;
        }

        Kit.EnterDistances();
        Engine.stopSensorLoop();
        _startLoopPending = false;
        StartTask(AdjustWhenQuiet());
    }

    /// <summary>S: saves what is drawn into the data folder as tornvik-NNN.png.</summary>
    public void SaveScreenshot() =>
        Screenshots.SaveNext(Services, "tornvik", path => Panel.Message.Text = "screenshot saved: " + Path.GetFileName(path));

    /// <summary>H: shows or hides the key help.</summary>
    public void ToggleHelp() => UiTools.SetActive(Help.SceneObject, !Help.SceneObject.ActiveSelf);

    /// <inheritdoc/>
    protected override void Start()
    {
        Engine.OnLaserAdjusted = OnLaserAdjusted;
        _root = Help.Root;
        _helpText = Help.SceneObject.GetComponentsInChildren<Label>().FirstOrDefault();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var connected = Engine.sensorsConnected();
        if (connected && !_wasConnected)
        {
            Services.Log.Info(KitConnectedLine + Engine.getConnectedName());
            _startLoopPending = _pollingWanted;
        }

        _wasConnected = connected;
        if (_startLoopPending && !Scene.IsPaused)
        {
            _startLoopPending = false;
            Engine.startSensorLoop();
        }

        ShowConnection(connected);
        Panel.Loop.Text = LoopText(connected);
        _movable.Refresh(Engine.Inch, connected);
        _stationary.Refresh(Engine.Inch, connected);
        ShowShafts();
        ShowAlignment();
        FitHelp();
        if (Panel.Message.Text.Length == 0 && Engine.comState == 2 && Engine.checkLaserOverflow())
        {
            Panel.Message.Text = AdjustHint;
        }
    }

    // The help strip spans the window, whatever its shape.
    private void FitHelp()
    {
        if (_root is null)
        {
            return;
        }

        var width = (int)_root.VirtualWidth - (2 * KitMonitorScene.HelpMargin);
        Help.Width = width;
        if (_helpText is not null)
        {
            _helpText.Width = width - 24;
        }
    }

    private IEnumerator<Wait> AdjustWhenQuiet()
    {
        // A reply to a polling command arriving during the adjustment would be taken for one of its own.
        _adjustPending = true;
        var end = Scene.Clock.Time + Math.Max(5, Kit.ReplyWait + 1);
        while ((Engine.TDM.waitingforresponse || Engine.TDS.waitingforresponse) && Scene.Clock.Time < end)
        {
            yield return Wait.Frame;
        }

        _adjustPending = false;
        _adjustStopRequested = false;
        if (!Engine.startLaserAdjustment())
        {
            Panel.Message.Text = AdjustmentFailed;
            _startLoopPending = _pollingWanted;
        }
    }

    private void OnLaserAdjusted(bool adjusted)
    {
        Panel.Message.Text = adjusted ? LasersAdjusted : _adjustStopRequested || Scene.IsPaused ? AdjustmentStopped : AdjustmentFailed;
        _adjustStopRequested = false;
        _startLoopPending = _pollingWanted;
    }

    private void ShowConnection(bool connected)
    {
        if (connected)
        {
            // The pair code is cut from the device name only when the name changes.
            if (!ReferenceEquals(_shownName, Engine.TDM.btName))
            {
                _shownName = Engine.TDM.btName;
                Panel.Status.Text = ConnectedPrefix + Engine.getConnectedName();
            }

            Panel.Light.SpriteName = "light-green";
            return;
        }

        _shownName = null;
        if (!Kit.LinkOn())
        {
            Panel.Status.Text = BluetoothOff;
            Panel.Light.SpriteName = "light-red";
            return;
        }

        var busy = Engine.TDM.connectStatus != Orvanta.disconnected || Engine.TDS.connectStatus != Orvanta.disconnected;
        Panel.Status.Text = busy ? Connecting : Searching;
        Panel.Light.SpriteName = "light-yellow";
    }

    private string LoopText(bool connected)
    {
        if (Engine.comState == 1)
        {
            return Adjusting;
        }

        if (_adjustPending)
        {
            return WaitingToAdjust;
        }

        return Engine.comState switch
        {
            2 => Polling,
            3 => connected ? StartingUp : string.Empty,
            _ => connected ? PollingStopped : string.Empty,
        };
    }

    // The motor stands as far out of line as the rig says, exaggerated so that it shows. A stream
    // link has no rig to ask, so there the motor stays in line.
    private void ShowAlignment()
    {
        if (Kit.Rig is not { } rig)
        {
            return;
        }

        var a = rig.EffectiveAlignment;
        if (_shownAlignment == a)
        {
            return;
        }

        _shownAlignment = a;
        Machine.ShowMisalignment((float)a.VerticalOffset, (float)(a.VerticalAngle * 100), (float)a.HorizontalOffset, (float)(a.HorizontalAngle * 100));
    }

    private void ShowShafts()
    {
        // Over a stream link the shafts are where the movable sensor's inclinometer says.
        var angle = Kit.Rig?.ShaftAngle ?? Math.Round(Engine.getMR(), 1);
        if (angle.Equals(_shownAngle) || double.IsNaN(angle))
        {
            return;
        }

        _shownAngle = angle;
        Machine.TurnShaftsTo((float)angle);
        var clock = angle switch
        {
            -90 => "   9 o'clock",
            0 => "   12 o'clock",
            90 => "   3 o'clock",
            180 or -180 => "   6 o'clock",
            _ => "",
        };
        Panel.Shaft.Text = string.Create(CultureInfo.InvariantCulture, $"{angle:+0.0;\u22120.0;0.0}\u00b0{clock}");
    }

    /// <summary>One sensor's column; each text is rebuilt only when its value changed.</summary>
    private sealed class SensorView(OrvantaSensor sensor, Func<string> yText, Label y, Label angle, Label battery, Label hit)
    {
        private float _y = float.PositiveInfinity;
        private float _offset;
        private bool _inch;
        private float _angle = float.PositiveInfinity;
        private int _battery = -1;
        private bool _connected;

        public void Refresh(bool inch, bool connected)
        {
            if (!sensor.Yval.Equals(_y) || !sensor.Yoffset.Equals(_offset) || inch != _inch)
            {
                (_y, _offset, _inch) = (sensor.Yval, sensor.Yoffset, inch);
                y.Text = yText();
            }

            if (!sensor.Rval.Equals(_angle))
            {
                _angle = sensor.Rval;
                angle.Text = sensor.getRdisp();
            }

            if (sensor.batterylevel != _battery || connected != _connected)
            {
                (_battery, _connected) = (sensor.batterylevel, connected);
                battery.Text = connected && sensor.batterylevel > 0
                    ? sensor.batterylevel.ToString(CultureInfo.InvariantCulture) + " %"
                    : NoReading;
            }

            hit.Text = !sensor.laserhit ? No : sensor.laserOverflow ? Overflow : Yes;
            hit.Color = !sensor.laserhit ? UiColors.Muted : sensor.laserOverflow ? UiColors.Amber : UiColors.Green;
        }
    }
}

using Tornvik.Link;
using Tornvik.Platform.Scenes;
using Tornvik.Sensors;

namespace Tornvik.Engine;

/// <summary>
/// The measurement engine: owns the two sensors and the three measurement points, receives every
/// text of the link's receive path, connects the kit, polls it and computes the results. It tells
/// the user interface what happened only through its ten single-listener events. Everything runs on
/// the main thread; the engine raises no errors on bad input.
/// </summary>
public sealed partial class Orvanta : Component
{
    public const int disconnected = 0;
    public const int bonding = 1;
    public const int connecting = 2;
    public const int isconnected = 3;
    public const int disconnecting = 4;
    public const int unbonding = 5;

    /// <summary>The only filter given to the link: kit devices carry it in their names.</summary>
    public const string UNIT_FILTER = "ORVANTINE";

    public string sensorMname = "";
    public string sensorSname = "";
    public bool measuring;
    public int sampling;
    public bool discovering;
    public bool bluetoothavailable;
    public bool Inch;
    public string perdist = "/100";
    public float s2mDisp = float.NaN;
    public float c2mDisp = float.NaN;
    public float m2fDisp = float.NaN;
    public float f2fDisp = float.NaN;
    public float s2mCalc = float.NaN;
    public float c2mCalc = float.NaN;
    public float m2fCalc = float.NaN;
    public float f2fCalc = float.NaN;
    public string resultformat = "+0.00;-0.00";
    public string resultformatfoot = "+0.00;-0.00";
    public string shimformat = "0.00";
    public int nextMeasPoint;
    public OrvantaSensor TDM;
    public OrvantaSensor TDS;
    public int noOfSamples;
    public HSAMeasurepoint[] Measurepoints;
    public int comState;
    public int sensorLoopstate = 1;
    public int adjustloopstate;
    public int adjustmethodstate;
    public int battcount = 10;
    public int iX1;
    public int iX2;
    public int iDiff;
    public int iSum;
    public float iAdjust;
    public int iSetting;
    public int adjustCount;
    public int tenKvalue = 70;
    public int step = 30;
    public int stepbackup;
    public int adjustmethodtimeout;
    public string availableSensors = "";
    public bool autosearchnconnect = true;
    public int batteryFilter;
    public float[] unsortedvector;
    public float MYSoftfootoffset;
    public float SYSoftfootoffset;
    public float softmax;
    public float softmin = 10000;
    public int activefoot;
    public float softfoot1value = float.NaN;
    public float softfoot2value = float.NaN;
    public float softfoot3value = float.NaN;
    public float softfoot4value = float.NaN;

    /// <summary>
    /// Timestamp of the scene's clock (<see cref="Tornvik.Platform.Timing.FrameClock.Timestamp"/>) after which the
    /// command last sent by the start-up sequence or the loop is unanswered; unset is the earliest.
    /// The monotonic timestamp, not the local time: setting the wall clock back would otherwise stop
    /// every resend for as long as it was set back.
    /// </summary>
    public long timeout = long.MinValue;

    public int startsensorsloopstate;
    public bool sensorsStarted;
    public int upperAdjustLimit = 2020;
    public int lowerAdjustLimit = 1820;
    public bool stateHolderForMeasuringBoolean;
    public int timeoutcounter;

    /// <summary>Construction: every field at its start value; the engine becomes <see cref="instance"/>. Sends nothing.</summary>
    public Orvanta()
    {
        unsortedvector = new float[4];
        Measurepoints = [new HSAMeasurepoint(), new HSAMeasurepoint(), new HSAMeasurepoint()];
        instance = this;
        comState = 0;
        TDM = new OrvantaSensor("2");
        TDS = new OrvantaSensor("1");
        chooseFormats();
    }

    /// <summary>The most recently constructed engine.</summary>
    public static Orvanta? instance { get; private set; }

    public BluetoothErrorCallback? OnBluetoothError { get; set; }

    public BluetoothCallback? OnConnectionChanged { get; set; }

    public DiscoveryCallback? OnDiscoveryChanged { get; set; }

    public LaserHitCallback? OnLaserHitChanged { get; set; }

    public BatteryCallback? OnBattery { get; set; }

    public BatteryLowCallback? OnLowBattery { get; set; }

    public LaserAdjustCallback? OnLaserAdjusted { get; set; }

    public SamplingStopCallback? OnSamplingStop { get; set; }

    public UnitChangedCallback? OnUnitChanged { get; set; }

    public AutoconnectingCallback? OnAutoconnectStarted { get; set; }

    /// <summary>Forgets the process-wide instance, so that tests start from a clean slate.</summary>
    internal static void ResetInstanceForTests() => instance = null;

    /// <summary>
    /// Starts communication: selects the kit's frame form, creates the link instance bound to the
    /// receiver called <paramref name="name"/> and restricts discovery to kit devices.
    /// </summary>
    public bool initCommunication(string name)
    {
        Bluetooth.isLaserKit = true;
        Bluetooth.service.CreateBTInstance(name);
        Bluetooth.service.SetBtUnitFilter([UNIT_FILTER]);
        return true;
    }

    /// <summary>Created on its object: the sensors report unreadable replies to the platform's log.</summary>
    protected override void Awake()
    {
        TDM.Log = Services.Log;
        TDS.Log = Services.Log;
    }

    /// <summary>First frame: starts communication under this object's name.</summary>
    protected override void Start() => initCommunication(Name);

    /// <summary>Every frame: the reply time-out check, and whether each sensor answers at all.</summary>
    protected override void Update()
    {
        checkReplyTimeout();
        trackAnswers();
    }

    /// <summary>Paused: remember whether the loop ran, then stop whatever talks to the sensors. Resumed: search again and restart the loop if it ran.</summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            stateHolderForMeasuringBoolean = measuring;
            stopLaserAdjustment();
            stopSensorLoop();
            return;
        }

        if (bluetoothavailable)
        {
            autoconnectSensors();
        }

        if (stateHolderForMeasuringBoolean)
        {
            startSensorLoop();
        }
    }

    /// <summary>Quit: the lasers go off; the connections stay.</summary>
    protected override void OnApplicationQuit() => stopEverything();

    /// <summary>Disabled: the lasers go off; the connections stay.</summary>
    protected override void OnDisable() => stopEverything();

    /// <summary>Destroyed: the lasers go off; the connections stay.</summary>
    protected override void OnDestroy() => stopEverything();

    private void stopEverything()
    {
        stopLaserAdjustment();
        stopSensorLoop();
    }

    private void chooseFormats()
    {
        resultformat = Inch ? resultformatinchcoupl : resultformatmmcoupl;
        resultformatfoot = Inch ? resultformatinchfoot : resultformatmmfoot;
        shimformat = Inch ? shimformatinch : shimformatmm;
    }
}

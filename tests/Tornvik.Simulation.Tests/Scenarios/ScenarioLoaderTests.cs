/*
 * Checks how scenario JSON becomes a Scenario, how bad input is refused, and how a SimulatedSite
 * is built from the outcome. Text or bytes go to ScenarioLoader.Parse, which throws a
 * ScenarioException carrying a field and a problem; paths go to TryLoad, which returns false with
 * the same kind of message. The refusal tests take their rows from tables pairing an input with
 * the field and problem expected. Many inputs are spliced around one valid set of distances, so
 * that what is under test is the other part of the JSON. The later tests build sites and look at
 * the rig, the kit and the device names.
 */
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Tests.Scenarios;

public sealed class ScenarioLoaderTests
{
    /// <summary>
    /// A valid distances field without the braces of the rig around it, so that a test can add more
    /// rig fields after it with a comma.
    /// </summary>
    private const string Distances = "\"distances\": { \"s2m\": 400, \"c2m\": 100, \"m2f\": 150, \"f2f\": 300 }";

    /// <summary>
    /// Climbs from the folder the tests run in until it meets the one holding Tornvik.slnx, so the
    /// result doesn't depend on how deep the build output lies or on the current directory.
    /// </summary>
    internal static string ScenariosFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tornvik.slnx")))
        {
            dir = dir.Parent;
        }

        // The loop leaves dir null when it has passed the root of the drive without finding the
        // solution; that ends in an exception here, not in a wrong path.
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "scenarios");
    }

    /// <summary>
    /// Gives one row for each JSON file in the scenarios folder, so a new example is tested without
    /// touching this class. The ordinal sort keeps the rows in one order whatever order the file
    /// system lists them in or culture is set, and the bare file name keeps the machine's own path
    /// out of the test names.
    /// </summary>
    public static TheoryData<string> ExampleFiles()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(ScenariosFolder(), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ExampleFiles))]
    public void Every_example_scenario_loads_and_builds_its_site(string file)
    {
        // The loader's message is passed as the assertion text, so a broken example tells which
        // field is wrong.
        Assert.True(ScenarioLoader.TryLoad(Path.Combine(ScenariosFolder(), file), out var scenario, out var error), error);

        // Building the site goes further than parsing: the kit's movable sensor must be found
        // under its own device name, and the kit must hold the very same rig object as the site,
        // or turning the site's rig would not show in the kit's readings.
        var site = new SimulatedSite(scenario!);
        Assert.NotNull(site.FindSensor(site.Kit.Movable.DeviceName));
        Assert.Same(site.Rig, site.Kit.Rig);
    }

    /// <summary>
    /// Gives the fields values that can be told apart, mostly unlike their defaults, so a field
    /// that is dropped or read into its neighbour shows up in the comparisons below.
    /// </summary>
    [Fact]
    public void A_full_scenario_reads_every_field()
    {
        var scenario = ScenarioLoader.Parse("""
        {
          "seed": 42, "unit": "inch",
          "rig": {
            "distances": { "s2m": 650, "c2m": 210, "m2f": 180, "f2f": 420 },
            "misalignment": { "verticalOffset": -0.45, "verticalAngle": 0.12, "horizontalOffset": 0.3, "horizontalAngle": -0.2 },
            "shaftAngle": 12, "spotCentres": { "movable": 0.3, "stationary": -0.2 },
            "feet": { "frontNear": { "gap": 0.3, "loose": true } }, "beamBlocked": true,
            "rotationLimits": [ -30, 45 ], "looseBracket": 0.02
          },
          "method": "sweep",
          "kit": { "pairCode": "B2X9", "movableDigit": 3, "stationaryDigit": 4, "battery": { "movable": 64, "stationary": 88, "charging": true } },
          "nearby": { "kits": [ { "pairCode": "Q4Z1" } ], "devices": [ "ORVANTINE2LOST", "Speaker" ] },
          "latency": 0.12, "discoverySeconds": 5,
          "noise": { "detector": 0.001, "inclinometer": 0.1 },
          "faults": {
            "droppedReplies": 0.05, "timeoutReplies": 0.01, "corruptedReplies": 0.02,
            "sensorLost": [ { "sensor": "stationary", "at": 45, "foundAfter": 3 }, { "sensor": "movable", "at": 80 } ],
            "batteryLow": [ { "sensor": "movable", "at": 60, "level": 12 } ],
            "bluetoothOff": { "at": 0 }
          }
        }
        """);

        Assert.Equal(42, scenario.Seed);
        Assert.Equal(ScenarioUnit.Inch, scenario.Unit);
        Assert.Equal(new RigDistances(650, 210, 180, 420), scenario.Rig.Distances);
        // Offsets are kept as written, but angles are divided by 100: 0.12 in the file becomes
        // 0.0012 and -0.2 becomes -0.002. Code that fills an alignment directly must use the
        // smaller figures.
        Assert.Equal(new Misalignment(-0.45, 0.0012, 0.3, -0.002), scenario.Rig.Alignment);
        Assert.Equal(12, scenario.Rig.ShaftAngle);
        Assert.Equal((0.3, -0.2), (scenario.Rig.MovableSpotCentre, scenario.Rig.StationarySpotCentre));
        Assert.Equal(new FootScenario(0.3, true), scenario.Rig.Feet[FootPosition.FrontNear]);
        Assert.True(scenario.Rig.BeamBlocked);
        Assert.Equal((new RotationLimits(-30, 45), 0.02), (scenario.Rig.RotationLimits!.Value, scenario.Rig.LooseBracket));
        Assert.Equal(Tornvik.Engine.Methods.MeasurementMethod.Sweep, scenario.Method);
        // The kit is compared as a whole by value, so the nested battery object of the file is
        // seen to land in the flat battery members.
        Assert.Equal(new KitScenario { PairCode = "B2X9", MovableDigit = 3, StationaryDigit = 4, MovableBattery = 64, StationaryBattery = 88, Charging = true }, scenario.Kit);
        Assert.Equal("Q4Z1", Assert.Single(scenario.NearbyKits).PairCode);
        Assert.Equal(["ORVANTINE2LOST", "Speaker"], scenario.NearbyDevices);
        Assert.Equal((0.12, 5.0, 0.001, 0.1), (scenario.Latency, scenario.DiscoverySeconds, scenario.DetectorNoise, scenario.InclinometerNoise));
        var f = scenario.Faults;
        // Bluetooth going off at 0 is a real moment and must stay 0; reading Value would throw if
        // it had been taken for no fault at all.
        Assert.Equal((0.05, 0.01, 0.02, 0.0), (f.DroppedReplies, f.TimeoutReplies, f.CorruptedReplies, f.BluetoothOffAt!.Value));
        // The second loss gives no foundAfter, which stays null and isn't turned into zero
        // seconds. The list keeps the order of the file.
        Assert.Equal([new SensorLostFault(SensorRole.Stationary, 45, 3), new SensorLostFault(SensorRole.Movable, 80, null)], f.SensorLost);
        Assert.Equal(new BatteryLowFault(SensorRole.Movable, 60, 12), Assert.Single(f.BatteryLow));
    }

    /// <summary>
    /// The first row lies just inside the lower bounds: a sensor distance of 16.01 is taken where
    /// 16 is refused. The second lies at the upper bound of 9999, with the coupling distance 0.01
    /// below it because c2m must stay less than s2m.
    /// </summary>
    [Theory]
    [InlineData(16.01, 8, 0.01, 0.01)]
    [InlineData(9999, 9998.99, 9999, 9999)]
    public void The_distances_the_screens_accept_load_and_make_a_rig_at_either_end(double s2m, double c2m, double m2f, double f2f)
    {
        // The files and the distance screens take one set of limits; the smallest sensor distance is where the detectors would meet.
        Assert.Equal(2 * RigDistances.RodSensorOffset, Tornvik.Workflow.DistanceLimits.ShortestSensorDistance);
        var d = new RigDistances(s2m, c2m, m2f, f2f);
        Assert.True(Tornvik.Workflow.DistanceLimits.SensorToSensor.Contains(s2m) && Tornvik.Workflow.DistanceLimits.CouplingToSensor(s2m).Contains(c2m));
        // Invariant formatting writes a decimal point under any culture; a decimal comma would
        // make 16.01 into broken JSON. Doubled braces stand for single ones in the interpolated
        // text.
        var json = FormattableString.Invariant($"{{ \"rig\": {{ \"distances\": {{ \"s2m\": {s2m}, \"c2m\": {c2m}, \"m2f\": {m2f}, \"f2f\": {f2f} }} }} }}");
        Assert.Equal(d, ScenarioLoader.Parse(json).Rig.Distances);
        // The constructor is called for its own checks: distances that load must not then be
        // refused by the rig.
        _ = new MachineRig(d);
    }

    /// <summary>
    /// Pins the defaults that a short file relies on; changing one alters the meaning of each
    /// scenario that leaves the field out.
    /// </summary>
    [Fact]
    public void Only_the_distances_are_required()
    {
        var scenario = ScenarioLoader.Parse("{ \"rig\": { " + Distances + " } }");

        Assert.Equal(ScenarioUnit.Millimetre, scenario.Unit);
        Assert.Equal(default, scenario.Rig.Alignment);
        Assert.Equal("K7Q2", scenario.Kit.PairCode);
        Assert.Empty(scenario.NearbyKits);
        Assert.Equal(0.05, scenario.Latency);
        // Both lists are replaced before comparing, since record equality asks each member's own
        // Equals, and arrays and ordinary lists compare by reference. What is compared here is
        // therefore the remaining fault settings.
        Assert.Equal(new FaultScenario(), scenario.Faults with { SensorLost = [], BatteryLow = [] });
    }

    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "", "(file)", "the file is empty" },
        { "{\n \"rig\": {\n  \"distances\": { \"s2m\": 400, } x\n}}", "line 3, column 32", "'x' is invalid after a value. Expected either ',', '}', or ']'." },
        { "{ \"rig\": { " + Distances + " }", "line 1", "not valid JSON" },
        { "[1, 2]", "(file)", "must be an object" },
        { "{ }", "rig", "missing" },
        { "{ \"rig\": { } }", "rig.distances", "missing" },
        { "{ \"rig\": { \"distances\": { \"c2m\": 100, \"m2f\": 150, \"f2f\": 300 } } }", "rig.distances.s2m", "missing (sensor to sensor, mm)" },
        { "{ \"rig\": { \"distances\": { \"s2m\": 16, \"c2m\": 10, \"m2f\": 150, \"f2f\": 300 } } }", "rig.distances.s2m", "must be greater than 16 (got 16)" },
        { "{ \"rig\": { \"distances\": { \"s2m\": \"far\", \"c2m\": 10, \"m2f\": 150, \"f2f\": 300 } } }", "rig.distances.s2m", "must be a number (got \"far\")" },
        { "{ \"rig\": { \"distances\": { \"s2m\": 400, \"c2m\": 400, \"m2f\": 150, \"f2f\": 300 } } }", "rig.distances.c2m", "must be less than s2m" },
        { "{ \"rig\": { \"distances\": { \"s2m\": 400, \"c2m\": 100, \"m2f\": 150, \"f2f\": 0 } } }", "rig.distances.f2f", "must be greater than 0" },
        { "{ \"rig\": { \"distance\": {} } }", "rig.distance", "unknown field (did you mean \"distances\"?)" },
        { "{ \"rig\": { \"distances\": { \"S2M\": 400 } } }", "rig.distances.S2M", "unknown field (did you mean \"s2m\"?)" },
        { "{ \"rig\": { " + Distances + ", \"misalignment\": { \"verticalOfset\": 1 } } }", "rig.misalignment.verticalOfset", "unknown field" },
        { "{ \"rig\": { " + Distances + ", \"feet\": { \"middle\": { \"gap\": 1 } } } }", "rig.feet.middle", "unknown field" },
        { "{ \"rig\": { " + Distances + ", \"feet\": { \"frontNear\": { \"gap\": -0.1 } } } }", "rig.feet.frontNear.gap", "must be at least 0" },
        { "{ \"rig\": { " + Distances + ", \"beamBlocked\": \"yes\" } }", "rig.beamBlocked", "must be true or false" },
        { "{ \"unit\": \"cm\", \"rig\": { " + Distances + " } }", "unit", "must be one of \"mm\", \"inch\" (got \"cm\")" },
        { "{ \"seed\": 1.5, \"rig\": { " + Distances + " } }", "seed", "must be a whole number" },
        { "{ \"seed\": 99999999999, \"rig\": { " + Distances + " } }", "seed", "must be from" },
        { "{ \"latency\": -1, \"rig\": { " + Distances + " } }", "latency", "must be at least 0" },
        { "{ \"kit\": { \"pairCode\": \"A;B\" }, \"rig\": { " + Distances + " } }", "kit.pairCode", "a pair code is" },
        { "{ \"kit\": { \"pairCode\": \"\" }, \"rig\": { " + Distances + " } }", "kit.pairCode", "a pair code is" },
        { "{ \"kit\": { \"movableDigit\": 1 }, \"rig\": { " + Distances + " } }", "kit.movableDigit", "must be from 2 to 3" },
        { "{ \"kit\": { \"stationaryDigit\": 3 }, \"rig\": { " + Distances + " } }", "kit.stationaryDigit", "digit is 1 or 4" },
        { "{ \"kit\": { \"battery\": { \"movable\": 120 } }, \"rig\": { " + Distances + " } }", "kit.battery.movable", "must be at most 100" },
        { "{ \"nearby\": { \"kits\": [ { \"pairCode\": \"K7Q2\" } ] }, \"rig\": { " + Distances + " } }", "nearby.kits[0]", "ORVANTINE2K7Q2 is already taken" },
        { "{ \"nearby\": { \"devices\": [ \"ORVANTINE1K7Q2\" ] }, \"rig\": { " + Distances + " } }", "nearby.devices[0]", "already taken" },
        { "{ \"nearby\": { \"devices\": [ 7 ] }, \"rig\": { " + Distances + " } }", "nearby.devices[0]", "must be a device name" },
        { "{ \"nearby\": { \"devices\": \"x\" }, \"rig\": { " + Distances + " } }", "nearby.devices", "must be a list" },
        { "{ \"noise\": { \"detector\": -0.001 }, \"rig\": { " + Distances + " } }", "noise.detector", "must be at least 0" },
        { "{ \"faults\": { \"droppedReplies\": 1.5 }, \"rig\": { " + Distances + " } }", "faults.droppedReplies", "must be at most 1" },
        { "{ \"faults\": { \"droppedReplies\": 0.6, \"corruptedReplies\": 0.6 }, \"rig\": { " + Distances + " } }", "faults.droppedReplies", "together must not exceed 1" },
        { "{ \"faults\": { \"sensorLost\": [ { \"at\": 3 } ] }, \"rig\": { " + Distances + " } }", "faults.sensorLost[0].sensor", "missing (\"movable\" or \"stationary\")" },
        { "{ \"faults\": { \"sensorLost\": [ { \"sensor\": \"both\", \"at\": 3 } ] }, \"rig\": { " + Distances + " } }", "faults.sensorLost[0].sensor", "must be one of" },
        { "{ \"faults\": { \"sensorLost\": [ { \"sensor\": \"movable\" } ] }, \"rig\": { " + Distances + " } }", "faults.sensorLost[0].at", "missing" },
        { "{ \"faults\": { \"sensorLost\": [ { \"sensor\": \"movable\", \"at\": 1, \"foundAfter\": 0 } ] }, \"rig\": { " + Distances + " } }", "faults.sensorLost[0].foundAfter", "must be greater than 0" },
        { "{ \"faults\": { \"batteryLow\": [ { \"sensor\": \"movable\", \"at\": 1 } ] }, \"rig\": { " + Distances + " } }", "faults.batteryLow[0].level", "missing (battery percent)" },
        { "{ \"faults\": { \"bluetoothOff\": true }, \"rig\": { " + Distances + " } }", "faults.bluetoothOff", "must be an object" },
        { "{ \"faults\": { \"lost\": [] }, \"rig\": { " + Distances + " } }", "faults.lost", "unknown field" },
        { "{ \"linkTimeout\": -2, \"rig\": { " + Distances + " } }", "linkTimeout", "must be at least 0" },
        { "{ \"faults\": { \"sensorLost\": [ { \"sensor\": \"movable\", \"at\": 1, \"afterYReadings\": 3 } ] }, \"rig\": { " + Distances + " } }", "faults.sensorLost[0].at", "either at or afterYReadings" },
        { "{ \"faults\": { \"sensorLost\": [ { \"sensor\": \"movable\", \"afterYReadings\": 0 } ] }, \"rig\": { " + Distances + " } }", "faults.sensorLost[0].afterYReadings", "must be from 1" },
        { "{ \"faults\": { \"sensorLost\": [ { \"sensor\": \"movable\", \"at\": 1, \"atShaftAngle\": 90 } ] }, \"rig\": { " + Distances + " } }", "faults.sensorLost[0].atShaftAngle", "only used with afterYReadings" },
    };

    // Moments no run reaches, and the middle reading at an angle the engine has no formulas for.
    public static TheoryData<string, string, string> BeyondARun => new()
    {
        { "{ \"faults\": { \"sensorLost\": [ { \"sensor\": \"movable\", \"at\": 1, \"foundAfter\": 1e12 } ] }, \"rig\": { " + Distances + " } }", "faults.sensorLost[0].foundAfter", "must be at most 86400" },
        { "{ \"faults\": { \"sensorLost\": [ { \"sensor\": \"movable\", \"at\": 1e300 } ] }, \"rig\": { " + Distances + " } }", "faults.sensorLost[0].at", "must be at most 86400" },
        { "{ \"faults\": { \"batteryLow\": [ { \"sensor\": \"movable\", \"at\": 86401, \"level\": 5 } ] }, \"rig\": { " + Distances + " } }", "faults.batteryLow[0].at", "must be at most 86400" },
        { "{ \"faults\": { \"bluetoothOff\": { \"at\": 1e15 } }, \"rig\": { " + Distances + " } }", "faults.bluetoothOff.at", "must be at most 86400" },
        { "{ \"middleReadingAngle\": 90, \"rig\": { " + Distances + " } }", "middleReadingAngle", "must be 0 or 180 (got 90)" },
        { "{ \"middleReadingAngle\": \"bottom\", \"rig\": { " + Distances + " } }", "middleReadingAngle", "must be a number" },
        { "{ \"method\": \"spiral\", \"rig\": { " + Distances + " } }", "method", "must be one of \"clock\", \"free\", \"sweep\"" },
        { "{ \"rig\": { " + Distances + ", \"rotationLimits\": [ 40 ] } }", "rig.rotationLimits", "must be two angles" },
        { "{ \"rig\": { " + Distances + ", \"rotationLimits\": [ 40, -40 ] } }", "rig.rotationLimits", "from a lower to a higher angle" },
        { "{ \"rig\": { " + Distances + ", \"rotationLimits\": [ -200, 0 ] } }", "rig.rotationLimits", "within -180 to 180" },
        { "{ \"rig\": { " + Distances + ", \"rotationLimits\": [ 0, 15 ] } }", "rig.rotationLimits", "less than 20" },
        { "{ \"rig\": { " + Distances + ", \"rotationLimits\": [ -35, 35 ], \"shaftAngle\": -90 } }", "rig.shaftAngle", "outside the rotation limits" },
        { "{ \"rig\": { " + Distances + ", \"looseBracket\": -0.01 } }", "rig.looseBracket", "must be at least 0" },
    };

    /// <summary>
    /// Runs both tables through the text form of Parse and checks the parts of the exception as
    /// well as the finished message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    [MemberData(nameof(BeyondARun))]
    public void A_bad_scenario_names_the_field_and_the_problem(string json, string field, string problem)
    {
        var error = Assert.Throws<ScenarioException>(() => ScenarioLoader.Parse(json, "bad.json"));

        Assert.StartsWith(field, error.Field);
        Assert.Contains(problem, error.Problem);
        // The message is put together as name, field and problem, with the field in full. The name
        // is the one passed to Parse; no such file needs to exist.
        Assert.StartsWith("bad.json: " + error.Field + ": ", error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.DoesNotContain("Exception", error.Message);
        // JsonException adds its own LineNumber text to its message; the loader must give the
        // position in its own words instead.
        Assert.DoesNotContain("LineNumber", error.Message);
    }

    /// <summary>
    /// Joins texts and raw bytes into one file content. Raw bytes are needed because a C# string
    /// can't carry invalid UTF-8: encoding it would give valid bytes again. A part must be a byte
    /// array or a string, as anything else fails the cast.
    /// </summary>
    private static byte[] Bytes(params object[] parts) =>
        parts.SelectMany(p => p is byte[] b ? b : System.Text.Encoding.UTF8.GetBytes((string)p)).ToArray();

    /// <summary>
    /// Places the given fields ahead of a valid rig, so the error expected comes from those fields
    /// and not from missing distances. The fields are passed without a trailing comma, which is
    /// added here.
    /// </summary>
    private static byte[] WithRig(string fields) => Bytes("{ " + fields + ", \"rig\": { " + Distances + " } }");

    public static TheoryData<string, byte[], string, string> HostileFiles => new()
    {
        // name, file content, the field named, the problem
        { "lone surrogate in the pair code", WithRig("\"kit\": { \"pairCode\": \"\\ud800\" }"), "kit.pairCode", "is not valid text" },
        { "lone surrogate in the unit", WithRig("\"unit\": \"\\udc00\""), "unit", "is not valid text" },
        { "lone surrogate in a device name", WithRig("\"nearby\": { \"devices\": [ \"ok\", \"x\\ud83d\" ] }"), "nearby.devices[1]", "is not valid text" },
        { "lone surrogate in a choice in a list", WithRig("\"faults\": { \"sensorLost\": [ { \"sensor\": \"\\ud800\", \"at\": 1 } ] }"), "faults.sensorLost[0].sensor", "is not valid text" },
        { "lone surrogate in a wrongly typed value", WithRig("\"seed\": \"\\ud800\""), "seed", "must be a whole number (got a text that is not UTF-8 or holds a lone surrogate)" },
        { "lone surrogate in a field name", WithRig("\"\\ud800\": 1"), "(file)", "a field name is not valid text" },
        { "invalid UTF-8 in a text", Bytes("{ \"kit\": { \"pairCode\": \"K", new byte[] { 0xFF }, "\" }, \"rig\": { " + Distances + " } }"), "kit.pairCode", "is not valid text" },
        { "invalid UTF-8 in a field name", Bytes("{ \"rig\": { ", Distances, ", \"beam", new byte[] { 0xC3, 0x28 }, "\": true } }"), "rig", "valid text: not UTF-8, or a lone surrogate such as \\ud800 (the field after \"distances\")" },
        { "invalid UTF-8 outside a text", Bytes("{ ", new byte[] { 0xFF }, " }"), "line 1, column 3", "not valid JSON" },
        { "a duplicate field", WithRig("\"seed\": 1, \"seed\": 2"), "seed", "given twice" },
        { "a duplicate distance", Bytes("{ \"rig\": { \"distances\": { \"s2m\": 400, \"c2m\": 100, \"m2f\": 150, \"f2f\": 300, \"s2m\": 500 } } }"), "rig.distances.s2m", "given twice" },
        { "a huge distance", Bytes("{ \"rig\": { \"distances\": { \"s2m\": 1e308, \"c2m\": 100, \"m2f\": 150, \"f2f\": 300 } } }"), "rig.distances.s2m", "must be at most 9999 (got 1e308)" },
        { "a distance of 309 digits", Bytes("{ \"rig\": { \"distances\": { \"s2m\": 1" + new string('0', 308) + ", \"c2m\": 100, \"m2f\": 150, \"f2f\": 300 } } }"), "rig.distances.s2m", "must be at most 9999 (got 1e308)" },
        { "a seed of 301 digits", WithRig("\"seed\": 1" + new string('0', 300)), "seed", "must be a whole number (got 1e300)" },
        { "a number beyond a double", WithRig("\"latency\": 1" + new string('0', 400)), "latency", "must be a number (got a number beyond ±1.8e308)" },
        { "a tiny latency below zero", WithRig("\"latency\": -1e-300"), "latency", "must be at least 0 (got -1e-300)" },
        { "a long unit", WithRig("\"unit\": \"" + new string('x', 5000) + "\""), "unit", "(got \"xxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx…\")" },
        { "a long unit cut before a surrogate pair", WithRig("\"unit\": \"" + new string('x', 39) + "😀😀\""), "unit", "(got \"" + new string('x', 39) + "…\")" },
        { "a unit over two lines", WithRig("\"unit\": \"m\\nm\""), "unit", "(got \"m\\nm\")" },
        { "an unknown field over two lines", WithRig("\"a\\nb\": 1"), "a\\nb", "unknown field" },
        { "deep nesting", Bytes(new string('[', 1000) + new string(']', 1000)), "line 1, column 33", "maximum configured depth of 32" },
        { "a bad literal before a long rest", Bytes("{ \"rig\": f\n" + new string('x', 3000) + "\n}"), "line 1, column 11", "'f x" },
        { "only comments", Bytes("// nothing here\n/* nor here */"), "(file)", "holds no JSON value" },
        { "only white space", Bytes(" \r\n\t "), "(file)", "the file is empty" },
        { "only a byte-order mark", [0xEF, 0xBB, 0xBF], "(file)", "the file is empty" },
        { "a text where the file should be an object", Bytes("\"rig\""), "(file)", "must be an object" },
    };

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void A_hostile_file_is_one_short_line_naming_the_field(string name, byte[] content, string field, string problem)
    {
        var error = Assert.Throws<ScenarioException>(() => ScenarioLoader.Parse(content, "bad.json"));

        // The field must match in full here, unlike in the test of the bad files. The condition
        // form is used so that a failure prints the row's name and the whole message.
        Assert.True(error.Field == field, $"{name}: field {error.Field}, message {error.Message}");
        Assert.Contains(problem, error.Problem);
        Assert.StartsWith("bad.json: " + field + ": ", error.Message);
        Assert.DoesNotContain('\n', error.Message);
        // This word belongs to the JSON reader's own wording and would mean nothing to someone
        // editing a scenario.
        Assert.DoesNotContain("isFinalBlock", error.Message);
        // Bounds the message however long the input is, so the unit of 5000 characters isn't
        // echoed whole.
        Assert.True(error.Message.Length < 200, error.Message);
    }

    [Fact]
    public void A_text_with_a_lone_surrogate_character_is_refused_as_a_whole()
    {
        // The escape has a single backslash, so the C# string itself holds the lone surrogate, not
        // the JSON escape for it. Such a string has no UTF-8 form, and the error therefore names
        // the file and not the unit.
        var error = Assert.Throws<ScenarioException>(() => ScenarioLoader.Parse("{ \"unit\": \"\ud800\" }", "bad.json"));
        Assert.Equal("bad.json: (file): holds a lone surrogate character, which is not text", error.Message);
    }

    [Fact]
    public void A_folder_an_empty_file_and_a_huge_file_say_so()
    {
        // The random part of the name keeps test runs on one machine from sharing, and deleting,
        // each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "tornvik-scenario-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var empty = Path.Combine(folder, "empty.json");
            File.WriteAllBytes(empty, []);
            var huge = Path.Combine(folder, "huge.json");
            // The filler alone is MaxBytes long at one byte a space, so the JSON around it takes
            // the file over the limit. The size message is expected although x is also an unknown
            // field, so size is reported first.
            File.WriteAllText(huge, "{ \"rig\": { " + Distances + " }, \"x\": \"" + new string(' ', ScenarioLoader.MaxBytes) + "\" }");

            // The folder itself serves as the first path. The messages are compared whole, path
            // included.
            foreach (var (path, message) in new[]
            {
                (folder, folder + ": (file): is a folder, not a scenario file"),
                (empty, empty + ": (file): the file is empty"),
                (huge, huge + ": (file): larger than 4 MB; a scenario file is a few kilobytes"),
            })
            {
                Assert.False(ScenarioLoader.TryLoad(path, out var scenario, out var error));
                Assert.Null(scenario);
                Assert.Equal(message, error);
            }
        }
        finally
        {
            // Runs even when an assertion fails, so the large file doesn't stay behind in the temp
            // folder.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_missing_file_is_reported_without_a_stack_trace()
    {
        // The test never creates this path. It expects false and a message, not an exception, and
        // the exact comparison leaves no room for extra system text.
        var path = Path.Combine(Path.GetTempPath(), "tornvik-no-such-scenario.json");

        Assert.False(ScenarioLoader.TryLoad(path, out var scenario, out var error));

        Assert.Null(scenario);
        Assert.Equal(path + ": (file): cannot be read: no such file", error);
    }

    [Fact]
    public void The_same_scenario_builds_the_same_site()
    {
        var scenario = ScenarioLoader.Parse("{ \"seed\": 5, \"nearby\": { \"devices\": [ \"ORVANTINE4STRAY\", \"Phone\" ] }, \"rig\": { " + Distances + " } }");

        // Two sites share one scenario object and the third has a copy that differs in its seed
        // alone, so a difference in calibration can only come from the seed.
        SimulatedSite a = new(scenario), b = new(scenario), other = new(scenario with { Seed = 6 });

        Assert.Equal(a.Kit.Movable.Calibration.Entries, b.Kit.Movable.Calibration.Entries);
        // The answer to a reading must agree too, not just the calibration, when both sites are
        // asked the same thing first.
        Assert.Equal(a.Kit.Stationary.Answer("G(Y.RAW)"), b.Kit.Stationary.Answer("G(Y.RAW)"));
        Assert.NotEqual(a.Kit.Movable.Calibration.Entries, other.Kit.Movable.Calibration.Entries);
        // The kit's own sensors come first, movable before stationary, then the nearby devices in
        // file order.
        Assert.Equal(["ORVANTINE2K7Q2", "ORVANTINE1K7Q2", "ORVANTINE4STRAY", "Phone"], a.DeviceNames);
        // A nearby device whose name has the form of a sensor's is made into one: the 4 is one of
        // the stationary digits, 1 or 4. Phone has no such form, so it is listed but has no sensor
        // behind it.
        Assert.Equal(SensorRole.Stationary, a.FindSensor("ORVANTINE4STRAY")!.Role);
        Assert.Null(a.FindSensor("Phone"));
    }

    [Fact]
    public void The_site_sets_the_rig_up_as_the_scenario_says()
    {
        var scenario = ScenarioLoader.Parse("""
        { "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 },
                   "misalignment": { "verticalAngle": 0.05 }, "shaftAngle": 270,
                   "feet": { "rearFar": { "gap": 0.2, "loose": true } } },
          "noise": { "detector": 0.002 } }
        """);

        var rig = new SimulatedSite(scenario).Rig;

        Assert.Equal(0.0005, rig.Alignment.VerticalAngle, 12);
        // Angles are brought into the range around zero: 270 and -90 are the same shaft position,
        // and the rig reports the second.
        Assert.Equal(-90, rig.ShaftAngle);
        Assert.True(rig.GetFoot(FootPosition.RearFar).IsLoose);
        // One loose rear foot with a gap of 0.2 moves the effective shaft line at the rear feet by
        // half of it, 0.1. The set alignment stays as it was, which is why the two can be
        // subtracted.
        Assert.Equal(0.1, rig.EffectiveAlignment.Vertical(rig.Distances.RearFootZ) - rig.Alignment.Vertical(rig.Distances.RearFootZ), 12);
        Assert.Equal(0.002, rig.DetectorNoise);
    }

    [Fact]
    public void A_loss_can_be_tied_to_readings_at_a_shaft_position_and_the_link_time_out_can_be_set()
    {
        var scenario = ScenarioLoader.Parse("{ \"linkTimeout\": 0, \"faults\": { \"sensorLost\": [ { \"sensor\": \"stationary\", \"afterYReadings\": 4, \"atShaftAngle\": 90, \"foundAfter\": 2 } ] }, \"rig\": { " + Distances + " } }");
        var lost = Assert.Single(scenario.Faults.SensorLost);
        // The loss is tied to a count of readings, so At stays null; a file giving both is
        // refused. The casts give the expected tuple the same nullable types as the members, which
        // the comparison needs.
        Assert.Equal((SensorRole.Stationary, (double?)null, (double?)2, (int?)4, 90.0), (lost.Sensor, lost.At, lost.FoundAfter, lost.AfterYReadings, lost.AtShaftAngle));
        // An explicit 0 is accepted and kept apart from a missing field, which gives 20.
        Assert.Equal(0, scenario.LinkTimeout);
        Assert.Equal(20, ScenarioLoader.Parse("{ \"rig\": { " + Distances + " } }").LinkTimeout);
    }
}

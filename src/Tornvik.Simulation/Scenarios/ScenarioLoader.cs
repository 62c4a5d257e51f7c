/*
 * Turns the JSON text of a scenario into a checked Scenario record. Load, BuiltIn and the string
 * overload of Parse all end in the byte overload of Parse, which handles the encoding mark, empty
 * input and syntax errors, then hands the root object to Read. Read goes through the sections with
 * one helper each, and JsonFields carries the source name and field path that messages need.
 * Checks that span sections, such as device names being unique, run once the sections they compare
 * have been read. The first problem found ends the reading with an exception, so no partly filled
 * scenario is returned.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tornvik.Engine.Methods;
using Tornvik.Simulation.Firmware;
using Tornvik.Simulation.Rig;
using Tornvik.Workflow;

namespace Tornvik.Simulation.Scenarios;

/// <summary>
/// Reads scenario files. Every problem, from a missing file to a misspelt field or a value out
/// of range, ends as one <see cref="ScenarioException"/> whose message names the field.
/// </summary>
public static partial class ScenarioLoader
{
    /// <summary>
    /// Lets people annotate scenario files by hand with comments and trailing commas. Nesting
    /// deeper than 32 levels makes the parser throw, which Parse reports like any other syntax
    /// error.
    /// </summary>
    private static readonly JsonDocumentOptions Options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 32,
    };

    /// <summary>
    /// The words a file uses for the two sensors, shared by the lost-sensor and low-battery faults
    /// so that both accept the same spelling.
    /// </summary>
    private static readonly (string, SensorRole)[] Roles = [("movable", SensorRole.Movable), ("stationary", SensorRole.Stationary)];

    /// <summary>What the built-in scenario is called in messages and reports.</summary>
    public const string BuiltInName = "basic.json (built in)";

    /// <summary>
    /// The latest moment, in seconds, a fault may be set for: a day, longer than any run. A time
    /// beyond what a run can reach is a mistake in the file, and near the end of the clock's range
    /// it would overflow the moment it is due.
    /// </summary>
    public const double LatestMoment = 86_400;

    /// <summary>The scenario used when none is named: <c>scenarios/basic.json</c>, built into the assembly.</summary>
    public static Scenario BuiltIn()
    {
        // A missing resource is a fault of the build, not of a user's file, so it is not a
        // ScenarioException and TryLoad's kind of handling does not apply to it.
        using var stream = typeof(ScenarioLoader).Assembly.GetManifestResourceStream("Tornvik.Simulation.basic.json")
            ?? throw new InvalidOperationException("The built-in scenario is missing from the assembly.");
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return Parse(bytes.ToArray(), BuiltInName);
    }

    /// <summary>Loads a scenario file; false with a message for the user when it cannot be used.</summary>
    public static bool TryLoad(string path, out Scenario? scenario, out string? error)
    {
        // Only ScenarioException becomes a false result. A null path is a caller's mistake and
        // still throws ArgumentNullException.
        try
        {
            scenario = Load(path);
            error = null;
            return true;
        }
        catch (ScenarioException e)
        {
            scenario = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>A scenario is a few kilobytes; a larger file (or a device that never ends) is refused unread.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>
    /// Throws on text that has no UTF-8 form; the default encoder would quietly put a replacement
    /// character in its place and change the scenario.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Loads a scenario file; every problem is a <see cref="ScenarioException"/> naming the file and the field.</summary>
    public static Scenario Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            // Tested first because opening a folder as a file fails with an access error, which
            // would be reported as "not allowed to read it". The exception thrown here is none of
            // the types the filter below names, so it leaves unchanged.
            if (Directory.Exists(path))
            {
                throw new ScenarioException(path, "(file)", "is a folder, not a scenario file");
            }

            bytes = ReadHead(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The two "not found" types derive from IOException, so they are picked out before the
            // general arm, which passes on the system's own message.
            var why = e switch
            {
                FileNotFoundException or DirectoryNotFoundException => "no such file",
                UnauthorizedAccessException => "not allowed to read it",
                _ => e.Message,
            };
            throw new ScenarioException(path, "(file)", "cannot be read: " + why, e);
        }

        return Parse(bytes, path);
    }

    /// <summary>Reads a scenario from its JSON text; <paramref name="source"/> names it in messages.</summary>
    public static Scenario Parse(string json, string source = "scenario")
    {
        ArgumentNullException.ThrowIfNull(json);
        byte[] bytes;
        try
        {
            // Encoded to bytes so that text and files share one path, with the same checks and the
            // same positions in messages.
            bytes = StrictUtf8.GetBytes(json);
        }
        catch (EncoderFallbackException e)
        {
            throw new ScenarioException(source, "(file)", "holds a lone surrogate character, which is not text", e);
        }

        return Parse(bytes, source);
    }

    /// <summary>Reads a scenario from the UTF-8 bytes of its file; <paramref name="source"/> names it in messages.</summary>
    public static Scenario Parse(ReadOnlyMemory<byte> utf8, string source = "scenario")
    {
        ArgumentNullException.ThrowIfNull(source);
        // The JSON parser does not accept a UTF-8 byte order mark, which some editors write.
        // Slicing moves the start of the view without copying, and columns on the first line then
        // count from after the mark.
        if (utf8.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            utf8 = utf8[3..];
        }

        // These four characters are the whitespace JSON allows. Catching a blank file here gives a
        // plainer message than the parser's complaint about missing tokens.
        if (utf8.Span.Trim(" \t\r\n"u8).IsEmpty)
        {
            throw new ScenarioException(source, "(file)", "the file is empty");
        }

        JsonDocument document;
        try
        {
            // Both handlers below take JsonException, so the filtered one must stay first. It
            // recognises its case by the parser's wording; if that wording changed, the general
            // handler would still report the file, only less clearly.
            document = JsonDocument.Parse(utf8, Options);
        }
        catch (JsonException e) when (e.Message.Contains("isFinalBlock", StringComparison.Ordinal))
        {
            // The reader's wording for a file of comments only speaks of its own API.
            throw new ScenarioException(source, "(file)", "the file holds no JSON value, only comments", e);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "(file)";
            throw new ScenarioException(source, where, "not valid JSON: " + FirstSentence(e.Message), e);
        }

        using (document)
        {
            // The elements read their values from the document's memory, so everything must be
            // turned into plain values before the document is disposed; the returned Scenario
            // holds no JsonElement.
            return Read(new JsonFields(document.RootElement, source, ""));
        }
    }

    /// <summary>The file's bytes, refusing one larger than <see cref="MaxBytes"/> without reading it all.</summary>
    private static byte[] ReadHead(string path)
    {
        // Sharing for reading and writing lets a scenario load while an editor still has it open.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var head = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        // The size is counted while reading, because a device or pipe may not state a length.
        // Exactly MaxBytes (4,194,304) is accepted; one byte more ends the loop, with at most one
        // buffer read past the limit.
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            head.Write(buffer, 0, n);
            if (head.Length > MaxBytes)
            {
                throw new ScenarioException(path, "(file)", $"larger than {MaxBytes >> 20} MB; a scenario file is a few kilobytes");
            }
        }

        return head.ToArray();
    }

    /// <summary>
    /// Reads the sections in an order that matters twice: the rig comes before the targets, which
    /// need its distances, and the kits and devices come before the check of their names. With
    /// several mistakes in a file, this order also decides which is reported.
    /// </summary>
    private static Scenario Read(JsonFields root)
    {
        // Names not listed here are refused as misspelt, so a new field must be added to this list
        // as well as read below. The same holds for each Expect call in the helpers.
        root.Expect("seed", "unit", "rig", "kit", "nearby", "latency", "linkTimeout", "discoverySeconds", "noise", "faults", "middleReadingAngle", "method", "targets");
        var seed = root.Integer("seed", 0);
        var unit = root.Choice("unit", ScenarioUnit.Millimetre, ("mm", ScenarioUnit.Millimetre), ("inch", ScenarioUnit.Inch));
        var rig = ReadRig(root.RequiredObject("rig", "the machine set-up, at least its distances"));
        // Without a "kit" object the record's own defaults apply: pair code K7Q2, digits 2 and 1,
        // full batteries.
        var kit = root.Object("kit") is { } kitFields ? ReadKit(kitFields) : new KitScenario();

        var nearbyKits = new List<KitScenario>();
        var nearbyDevices = new List<string>();
        if (root.Object("nearby") is { } nearby)
        {
            nearby.Expect("kits", "devices");
            foreach (var (element, path) in nearby.Array("kits"))
            {
                nearbyKits.Add(ReadKit(nearby.Element(element, path)));
            }

            foreach (var (element, path) in nearby.Array("devices"))
            {
                // The kind is checked first so that a number or object in the list is reported
                // with its own path and a description of what was found.
                var name = element.ValueKind == JsonValueKind.String ? root.Text(element, path) : throw root.Problem(path, $"must be a device name in quotes (got {JsonFields.Describe(element)})");
                if (name.Length == 0 || name.Contains(';', StringComparison.Ordinal))
                {
                    throw root.Problem(path, "a device name is not empty and holds no ';'");
                }

                nearbyDevices.Add(name);
            }
        }

        CheckNamesUnique(root, kit, nearbyKits, nearbyDevices);

        var latency = root.Number("latency", 0.05, 0, 15);
        var linkTimeout = root.Number("linkTimeout", 20, 0, 3600);
        // The lower bound is excluded, so 0 is refused here, while a latency or link timeout of 0
        // is accepted.
        var discovery = root.Number("discoverySeconds", 4, 0, 60, minExclusive: true);
        var middle = root.Number("middleReadingAngle", 0);
        // Only the two exact values pass, so 90 or 179.9 is refused. The message formats the
        // number in the invariant culture, with a decimal point as in the file.
        if (middle is not (0 or 180))
        {
            throw root.Problem(root.PathOf("middleReadingAngle"), $"must be 0 or 180 (got {middle.ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        }
        double detectorNoise = 0, inclinometerNoise = 0;
        if (root.Object("noise") is { } noise)
        {
            noise.Expect("detector", "inclinometer");
            detectorNoise = noise.Number("detector", 0, 0, 1);
            inclinometerNoise = noise.Number("inclinometer", 0, 0, 10);
        }

        var faults = root.Object("faults") is { } faultFields ? ReadFaults(faultFields) : new FaultScenario();
        var method = root.Choice("method", MeasurementMethod.Clock, ("clock", MeasurementMethod.Clock), ("free", MeasurementMethod.Free), ("sweep", MeasurementMethod.Sweep));
        var targets = root.Object("targets") is { } targetFields ? ReadTargets(targetFields, rig.Distances) : null;
        return new Scenario
        {
            Method = method,
            Seed = seed,
            Unit = unit,
            Rig = rig,
            Kit = kit,
            NearbyKits = nearbyKits,
            NearbyDevices = nearbyDevices,
            Latency = latency,
            LinkTimeout = linkTimeout,
            DiscoverySeconds = discovery,
            MiddleReadingAngle = middle,
            DetectorNoise = detectorNoise,
            InclinometerNoise = inclinometerNoise,
            Faults = faults,
            Targets = targets,
        };
    }

    /// <summary>
    /// Takes the bounds, and whether the lower one is itself allowed, from the shared range, so the
    /// loader keeps no limits of its own for distances.
    /// </summary>
    private static double Distance(JsonFields d, string name, DistanceRange range, string what) =>
        d.RequiredNumber(name, range.Min, range.Max, minExclusive: range.MinExclusive, what: what);

    private static RigScenario ReadRig(JsonFields rig)
    {
        rig.Expect("distances", "misalignment", "shaftAngle", "spotCentres", "feet", "beamBlocked", "rotationLimits", "looseBracket");
        var d = rig.RequiredObject("distances", "the four distances s2m, c2m, m2f and f2f in mm");
        d.Expect("s2m", "c2m", "m2f", "f2f");
        // The limits the distance screens take too.
        var s2m = Distance(d, "s2m", DistanceLimits.SensorToSensor, "sensor to sensor, mm");
        // c2m is checked in two steps: first against the widest range any sensor distance allows,
        // then against the s2m actually given. With s2m at 200, a c2m of 250 is refused by the
        // second step with a message about the coupling's place instead of a bare range.
        var c2m = Distance(d, "c2m", DistanceLimits.CouplingToSensor(DistanceLimits.Longest), "coupling to the movable sensor, mm");
        if (!DistanceLimits.CouplingToSensor(s2m).Contains(c2m))
        {
            throw d.Problem(d.PathOf("c2m"), "the coupling lies between the sensors: must be less than s2m");
        }

        var m2f = Distance(d, "m2f", DistanceLimits.SensorToFrontFoot, "movable sensor to the front foot, mm");
        var f2f = Distance(d, "f2f", DistanceLimits.FrontToRearFoot, "front foot to rear foot, mm");

        // The default value has all offsets and slopes at 0, so a rig without "misalignment"
        // starts with collinear shafts.
        var alignment = default(Misalignment);
        if (rig.Object("misalignment") is { } m)
        {
            m.Expect("verticalOffset", "verticalAngle", "horizontalOffset", "horizontalAngle");
            // Angles are written as the result screen shows them, in mm per 100 mm.
            alignment = new Misalignment(
                m.Number("verticalOffset", 0, -50, 50),
                m.Number("verticalAngle", 0, -10, 10) / 100,
                m.Number("horizontalOffset", 0, -50, 50),
                m.Number("horizontalAngle", 0, -10, 10) / 100);
        }

        double movableSpot = 0, stationarySpot = 0;
        if (rig.Object("spotCentres") is { } spots)
        {
            spots.Expect("movable", "stationary");
            movableSpot = spots.Number("movable", 0, -5, 5);
            stationarySpot = spots.Number("stationary", 0, -5, 5);
        }

        // Only feet named in the file get an entry, so whoever looks up a position must allow for
        // it being absent. An empty object such as "frontNear": {} does add one, with gap 0 and
        // not loose.
        var feet = new Dictionary<FootPosition, FootScenario>();
        if (rig.Object("feet") is { } feetFields)
        {
            feetFields.Expect("frontNear", "frontFar", "rearNear", "rearFar");
            foreach (var (text, position) in new[]
            {
                ("frontNear", FootPosition.FrontNear), ("frontFar", FootPosition.FrontFar),
                ("rearNear", FootPosition.RearNear), ("rearFar", FootPosition.RearFar),
            })
            {
                if (feetFields.Object(text) is { } foot)
                {
                    foot.Expect("gap", "loose");
                    feet[position] = new FootScenario(foot.Number("gap", 0, 0, 10), foot.Bool("loose", false));
                }
            }
        }

        var result = new RigScenario
        {
            Distances = new RigDistances(s2m, c2m, m2f, f2f),
            Alignment = alignment,
            ShaftAngle = rig.Number("shaftAngle", 0, -360, 360),
            MovableSpotCentre = movableSpot,
            StationarySpotCentre = stationarySpot,
            Feet = feet,
            BeamBlocked = rig.Bool("beamBlocked", false),
            RotationLimits = ReadRotationLimits(rig),
            LooseBracket = rig.Number("looseBracket", 0, 0, 1),
        };
        // The file may give the angle from -360 to 360 while the limits lie within -180 to 180, so
        // it is normalised before comparing: 350 is the same position as -10. The record keeps the
        // angle as it was written.
        if (result.RotationLimits is { } limits && !limits.Contains(MachineRig.NormaliseAngle(result.ShaftAngle)))
        {
            throw rig.Problem(rig.PathOf("shaftAngle"), $"lies outside the rotation limits ({limits})");
        }

        return result;
    }

    /// <summary>"rotationLimits": [fromDegrees, toDegrees], how far the shafts turn; absent when nothing is in the way.</summary>
    private static RotationLimits? ReadRotationLimits(JsonFields rig)
    {
        // An absent field and an empty list both yield no items; asking Has tells them apart.
        // Absent means free rotation and gives null, while [] falls through to the refusal for not
        // having two angles.
        var items = rig.Array("rotationLimits").ToList();
        if (items.Count == 0 && !rig.Has("rotationLimits"))
        {
            return null;
        }

        var path = rig.PathOf("rotationLimits");
        if (items.Count != 2 || items.Any(i => i.Element.ValueKind != JsonValueKind.Number))
        {
            throw rig.Problem(path, "must be two angles in degrees, [from, to], as in [-35, 35]");
        }

        // The limits must rise, so a range across 6 o'clock, such as [170, -170], is refused, as
        // are two equal angles.
        double from = items[0].Element.GetDouble(), to = items[1].Element.GetDouble();
        if (!(from >= -180 && to <= 180 && from < to))
        {
            throw rig.Problem(path, "runs from a lower to a higher angle within -180 to 180 degrees (0 at 12 o'clock, 90 at 3)");
        }

        // Exactly 20 degrees is enough: [-10, 10] passes and [-10, 9] does not.
        if (to - from < 20)
        {
            throw rig.Problem(path, "leaves less than 20\u00b0 of rotation: no method measures with that");
        }

        return new RotationLimits(from, to);
    }

    /// <summary>
    /// Serves the rig's own kit and each nearby one, so both follow the same rules and fall back on
    /// the same defaults.
    /// </summary>
    private static KitScenario ReadKit(JsonFields kit)
    {
        kit.Expect("pairCode", "movableDigit", "stationaryDigit", "battery");
        var pairCode = kit.String("pairCode");
        if (pairCode is not null && !DeviceName.IsValidPairCode(pairCode))
        {
            throw kit.Problem(kit.PathOf("pairCode"), "a pair code is one or more letters, digits, '-' or '_'");
        }

        // Movable sensors take digit 2 or 3, stationary ones 1 or 4. The stationary range has a
        // gap, so 2 and 3 are refused separately below. As the two sets do not overlap, a kit's
        // two sensors cannot share a digit.
        var movableDigit = kit.Integer("movableDigit", 2, 2, 3);
        var stationaryDigit = kit.Integer("stationaryDigit", 1, 1, 4);
        if (stationaryDigit is 2 or 3)
        {
            throw kit.Problem(kit.PathOf("stationaryDigit"), "a stationary sensor's digit is 1 or 4");
        }

        double movableBattery = 100, stationaryBattery = 100;
        var charging = false;
        if (kit.Object("battery") is { } battery)
        {
            battery.Expect("movable", "stationary", "charging");
            movableBattery = battery.Number("movable", 100, 0, 100);
            stationaryBattery = battery.Number("stationary", 100, 0, 100);
            charging = battery.Bool("charging", false);
        }
        // The missing pair code is taken from a fresh record, which keeps that default in one
        // place. A nearby kit that leaves everything out therefore gets the same names as a
        // default kit, and CheckNamesUnique then refuses it.
        return new KitScenario
        {
            PairCode = pairCode ?? new KitScenario().PairCode,
            MovableDigit = movableDigit,
            StationaryDigit = stationaryDigit,
            MovableBattery = movableBattery,
            StationaryBattery = stationaryBattery,
            Charging = charging,
        };
    }

    private static FaultScenario ReadFaults(JsonFields faults)
    {
        faults.Expect("droppedReplies", "timeoutReplies", "corruptedReplies", "sensorLost", "batteryLow", "bluetoothOff");
        var dropped = faults.Number("droppedReplies", 0, 0, 1);
        var timeouts = faults.Number("timeoutReplies", 0, 0, 1);
        var corrupted = faults.Number("corruptedReplies", 0, 0, 1);
        // The three are shares of the same replies, so their sum cannot pass the whole: 0.5, 0.3
        // and 0.3 make 1.1 and are refused. The message points at droppedReplies whichever of them
        // is too large.
        if (dropped + timeouts + corrupted > 1)
        {
            throw faults.Problem(faults.PathOf("droppedReplies"), "droppedReplies, timeoutReplies and corruptedReplies together must not exceed 1");
        }

        var lost = new List<SensorLostFault>();
        foreach (var (element, path) in faults.Array("sensorLost"))
        {
            var f = faults.Element(element, path);
            f.Expect("sensor", "at", "afterYReadings", "atShaftAngle", "foundAfter");
            var sensor = f.RequiredChoice("sensor", "\"movable\" or \"stationary\"", Roles);
            var foundAfter = f.OptionalNumber("foundAfter", 0, LatestMoment, minExclusive: true);
            // A loss is triggered by a moment or by a count of readings. Each entry ends up with
            // exactly one of At and AfterYReadings set, and code that injects the fault can tell
            // the two kinds apart by that.
            if (f.Has("afterYReadings"))
            {
                if (f.Has("at"))
                {
                    throw f.Problem(f.PathOf("at"), "give either at or afterYReadings, not both");
                }

                lost.Add(new SensorLostFault(sensor, null, foundAfter)
                {
                    AfterYReadings = f.Integer("afterYReadings", 1, 1, 1_000_000),
                    AtShaftAngle = f.Number("atShaftAngle", 0, -180, 180),
                });
            }
            else
            {
                // Without a count the angle would have no effect, so it is refused instead of
                // being ignored.
                if (f.Has("atShaftAngle"))
                {
                    throw f.Problem(f.PathOf("atShaftAngle"), "only used with afterYReadings");
                }

                lost.Add(new SensorLostFault(sensor, f.RequiredNumber("at", 0, LatestMoment, what: "seconds from the start, or afterYReadings"), foundAfter));
            }
        }

        // Entries keep the order of the file and are not sorted by time, so consumers must not
        // assume rising moments.
        var low = new List<BatteryLowFault>();
        foreach (var (element, path) in faults.Array("batteryLow"))
        {
            var f = faults.Element(element, path);
            f.Expect("sensor", "at", "level");
            low.Add(new BatteryLowFault(
                f.RequiredChoice("sensor", "\"movable\" or \"stationary\"", Roles),
                f.RequiredNumber("at", 0, LatestMoment, what: "seconds from the start"),
                f.RequiredNumber("level", 0, 100, what: "battery percent")));
        }

        // Stays null when the object is absent. Once "bluetoothOff" is given, "at" is required, so
        // an empty object is an error and not a switch-off at 0.
        double? bluetoothOff = null;
        if (faults.Object("bluetoothOff") is { } off)
        {
            off.Expect("at");
            bluetoothOff = off.RequiredNumber("at", 0, LatestMoment, what: "seconds from the start; 0 for off from the start");
        }
        return new FaultScenario
        {
            DroppedReplies = dropped,
            TimeoutReplies = timeouts,
            CorruptedReplies = corrupted,
            SensorLost = lost,
            BatteryLow = low,
            BluetoothOffAt = bluetoothOff,
        };
    }

    /// <summary>
    /// Refuses a scenario in which two devices in range would carry the same name, because
    /// discovery could not tell them apart by it. Sensor names are built from digit and pair code,
    /// so a stray device typed out in full is compared with them too.
    /// </summary>
    private static void CheckNamesUnique(JsonFields root, KitScenario kit, List<KitScenario> kits, List<string> devices)
    {
        // Ordinal comparison: names that differ only in case count as different devices.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // The rig's own kit goes in first, then nearby kits, then devices. The later holder of a
        // name is the one reported, so a clash with the kit points at the nearby entry.
        var names = new List<(string Name, string Field)>
        {
            (DeviceName.Build(kit.MovableDigit, kit.PairCode), "kit"),
            (DeviceName.Build(kit.StationaryDigit, kit.PairCode), "kit"),
        };
        for (var i = 0; i < kits.Count; i++)
        {
            names.Add((DeviceName.Build(kits[i].MovableDigit, kits[i].PairCode), $"nearby.kits[{i}]"));
            names.Add((DeviceName.Build(kits[i].StationaryDigit, kits[i].PairCode), $"nearby.kits[{i}]"));
        }

        for (var i = 0; i < devices.Count; i++)
        {
            names.Add((devices[i], $"nearby.devices[{i}]"));
        }

        foreach (var (name, field) in names)
        {
            if (!seen.Add(name))
            {
                throw root.Problem(field, $"the device name {name} is already taken by another device in range");
            }
        }
    }

    /// <summary>The parser's own explanation, without the position it repeats in its own counting.</summary>
    private static string FirstSentence(string message)
    {
        // The caller already gives the position, counted from 1. The tails are cut in this order,
        // but either order works: for "bad value. Path: $ | LineNumber: 0" the first cut leaves
        // "bad value. Path: $ |" and the second "bad value.". A tail at index 0 is kept, so the
        // message is not cut to nothing.
        foreach (var tail in new[] { " LineNumber:", " Path:" })
        {
            var cut = message.IndexOf(tail, StringComparison.Ordinal);
            if (cut > 0)
            {
                message = message[..cut];
            }
        }

        // The reader quotes what it could not read, up to the end of the file for a bad literal:
        // keep the message on one short line.
        message = ControlCharacters().Replace(message, " ");
        // Runs before the length limit; otherwise a long quoted literal would fill the message and
        // push out the words that say what is wrong with it.
        message = LongLiteral().Replace(message, "'$1…' is an invalid JSON literal");
        return message.Length <= MaxReaderMessage ? message : message[..MaxReaderMessage] + "…";
    }

    /// <summary>
    /// Counted in characters, without the ellipsis added after a cut.
    /// </summary>
    private const int MaxReaderMessage = 160;

    /// <summary>
    /// The class covers control, format, private-use and unassigned characters and also surrogates,
    /// so a run of line breaks or an emoji becomes one space. With surrogates gone, the cut at
    /// MaxReaderMessage cannot split a pair.
    /// </summary>
    [GeneratedRegex(@"\p{C}+")]
    private static partial Regex ControlCharacters();

    /// <summary>
    /// Captures up to 20 characters of the quoted literal and matches the rest up to the closing
    /// quote, so of a 300-character literal only the first 20 are shown, followed by an ellipsis.
    /// </summary>
    [GeneratedRegex(@"'([^']{0,20})[^']*' is an invalid JSON literal")]
    private static partial Regex LongLiteral();
}

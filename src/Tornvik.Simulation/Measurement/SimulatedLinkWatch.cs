/*
 * Listens to the simulated link's events and keeps running counts and Y readings, from which it
 * fills in the capture records. The event handlers only add to this state; IsStationaryReading,
 * CaptureStarted and CaptureFinished mark where a capture begins and ends in the counts, and
 * Completed turns those marks into differences. Separately, KitNotFound and NoPairAmong word the
 * reason a search failed.
 */
using Tornvik.Engine;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Measurement;

/// <summary>
/// The in-process kit seen from beside the engine: every reply as the firmware meant it and
/// whether it arrived readable, every command carried, and the site around the kit, which says
/// why a search found no kit.
/// </summary>
public sealed class SimulatedLinkWatch : ILinkWatch, IDisposable
{
    private readonly SimulatedSite _site;
    private readonly SimulatedBluetoothService _link;
    private readonly Orvanta _engine;
    /// <summary>
    /// Readings are appended in order of delivery and not cleared between captures, so the newest
    /// are at the end. A null value is kept as an entry of its own.
    /// </summary>
    private readonly List<(double Time, int? Micrometres)> _movableY = [];
    private readonly List<(double Time, int? Micrometres)> _stationaryY = [];
    /// <summary>
    /// Set when a stationary Y reply is delivered and cleared by the next IsStationaryReading call.
    /// </summary>
    private bool _stationaryYDelivered;
    private int _readableReplies;
    private int _commands;
    private int _batteryQueries;
    /// <summary>
    /// Copies of the two running counters; a capture's own figures are the end copy minus the start
    /// copy.
    /// </summary>
    private (int Commands, int Battery) _beforeText;
    private (int Commands, int Battery) _atStart;
    private (int Commands, int Battery) _atEnd;

    public SimulatedLinkWatch(SimulatedSite site, SimulatedBluetoothService link, Orvanta engine)
    {
        ArgumentNullException.ThrowIfNull(site);
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(engine);
        (_site, _link, _engine) = (site, link, engine);
        link.ReplyDelivered += OnReplyDelivered;
        link.CommandCarried += OnCommandCarried;
    }

    public int? ReadableReplies => _readableReplies;

    /// <summary>
    /// Stays one second above the scenario's link timeout, with a floor of 5: a timeout of 2 gives
    /// 5, a timeout of 8 gives 9.
    /// </summary>
    public double QuietSeconds => Math.Max(5, _site.Scenario.LinkTimeout + 1);

    public bool KitMayRestart => false;

    /// <summary>
    /// Asking has side effects: it uses up the delivery flag and moves the counter mark, so call it
    /// once per text, before the engine handles that text.
    /// </summary>
    public bool IsStationaryReading(string text)
    {
        var afterStationaryY = _stationaryYDelivered;
        _stationaryYDelivered = false;
        // Counted from before this text, whose handling may send the capture's first command.
        _beforeText = (_commands, _batteryQueries);
        return afterStationaryY;
    }

    /// <summary>
    /// Takes the mark from before the current text, not the live counters. With 40 commands before
    /// the text and 52 at the end, the capture gets 12, including any sent while the text was
    /// handled.
    /// </summary>
    public void CaptureStarted() => _atStart = _beforeText;

    public void CaptureFinished() => _atEnd = (_commands, _batteryQueries);

    /// <summary>
    /// Returns a copy with the measured fields filled in. The shaft angle and newest readings are
    /// taken at the moment of the call, so call it after CaptureFinished and before the shafts turn
    /// on.
    /// </summary>
    public CaptureRecord Completed(CaptureRecord capture)
    {
        ArgumentNullException.ThrowIfNull(capture);
        return capture with
        {
            ShaftAngle = _site.Rig.ShaftAngle,
            RoundTrips = _atEnd.Commands - _atStart.Commands,
            BatteryQueries = _atEnd.Battery - _atStart.Battery,
            MovableMicrometres = Newest(_movableY),
            StationaryMicrometres = Newest(_stationaryY),
        };
    }

    public string KitNotFound()
    {
        if (!_link.BluetoothOn)
        {
            return "no laser kit found: Bluetooth is off";
        }

        var found = _link.GetFoundDevices();
        var kit = _site.Kit.Movable.DeviceName + " and " + _site.Kit.Stationary.DeviceName;
        // One connected sensor means the kit was found but is incomplete. Otherwise the
        // found-devices text is split at semicolons, and the entries at even positions are passed
        // on as device names.
        return _engine.TDM.connectStatus == Orvanta.isconnected || _engine.TDS.connectStatus == Orvanta.isconnected
            ? $"the laser kit {kit} did not connect within {MeasurementProcedure.KitLimit:0} s: only one sensor answered"
            : $"no laser kit found within {MeasurementProcedure.KitLimit:0} s" + (found.Length == 0 ? "" : ": " + NoPairAmong(found.Split(';').Where((_, i) => i % 2 == 0)));
    }

    public void Dispose()
    {
        _link.ReplyDelivered -= OnReplyDelivered;
        _link.CommandCarried -= OnCommandCarried;
    }

    /// <summary>What a search found that is not one kit, and what to do: "found only the stationary sensor of kit K7Q2: switch on its movable sensor …".</summary>
    public static string NoPairAmong(IEnumerable<string> deviceNames)
    {
        ArgumentNullException.ThrowIfNull(deviceNames);
        var sensors = new List<(string Role, string Kit)>();
        var strangers = new List<string>();
        foreach (var name in deviceNames.Where(n => n.Length > 0).Distinct(StringComparer.Ordinal))
        {
            // The character at index 9 gives the role and the rest from index 10 the kit name, so
            // a length above 10 guarantees a non-empty kit. A '2' followed by K7Q2 reads as the
            // movable sensor of kit K7Q2; other digits make the device a stranger.
            var role = name.Length > 10 && name.StartsWith(Orvanta.UNIT_FILTER, StringComparison.Ordinal)
                ? name[9] switch { '2' or '3' => "movable", '1' or '4' => "stationary", _ => null }
                : null;
            if (role is null)
            {
                strangers.Add(name);
            }
            else
            {
                sensors.Add((role, name[10..]));
            }
        }

        if (sensors.Count == 0)
        {
            return $"found no sensor of a laser kit, only {string.Join(", ", strangers)}: switch both sensors on and keep them near, then measure again";
        }

        var described = string.Join(" and ", sensors.Select(x => $"the {x.Role} sensor of kit {x.Kit}"));
        var kits = sensors.Select(x => x.Kit).Distinct(StringComparer.Ordinal).ToList();
        // One kit with a single role means its partner is absent, so the message can name the
        // sensor to switch on.
        if (kits.Count == 1 && sensors.Select(x => x.Role).Distinct(StringComparer.Ordinal).Count() == 1)
        {
            var missing = sensors[0].Role == "movable" ? "stationary" : "movable";
            return $"found only {described}: switch on its {missing} sensor and keep both near, then measure again";
        }

        return $"found {described}, which are not one kit: use the two sensors of one kit, both switched on and near, then measure again";
    }

    /// <summary>
    /// Takes the last SamplesPerPoint entries: with five per point, 7 readings skip 2. The Max
    /// keeps the skip at zero when there are fewer, and then they are all returned.
    /// </summary>
    private static List<int?> Newest(List<(double Time, int? Micrometres)> readings) =>
        [.. readings.Skip(Math.Max(0, readings.Count - MeasurementProcedure.SamplesPerPoint)).Select(r => r.Micrometres)];

    private void OnReplyDelivered(DeliveredReply reply)
    {
        // Replies without a Y reading count here too, since any readable reply shows that the kit
        // still answers.
        if (reply.Sensor.Kit == _site.Kit && !reply.Damaged)
        {
            _readableReplies++;
        }

        if (reply.Reading is not { } reading || reply.Sensor.Kit != _site.Kit)
        {
            return;
        }

        // Set before the damage check, so a damaged stationary Y reply also marks the next text as
        // a stationary reading, though its value is not stored.
        if (reply.Sensor.Role == SensorRole.Stationary)
        {
            _stationaryYDelivered = true;
        }

        if (!reply.Damaged)
        {
            (reply.Sensor.Role == SensorRole.Movable ? _movableY : _stationaryY).Add((_link.Scene.Clock.Time, reading.DeliveredMicrometres));
        }
    }

    private void OnCommandCarried(int socket, string frame)
    {
        // Commands are counted whatever their socket; battery queries are a subset of this total,
        // not an addition to it.
        _commands++;
        if (frame.Contains("G(Battery)", StringComparison.Ordinal))
        {
            _batteryQueries++;
        }
    }
}

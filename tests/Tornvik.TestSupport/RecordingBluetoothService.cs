/*
 * Stands in for a Bluetooth link without touching hardware: each operation passes its name, its
 * preset answer and its arguments as text to one helper, which logs the call and hands the answer
 * back. Settable results are read at the moment of the call, so a test can change them between
 * calls. Frames and unit filters are also kept in structured form, next to the flat call texts.
 */
using System.Globalization;
using Tornvik.Link;

namespace Tornvik.TestSupport;

/// <summary>
/// A link service that records every call in order, as "Operation(arg,arg)", and answers with
/// results a test sets. Nothing arrives on any receive path by itself: a test delivers texts.
/// </summary>
public sealed class RecordingBluetoothService : BluetoothService
{
    private List<string>? _verifiedSensors;

    /// <summary>Every call, in order, for example "ConnectDevice(ORVANTINE-1,1)".</summary>
    public List<string> Calls { get; } = [];

    /// <summary>Frames given to <see cref="SendCommand"/> with their sockets, in order.</summary>
    public List<(string Frame, int Socket)> Sent { get; } = [];

    /// <summary>The filters of the last <see cref="SetBtUnitFilter"/>, or null.</summary>
    public List<string>? UnitFilter { get; private set; }

    public bool ConnectResult { get; set; } = true;

    public bool DisconnectResult { get; set; } = true;

    public bool BondResult { get; set; } = true;

    public bool DiscoveryResult { get; set; } = true;

    /// <summary>What <see cref="SendCommand"/> returns.</summary>
    public string SendReply { get; set; } = "Ack";

    public string FoundDevices { get; set; } = string.Empty;

    public bool RequestLocationTurnOn() => Record(nameof(RequestLocationTurnOn), true);

    public bool StartDiscovery() => Record(nameof(StartDiscovery), DiscoveryResult);

    public bool CancelDiscovery() => Record(nameof(CancelDiscovery), true);

    public string GetBondedDevices() => Record(nameof(GetBondedDevices), string.Empty);

    public string GetFoundDevices() => Record(nameof(GetFoundDevices), FoundDevices);

    public bool BondDevice(string name) => Record(nameof(BondDevice), BondResult, name);

    /// <summary>
    /// Returns false whatever the test sets; there is no property for this result.
    /// </summary>
    public bool UnbondDevice(string name) => Record(nameof(UnbondDevice), false, name);

    public bool OpenSerialPorts() => Record(nameof(OpenSerialPorts), true);

    public void SetVerifiedSensors(List<string> filter)
    {
        // Names are joined with semicolons because commas separate arguments: A and B give
        // "SetVerifiedSensors(A;B)".
        Record(nameof(SetVerifiedSensors), 0, string.Join(';', filter));
        // Keeps the caller's list itself, so later changes to it show up in GetVerifiedSensors.
        _verifiedSensors = filter;
    }

    /// <summary>
    /// Until a list has been set, this returns an empty list that is not stored, so adding to it
    /// has no effect on later calls.
    /// </summary>
    public List<string> GetVerifiedSensors() => Record(nameof(GetVerifiedSensors), _verifiedSensors ?? []);

    public void ComDebugOn(bool on) => Record(nameof(ComDebugOn), 0, on ? "true" : "false");

    public void RequestBluetooth() => Record(nameof(RequestBluetooth), 0);

    public void SetBtUnitFilter(List<string> filters)
    {
        Record(nameof(SetBtUnitFilter), 0, string.Join(';', filters));
        // Copied, so the recorded filters stay as they were at the call even if the caller reuses
        // its list.
        UnitFilter = [.. filters];
    }

    public void CreateBTInstance(string name) => Record(nameof(CreateBTInstance), 0, name);

    public bool DisconnectDevice(string name, int socket) => Record(nameof(DisconnectDevice), DisconnectResult, name, Socket(socket));

    public string SendCommand(string command, int socket)
    {
        // Kept apart from the call text, where a comma inside the frame could not be told from the
        // one before the socket.
        Sent.Add((command, socket));
        return Record(nameof(SendCommand), SendReply, command, Socket(socket));
    }

    public bool ConnectDevice(string name, int socket) => Record(nameof(ConnectDevice), ConnectResult, name, Socket(socket));

    public string GetBuildTime() => Record(nameof(GetBuildTime), "RecordingBuildTime");

    /// <summary>
    /// The invariant culture keeps the recorded text the same under whatever culture a test sets.
    /// </summary>
    private static string Socket(int socket) => socket.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The result passes through unchanged, which lets the operations be one-liners; void ones pass
    /// a 0 that is discarded. Without arguments the text ends in empty parentheses, as in
    /// "StartDiscovery()".
    /// </summary>
    private T Record<T>(string operation, T result, params string[] args)
    {
        Calls.Add(operation + "(" + string.Join(',', args) + ")");
        return result;
    }
}

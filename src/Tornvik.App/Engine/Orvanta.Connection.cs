using Tornvik.Link;
using Tornvik.Platform.Tasks;
using Tornvik.Sensors;

namespace Tornvik.Engine;

// Finding the kit, pairing its two sensors by name, connecting them one at a time, reconnecting a
// lost one, and the reaction to every link status message.
public sealed partial class Orvanta
{
    /// <summary>Characters before a device name's pair code: the prefix and the position digit.</summary>
    private const int PairCodeStart = 10;

    /// <summary>The pair codes of the kits that can be connected, in order of addition.</summary>
    public List<string> getAvailableSensorPairs()
    {
        var entries = availableSensors.Split(';');
        var result = new List<string>();
        for (var i = 0; i < entries.Length; i++)
        {
            if (!entries[i].Contains(UNIT_FILTER, StringComparison.Ordinal))
            {
                continue;
            }

            for (var j = i + 1; j < entries.Length; j++)
            {
                if (!entries[j].Contains(UNIT_FILTER, StringComparison.Ordinal))
                {
                    continue;
                }

                var a = pairCode(entries[i]);
                var b = pairCode(entries[j]);
                if (a is not null && b is not null && a == b)
                {
                    result.Add(a);
                }
            }
        }

        // Keep the kit of a connected or connecting movable sensor listed even when this search missed it.
        var own = pairCode(TDM.btName);
        if (own is not null && !string.Join(";", result).Contains(own, StringComparison.Ordinal))
        {
            result.Add(own);
        }

        return result;
    }

    /// <summary>
    /// Chooses the kit whose device names contain <paramref name="name"/> and starts connecting it.
    /// A kit of which only one sensor was found is refused, and then no name stays chosen.
    /// </summary>
    public bool connectSensors(string name)
    {
        name ??= "";
        autosearchnconnect = false;
        if (discovering)
        {
            Bluetooth.service.CancelDiscovery();
        }

        sensorMname = "";
        sensorSname = "";
        foreach (var entry in availableSensors.Split(';'))
        {
            if (!entry.Contains(name, StringComparison.Ordinal))
            {
                continue;
            }

            if (isMovableName(entry))
            {
                sensorMname = entry;
            }
            else
            {
                sensorSname = entry;
            }
        }

        if (sensorMname.Length == 0 || sensorSname.Length == 0)
        {
            // Half a kit left chosen would be connected by the next connection task.
            sensorMname = "";
            sensorSname = "";
            return false;
        }

        StartTask(connectionRoutine());
        return true;
    }

    /// <summary>The user's disconnect: forget the chosen kit and take the sensors down one at a time.</summary>
    public bool disconnectSensors()
    {
        autosearchnconnect = false;
        sensorsStarted = false;
        startsensorsloopstate = 0;
        sensorMname = "";
        sensorSname = "";
        StartTask(connectionRoutine());
        return true;
    }

    /// <summary>Starts a search, unless a sensor is connecting or disconnecting (then only the event).</summary>
    public void startDiscovery()
    {
        if (TDM.connectStatus is connecting or disconnecting || TDS.connectStatus is connecting or disconnecting)
        {
            OnDiscoveryChanged?.Invoke();
            return;
        }

        Bluetooth.service.StartDiscovery();
    }

    /// <summary>Stops a search and switches automatic search off.</summary>
    public void cancelDiscovery()
    {
        autosearchnconnect = false;
        Bluetooth.service.CancelDiscovery();
    }

    /// <summary>Starts an automatic search one second from now, if still allowed. Always false.</summary>
    public bool autoconnectSensors()
    {
        if (autosearchnconnect)
        {
            StartTask(delayedDiscoveryStart());
        }

        return false;
    }

    public bool sensorsConnected() => btConnectedM() && btConnectedS();

    public bool btConnectedM() => TDM.connectStatus == isconnected;

    public bool btConnectedS() => TDS.connectStatus == isconnected;

    /// <summary>The pair code of the connected kit, or "".</summary>
    public string getConnectedName() =>
        sensorsConnected() && TDM.btName.Length > PairCodeStart ? TDM.btName[PairCodeStart..] : "";

    /// <summary>Waits one second, then searches and says so.</summary>
    public IEnumerator<Wait> delayedDiscoveryStart()
    {
        yield return Wait.Seconds(1);
        Bluetooth.service.StartDiscovery();
        OnAutoconnectStarted?.Invoke();
    }

    /// <summary>
    /// One connect or disconnect request per run, movable sensor first; a step runs at once and then
    /// after each one-second wait, until a step sets nothing to retry.
    /// </summary>
    public IEnumerator<Wait> connectionRoutine()
    {
        var continuetrying = true;
        while (continuetrying)
        {
            if (!discovering)
            {
                continuetrying = false;
                if (sensorMname.Length > 0 && TDM.connectStatus == disconnected)
                {
                    continuetrying = connectOrClearWait(TDM, sensorMname);
                }
                else if (sensorMname.Length == 0 && TDM.connectStatus == isconnected)
                {
                    continuetrying = disconnectUnlessWaiting(TDM);
                }
                else if (sensorSname.Length > 0 && TDS.connectStatus == disconnected)
                {
                    continuetrying = connectOrClearWait(TDS, sensorSname);
                }
                else if (sensorSname.Length == 0 && TDS.connectStatus == isconnected)
                {
                    continuetrying = disconnectUnlessWaiting(TDS);
                }
            }

            yield return Wait.Seconds(1);
        }
    }

    /// <summary>Handles a text that is no sensor reply, acting on the first marker it contains.</summary>
    private void handleLinkStatus(string inputs)
    {
        if (inputs.Contains("found bt:", StringComparison.Ordinal))
        {
            onFound(inputs);
        }
        else if (inputs.Contains("bonded bt:", StringComparison.Ordinal))
        {
            StartTask(connectionRoutine());
        }
        else if (inputs.Contains("disconnected bt:", StringComparison.Ordinal))
        {
            onDisconnected(inputs);
        }
        else if (inputs.Contains("connected socket", StringComparison.Ordinal))
        {
            onConnected(inputs);
        }
        else if (inputs.Contains("connect failed socket", StringComparison.Ordinal))
        {
            if (inputs.Contains("connect failed socket 1", StringComparison.Ordinal))
            {
                TDS.connectStatus = disconnected;
            }
            else if (inputs.Contains("connect failed socket 2", StringComparison.Ordinal))
            {
                TDM.connectStatus = disconnected;
            }

            StartTask(connectionRoutine());
        }
        else if (inputs.Contains("discovery started", StringComparison.Ordinal))
        {
            availableSensors = "";
            discovering = true;
            OnDiscoveryChanged?.Invoke();
        }
        else if (inputs.Contains("discovery finished", StringComparison.Ordinal))
        {
            discovering = false;
            OnDiscoveryChanged?.Invoke();
            if (autosearchnconnect)
            {
                Bluetooth.service.StartDiscovery();
                OnAutoconnectStarted?.Invoke();
            }
        }
        else if (inputs.Contains("Error: Bluetooth adapter not available", StringComparison.Ordinal))
        {
            OnBluetoothError?.Invoke(false, false);
        }
        else if (inputs.Contains("Error: Bluetooth not enabled", StringComparison.Ordinal))
        {
            Bluetooth.service.RequestBluetooth();
        }
        else if (inputs.Contains("Bluetooth enabled", StringComparison.Ordinal))
        {
            bluetoothavailable = true;
            autoconnectSensors();

            // Bluetooth back on: the chosen kit's connects were refused while it was off, and no
            // other message would start them again, so the kit would stay lost.
            if (sensorMname.Length > 0 || sensorSname.Length > 0)
            {
                StartTask(connectionRoutine());
            }
        }
        else if (inputs.Contains("BT state: on", StringComparison.Ordinal))
        {
            Bluetooth.service.CreateBTInstance(Name);
            Bluetooth.service.SetBtUnitFilter([UNIT_FILTER]);
        }
        else if (inputs.Contains("BT state: off", StringComparison.Ordinal))
        {
            OnBluetoothError?.Invoke(false, false);
        }
        else if (inputs.Contains("timeout", StringComparison.Ordinal))
        {
            TDS.rxHandler(inputs);
            TDM.rxHandler(inputs);
            StartTask(connectionRoutine());
            sendNextMessage();
        }
        else
        {
            StartTask(connectionRoutine());
            sendNextMessage();
        }
    }

    private void onFound(string inputs)
    {
        if (!inputs.Contains(UNIT_FILTER, StringComparison.Ordinal))
        {
            return;
        }

        var marker = inputs.IndexOf("found bt:", StringComparison.Ordinal);
        var device = inputs[(marker + "found bt:".Length)..];
        if (!availableSensors.Contains(device, StringComparison.Ordinal))
        {
            availableSensors += device;
        }

        if (autosearchnconnect)
        {
            var pairs = getAvailableSensorPairs();
            if (pairs.Count > 0)
            {
                connectSensors(pairs[0]);
            }
        }
    }

    private void onDisconnected(string inputs)
    {
        if (inputs.Contains("ORVANTINE2", StringComparison.Ordinal) || inputs.Contains("ORVANTINE3", StringComparison.Ordinal))
        {
            onSensorLost(TDM, sensorMname, TDS);
        }
        else if (inputs.Contains("ORVANTINE1", StringComparison.Ordinal) || inputs.Contains("ORVANTINE4", StringComparison.Ordinal))
        {
            onSensorLost(TDS, sensorSname, TDM);
        }
        else
        {
            return;
        }

        StartTask(connectionRoutine());
    }

    private void onSensorLost(OrvantaSensor lost, string chosenName, OrvantaSensor other)
    {
        loseSensor(lost);
        if (chosenName.Length > 0)
        {
            OnLaserHitChanged?.Invoke();
            OnBluetoothError?.Invoke(true, true);
        }
        else if (other.connectStatus == disconnected && sensorMname.Length == 0 && sensorSname.Length == 0)
        {
            OnConnectionChanged?.Invoke();
        }
    }

    private void loseSensor(OrvantaSensor sensor)
    {
        sensor.btName = "";
        sensor.waitingforresponse = false;
        // An overflow is a kind of hit: it goes with it, or the engine would see an overflow
        // for as long as the sensor stays away.
        sensor.laserhit = false;
        sensor.laserOverflow = false;
        sensor.connectStatus = disconnected;
        if (sampling >= 1)
        {
            sampling = 0;
            OnSamplingStop?.Invoke(false);
        }
    }

    private void onConnected(string inputs)
    {
        if (inputs.Contains("connected socket 1", StringComparison.Ordinal))
        {
            TDS.connectStatus = isconnected;
        }
        else if (inputs.Contains("connected socket 2", StringComparison.Ordinal))
        {
            TDM.connectStatus = isconnected;
        }

        if (sensorsConnected())
        {
            OnConnectionChanged?.Invoke();
            sendNextMessage();
        }

        StartTask(connectionRoutine());
    }

    private bool connectOrClearWait(OrvantaSensor sensor, string name)
    {
        if (sensor.waitingforresponse)
        {
            sensor.waitingforresponse = false;
            return true;
        }

        cancelDiscovery();
        sensor.connect(name);
        return false;
    }

    private static bool disconnectUnlessWaiting(OrvantaSensor sensor)
    {
        if (sensor.waitingforresponse)
        {
            return true;
        }

        sensor.disconnect();
        return false;
    }

    private static bool isMovableName(string name) =>
        name.Contains("ORVANTINE2", StringComparison.Ordinal) || name.Contains("ORVANTINE3", StringComparison.Ordinal);

    private static string? pairCode(string name) => name.Length > PairCodeStart ? name[PairCodeStart..] : null;
}

using Tornvik.Platform.Tasks;
using Tornvik.Sensors;

namespace Tornvik.Engine;

// The command/reply engine: one command outstanding at a time, the start-up sequence, the ten-step
// polling loop with its battery cadence, the reply time-out, and the reply dispatcher.
public sealed partial class Orvanta
{
    /// <summary>Seconds after which a command of the start-up sequence or the loop counts as unanswered.</summary>
    public const int REPLY_TIMEOUT_SECONDS = 15;

    /// <summary>Seconds the loop rests after the fifth time-out before it starts again.</summary>
    public const int RESTART_DELAY_SECONDS = 10;

    /// <summary>Battery level (percent) below which a reading counts as low.</summary>
    public const int LOW_BATTERY_LEVEL = 30;

    /// <summary>Starts the polling loop (or the start-up sequence first) when idle; the intent is kept in <see cref="measuring"/>.</summary>
    public bool startSensorLoop()
    {
        if (comState == 0)
        {
            comState = sensorsStarted ? 2 : 3;
            sendNextMessage();
        }

        measuring = true;
        return true;
    }

    /// <summary>Stops the loop or the start-up sequence and switches both lasers off.</summary>
    public bool stopSensorLoop()
    {
        if (comState is not (2 or 3))
        {
            return false;
        }

        measuring = false;
        comState = 0;
        TDM.setLaserOff();
        TDS.setLaserOff();
        return true;
    }

    /// <summary>Sends the next command of the current communication state.</summary>
    public bool sendNextMessage()
    {
        if (!sensorsConnected())
        {
            return false;
        }

        switch (comState)
        {
            case 3:
                comState = sensorStartupLoop();
                break;
            case 2:
                sensorLoop();
                break;
            case 1:
                comState = AdjustLasersLoop();
                if (comState == 0)
                {
                    OnLaserAdjusted?.Invoke(true);
                }

                break;
            default:
                return false;
        }

        return true;
    }

    /// <summary>One command of the start-up sequence; returns the next communication state.</summary>
    public int sensorStartupLoop()
    {
        armTimeout();
        if (sensorsStarted)
        {
            TDM.measureR();
            return 2;
        }

        switch (startsensorsloopstate)
        {
            case 0:
                TDM.measureBatt();
                break;
            case 1:
                TDS.measureBatt();
                break;
            case 2:
                TDM.SetPotValue50k(255);
                break;
            case 3:
                TDM.SetPotValue10k(99);
                break;
            case 4:
                TDS.SetPotValue50k(255);
                break;
            case 5:
                TDS.SetPotValue10k(99);
                sensorsStarted = true;
                startsensorsloopstate++;
                return 2;
            default:
                TDM.measureR();
                return 2;
        }

        startsensorsloopstate++;
        return 3;
    }

    /// <summary>One command of the ten-step polling loop.</summary>
    public void sensorLoop()
    {
        armTimeout();
        var s = sensorLoopstate;
        sensorLoopstate = s + 1;
        switch (s)
        {
            case 1:
                var before = battcount;
                battcount++;
                if (before == 10)
                {
                    TDM.measureBatt();
                    sensorLoopstate = 1;
                }
                else
                {
                    TDM.measureR();
                }

                break;
            case 2:
                if (battcount >= 11)
                {
                    TDS.measureBatt();
                    battcount = 0;
                    sensorLoopstate = 2;
                }
                else
                {
                    TDS.measureR();
                }

                break;
            case 3:
                TDM.setLaserOff();
                break;
            case 4:
                TDS.setLaserOn();
                break;
            case 5:
                TDM.measureY();
                break;
            case 6:
                TDM.measureR();
                break;
            case 7:
                TDS.measureR();
                break;
            case 8:
                TDS.setLaserOff();
                break;
            case 9:
                TDM.setLaserOn();
                break;
            case 10:
                TDS.measureY();
                sensorLoopstate = 1;
                break;
            default:
                sensorLoopstate = 1;
                break;
        }
    }

    /// <summary>Waits ten seconds, then starts the loop again.</summary>
    public IEnumerator<Wait> restartSensorLoop()
    {
        yield return Wait.Seconds(RESTART_DELAY_SECONDS);
        startSensorLoop();
    }

    /// <summary>Raises the low-battery event.</summary>
    public void trigBatteryWarning() => OnLowBattery?.Invoke();

    /// <summary>The receive path: every incoming text, one whole message per call. Never throws.</summary>
    public void MainRxHandler(string inputs)
    {
        inputs ??= "";
        string tokens;
        if (inputs.Contains("<0:1:", StringComparison.Ordinal))
        {
            tokens = TDS.rxHandler(inputs);
            methodsReply(TDS, tokens);
            noteAnswer(TDS, tokens);
            noteTable(TDS, tokens, inputs);
            if (tokens.Contains("Y,", StringComparison.Ordinal))
            {
                if (sampling > 0)
                {
                    countSample();
                }
                else if (activefoot > 0)
                {
                    softfootStep();
                }
            }

            if (tokens.Contains("LH,", StringComparison.Ordinal))
            {
                laserHitChanged();
            }

            if (inputs.Contains("Battery", StringComparison.Ordinal))
            {
                batteryCheck();
            }
        }
        else if (inputs.Contains("<0:2:", StringComparison.Ordinal))
        {
            tokens = TDM.rxHandler(inputs);
            methodsReply(TDM, tokens);
            noteAnswer(TDM, tokens);
            noteTable(TDM, tokens, inputs);
            if (tokens.Contains("Y,", StringComparison.Ordinal))
            {
                countMovableSample();
            }

            if (tokens.Contains("LH,", StringComparison.Ordinal))
            {
                laserHitChanged();
            }

            if (inputs.Contains("Battery", StringComparison.Ordinal) && !measuring)
            {
                TDS.measureBatt();
            }
        }
        else
        {
            handleLinkStatus(inputs);
            methodsLinkStatus(inputs);
            return;
        }

        if (!tokens.Contains("NW", StringComparison.Ordinal))
        {
            sendNextMessage();
        }
    }

    /// <summary>A whole calibration reply loaded the sensor's table.</summary>
    private void noteTable(OrvantaSensor sensor, string tokens, string inputs)
    {
        // A reply cut short before its frame end can still yield "C," with its last entry cut in
        // half; only a whole reply counts as a loaded table.
        if (tokens.Contains("C,", StringComparison.Ordinal) && inputs.Contains(":1234:>>", StringComparison.Ordinal))
        {
            setTableLoaded(sensor, true);
        }
    }

    public string getMYstring() => yString(TDM);

    public string getSYstring() => yString(TDS);

    public string getMRstring() => TDM.getRdisp();

    public string getSRstring() => TDS.getRdisp();

    public float getMR() => TDM.Rval;

    public float getSR() => TDS.Rval;

    public int getMBatt() => TDM.batterylevel;

    public int getSBatt() => TDS.batterylevel;

    public bool getLaserHitM() => TDM.laserhit;

    public bool getLaserHitS() => TDS.laserhit;

    public bool checkLaserOverflow() => TDM.laserOverflow || TDS.laserOverflow;

    public bool checkCharging() => TDM.charging || TDS.charging;

    public bool checkBatteryWarningM() => TDM.batterywarning;

    public bool checkBatteryWarningS() => TDS.batterywarning;

    /// <summary>The per-frame check: an unanswered command is sent again; the fifth time-out stops the loop and restarts it ten seconds later.</summary>
    private void checkReplyTimeout()
    {
        if (comState is not (2 or 3) || Scene.Clock.Timestamp <= timeout)
        {
            return;
        }

        TDM.waitingforresponse = false;
        TDS.waitingforresponse = false;
        if (comState == 2)
        {
            var counted = timeoutcounter;
            timeoutcounter++;
            if (counted >= 4)
            {
                stopSensorLoop();
                timeoutcounter = 0;
                StartTask(restartSensorLoop());
            }
            else if (sensorLoopstate == 1)
            {
                sensorLoopstate = 10;
            }
            else if (sensorLoopstate > 1)
            {
                sensorLoopstate--;
            }
        }

        sendNextMessage();
    }

    private void armTimeout() => timeout = Scene.Clock.TimestampAfter(REPLY_TIMEOUT_SECONDS);

    private void laserHitChanged()
    {
        OnLaserHitChanged?.Invoke();
        if ((!TDS.laserhit || !TDM.laserhit || checkLaserOverflow()) && sampling >= 1)
        {
            sampling = 0;
            OnSamplingStop?.Invoke(false);
        }
    }

    private void batteryCheck()
    {
        if (TDS.batterylevel < 1 || TDM.batterylevel < 1)
        {
            return;
        }

        OnBattery?.Invoke();
        if (TDS.batterylevel < LOW_BATTERY_LEVEL || TDM.batterylevel < LOW_BATTERY_LEVEL || TDS.batterywarning || TDM.batterywarning)
        {
            batteryFilter++;
            if (batteryFilter >= 3 && OnLowBattery is not null)
            {
                OnLowBattery();
                batteryFilter = 0;
            }
        }
        else
        {
            batteryFilter = 0;
        }
    }

    private string yString(OrvantaSensor sensor)
    {
        var text = sensor.getYdisp(Inch);
        return text is "NaN" or "0" ? "-----" : text;
    }
}

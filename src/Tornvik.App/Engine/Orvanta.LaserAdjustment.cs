using Tornvik.Sensors;

namespace Tornvik.Engine;

// Sets both lasers' power so that the receiving detector's sum lands in a window around 1920: a
// command sequence that prepares both sensors, then a search per laser with a step estimate,
// range switches, a widening window and a call limit.
public sealed partial class Orvanta
{
    /// <summary>The detector sum the search aims at.</summary>
    public const int ADJUST_TARGET_SUM = 1920;

    /// <summary>Requests of one sensor's calibration table before the adjustment fails without it.</summary>
    public const int MAX_TABLE_READS = 4;

    // Whether each sensor's table loaded in this adjustment, kept per sensor: a reply of one
    // sensor never stands for the other's table.
    private bool tableLoadedM;
    private bool tableLoadedS;

    private int tableReads;

    /// <summary>Whether the sensor's calibration table loaded in the latest adjustment.</summary>
    public bool calibrationTableLoaded(OrvantaSensor sensor) => sensor == TDM ? tableLoadedM : tableLoadedS;

    /// <summary>Starts the adjustment when the engine is idle; its first command sets <c>TDM</c>'s 50k value to full.</summary>
    public bool startLaserAdjustment()
    {
        if (comState != 0)
        {
            return false;
        }

        comState = 1;
        adjustloopstate = 0;
        preparePhase();
        TDM.SetPotValue50k(255);
        return true;
    }

    /// <summary>Stops a running adjustment: both lasers off, <see cref="OnLaserAdjusted"/> (false).</summary>
    public bool stopLaserAdjustment()
    {
        if (comState != 1)
        {
            return false;
        }

        comState = 0;
        TDM.setLaserOff();
        TDS.setLaserOff();
        OnLaserAdjusted?.Invoke(false);
        return true;
    }

    /// <summary>One step of the adjustment sequence per reply; 1 to go on, 0 when it has ended.</summary>
    public int AdjustLasersLoop()
    {
        switch (adjustloopstate)
        {
            case 0:
                TDM.SetPotValue10k(99);
                adjustloopstate = 1;
                return 1;
            case 1:
                TDS.SetPotValue50k(255);
                adjustloopstate = 2;
                return 1;
            case 2:
                TDS.SetPotValue10k(99);
                adjustloopstate = 3;
                return 1;
            case 3:
                TDS.setLaserOn();
                adjustloopstate = 4;
                return 1;
            case 4:
                TDM.setLaserOff();
                adjustloopstate = 5;
                return 1;
            case 5:
                readTable(TDM);
                adjustloopstate = 6;
                return 1;
            case 6:
                switch (checkTable(TDM))
                {
                    case TableState.Asked:
                        return 1;
                    case TableState.NotLoaded:
                        return adjustmentFailed();
                }

                readTable(TDS);
                adjustloopstate = 7;
                return 1;
            case 7:
                switch (checkTable(TDS))
                {
                    case TableState.Asked:
                        return 1;
                    case TableState.NotLoaded:
                        return adjustmentFailed();
                }

                switch (AdjustLaser(1))
                {
                    case 1:
                        TDM.setLaserOn();
                        adjustloopstate = 8;
                        return 1;
                    case -1:
                        return adjustmentFailed();
                    default:
                        return 1;
                }

            case 8:
                TDS.setLaserOff();
                preparePhase();
                adjustloopstate = 9;
                return 1;
            case 9:
                switch (AdjustLaser(2))
                {
                    case 1:
                        adjustloopstate = 10;
                        return 0;
                    case -1:
                        return adjustmentFailed();
                    default:
                        return 1;
                }

            default:
                return adjustmentFailed();
        }
    }

    private enum TableState
    {
        Loaded,
        Asked,
        NotLoaded,
    }

    /// <summary>Asks a sensor for its calibration table; its reply must load it.</summary>
    private void readTable(OrvantaSensor sensor)
    {
        setTableLoaded(sensor, false);
        tableReads = 1;
        sensor.readLinTable();
    }

    /// <summary>
    /// A table reply that was lost or did not load (a link time-out, a damaged reply) is asked for
    /// again, a few times. A table that still has not loaded fails the adjustment: without it the
    /// sensor converts every reading to 0 mm, and a misaligned machine would measure as aligned.
    /// </summary>
    private TableState checkTable(OrvantaSensor sensor)
    {
        if (sensor == TDM ? tableLoadedM : tableLoadedS)
        {
            return TableState.Loaded;
        }

        if (tableReads >= MAX_TABLE_READS)
        {
            return TableState.NotLoaded;
        }

        tableReads++;
        sensor.readLinTable();
        return TableState.Asked;
    }

    private void setTableLoaded(OrvantaSensor sensor, bool loaded)
    {
        if (sensor == TDM)
        {
            tableLoadedM = loaded;
        }
        else
        {
            tableLoadedS = loaded;
        }
    }

    /// <summary>
    /// One step of the search for one laser: <paramref name="iEnhet"/> 1 adjusts <c>TDS</c>'s laser
    /// against <c>TDM</c>'s detector, 2 the reverse. 1 when the sum is in the window, -1 past the
    /// call limit, 0 otherwise (one command sent).
    /// </summary>
    public int AdjustLaser(int iEnhet)
    {
        var receiver = iEnhet == 1 ? TDM : TDS;
        var adjusted = iEnhet == 1 ? TDS : TDM;

        var calls = adjustmethodtimeout;
        adjustmethodtimeout++;
        if (calls > 100)
        {
            return -1;
        }

        if (adjustmethodstate == 3)
        {
            adjustmethodstate = 0;
            iX1 = receiver.iX1;
            iX2 = receiver.iX2;
            var s = iX1 + iX2;
            if (adjustCount > 4)
            {
                step = Math.Max(stepbackup, quotientToInt((s - iSum) / iAdjust));
            }

            iSum = s;
            if (lowerAdjustLimit < iSum && iSum < upperAdjustLimit)
            {
                adjusted.laseradjusted = true;
                return 1;
            }

            iDiff = ADJUST_TARGET_SUM - iSum;
            var q = step == 0 ? 0 : iDiff / step;
            iAdjust = q == 0 ? 1 : q;
        }

        if (adjustmethodstate == 2)
        {
            adjustmethodstate = 3;
            receiver.measureY();
            return 0;
        }

        if (adjustmethodstate == 0)
        {
            adjustmethodstate = 1;
            var n = adjustmethodtimeout;
            if (n > 60)
            {
                setAdjustWindow(1500, 2400);
                iAdjust = signOf(iAdjust);
            }
            else if (n > 40)
            {
                setAdjustWindow(1650, 2250);
                iAdjust = signOf(iAdjust);
            }
            else
            {
                setAdjustWindow(1820, 2020);
                if (n > 20)
                {
                    iAdjust = signOf(iAdjust);
                }
            }

            if (iSum > 6000)
            {
                iSetting >>= 1;
            }
            else
            {
                iSetting += (int)iAdjust;
                adjustCount++;
            }

            if (iSetting >= 256)
            {
                adjustCount = 0;
                step = stepbackup;
                if (tenKvalue == 99)
                {
                    iSetting = 255;
                }
                else
                {
                    iSetting = 230;
                    tenKvalue = 99;
                    adjusted.SetPotValue10k(99);
                    return 0;
                }
            }
            else if (iSetting < 0)
            {
                iSetting = 0;
                adjustCount = 0;
                tenKvalue = 0;
                step = stepbackup;
                adjusted.SetPotValue10k(0);
                return 0;
            }
        }

        if (adjustmethodstate == 1)
        {
            adjustmethodstate = 2;
            adjusted.SetPotValue50k(iSetting);
            return 0;
        }

        return 0;
    }

    /// <summary>Fresh search values for a phase, with the step and first setting estimated from the sensor distance.</summary>
    private void preparePhase()
    {
        adjustmethodtimeout = 0;
        adjustmethodstate = 0;
        iX1 = 0;
        iX2 = 0;
        iSum = 0;
        iAdjust = 0;
        adjustCount = 0;
        tenKvalue = 70;

        // A distance that was never entered counts as 0 mm for the step estimate.
        var d = float.IsNaN(s2mCalc) ? 0 : truncateToInt(s2mCalc);
        stepbackup = step = ((900 - d) / 60) + 30;

        double a, b;
        if (s2mCalc < 200f)
        {
            a = 0.6615;
            b = -9.8077;
        }
        else if (s2mCalc < 450f)
        {
            a = 0.272;
            b = 68.1;
        }
        else
        {
            a = 0.1075;
            b = 142.125;
        }

        // Without a distance the first setting is the far-distance line's value at 0 mm.
        var setting = (a * (float.IsNaN(s2mCalc) ? 0.0 : s2mCalc)) + b;
        iSetting = truncateToInt(setting);
    }

    private int adjustmentFailed()
    {
        OnLaserAdjusted?.Invoke(false);
        return 0;
    }

    private void setAdjustWindow(int lower, int upper)
    {
        lowerAdjustLimit = lower;
        upperAdjustLimit = upper;
    }

    private static float signOf(float value) => value < 0 ? -1 : 1;

    /// <summary>Integer part of a quotient; an infinite or undefined quotient counts as the smallest integer.</summary>
    private static int quotientToInt(float q) => float.IsFinite(q) ? truncateToInt(q) : int.MinValue;

    /// <summary>Integer part toward zero, held to the integer range.</summary>
    private static int truncateToInt(double value) =>
        double.IsNaN(value) ? 0
        : value >= int.MaxValue ? int.MaxValue
        : value <= int.MinValue ? int.MinValue
        : (int)value;
}

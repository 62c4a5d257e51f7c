/*
 * Searches for the laser power at which the receiver's two electrodes sum to about 1920, sending
 * real commands to the simulated firmware. The loop is a state machine: 0 chooses a setting, 1
 * sends it, 2 reads the electrodes and 3 judges the sum. State 3 falls through to 0 and 1 in the
 * same pass, while a reading ends its pass. It returns 1 with the sum on success, or -1 with the
 * last sum when the passes run out.
 */
using Tornvik.Simulation.Firmware;
using static Tornvik.Simulation.Tests.Firmware.KitFixture;

namespace Tornvik.Simulation.Tests.Firmware;

/// <summary>
/// The application's search for one laser's power against the other sensor's detector, written
/// out from its description, run against the firmware command by command.
/// </summary>
internal static class AdjustmentSearch
{
    public static (int Result, int Sum) Run(SensorFirmware laser, SensorFirmware receiver, double s2m)
    {
        // As the adjustment sequence leaves them: both 10k at 99, the adjusted laser on.
        Send(laser, "S(Laser.POW[00,ff])");
        // The value is hexadecimal: 63 is 99.
        Send(laser, "S(Laser.POW[01,63])");
        Send(laser, "S(Laser.On)");
        Send(receiver, "S(Laser.Off)");

        int calls = 0, state = 0, iSum = 0, adjustCount = 0, tenK = 70, lower = 0, upper = 0;
        float iAdjust = 0;
        var d = (int)s2m;
        // Integer division: a distance of 300 gives 600 / 60 + 30 = 40.
        int stepBackup = ((900 - d) / 60) + 30, step = stepBackup;
        var (a, b) = s2m < 200 ? (0.6615, -9.8077) : s2m < 450 ? (0.272, 68.1) : (0.1075, 142.125);
        // At 300 the middle line gives 0.272 * 300 + 68.1 = 149.7, cut to 149. The first
        // adjustment is 0, so this is the first setting sent.
        var setting = (int)((a * s2m) + b);
        int lastSum = 0;

        while (true)
        {
            var c = calls++;
            // Passes 0 to 100 may run; the next one gives up.
            if (c > 100)
            {
                return (-1, lastSum);
            }

            if (state == 3)
            {
                state = 0;
                var s = lastSum;
                if (adjustCount > 4)
                {
                    // After more than four adjustments, the step is measured as the change in sum
                    // per unit of setting, but never below the distance-based one.
                    var q = (s - iSum) / iAdjust;
                    step = Math.Max(stepBackup, float.IsInfinity(q) ? int.MinValue : (int)q);
                }

                iSum = s;
                if (lower < iSum && iSum < upper)
                {
                    return (1, iSum);
                }

                // A sum of 1000 with step 40 gives 920 / 40 = 23. A gap smaller than the step
                // divides to 0 and becomes 1, so the search still moves.
                var diffQ = step == 0 ? 0 : (1920 - iSum) / step;
                iAdjust = diffQ == 0 ? 1 : diffQ;
            }
            else if (state == 2)
            {
                state = 3;
                var (x1, x2) = ReplyDecoder.Electrodes(Send(receiver, "G(Y.RAW)"));
                lastSum = x1 + x2;
                continue;
            }

            if (state == 0)
            {
                state = 1;
                var n = calls;
                (lower, upper) = n > 60 ? (1500, 2400) : n > 40 ? (1650, 2250) : (1820, 2020);
                // After 20 passes only the sign is kept, so the setting moves by single units; the
                // accepted window widens after 40 and 60.
                if (n > 20)
                {
                    iAdjust = iAdjust < 0 ? -1 : 1;
                }

                if (iSum > 6000)
                {
                    setting >>= 1;
                }
                else
                {
                    setting += (int)iAdjust;
                    adjustCount++;
                }

                if (setting >= 256)
                {
                    adjustCount = 0;
                    step = stepBackup;
                    if (tenK != 99)
                    {
                        // State is already 1, so the next pass sends 230 without adjusting it
                        // again.
                        setting = 230;
                        tenK = 99;
                        Send(laser, "S(Laser.POW[01,63])");
                        continue;
                    }

                    setting = 255;
                }
                else if (setting < 0)
                {
                    setting = 0;
                    adjustCount = 0;
                    tenK = 0;
                    step = stepBackup;
                    Send(laser, "S(Laser.POW[01,00])");
                    continue;
                }
            }

            if (state == 1)
            {
                state = 2;
                // Two hex digits suffice, since the setting was held to 0 to 255 above: 149 is
                // sent as 95.
                Send(laser, "S(Laser.POW[00," + setting.ToString("x2") + "])");
            }
        }
    }
}

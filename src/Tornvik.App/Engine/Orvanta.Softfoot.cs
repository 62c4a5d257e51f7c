using Tornvik.Sensors;

namespace Tornvik.Engine;

// The soft-foot check: one foot at a time, the spread between the highest and lowest levels that
// held for four consecutive samples of the sensors' relative movement.
public sealed partial class Orvanta
{
    /// <summary>Samples in the soft-foot window.</summary>
    private const int SoftfootWindow = 4;

    /// <summary>Starts measuring <paramref name="foot"/> (1 to 4): the live readings read zero from here.</summary>
    public void startSoftfootMeasure(int foot)
    {
        TDS.setYoffset();
        TDM.setYoffset();
        Array.Fill(unsortedvector, float.NaN);
        activefoot = foot;
        softmax = 0;
        softmin = 10000;
    }

    /// <summary>Ends the running foot; its value stays.</summary>
    public void stopSoftfootMeasure()
    {
        activefoot = 0;
        TDS.clearYoffset();
        TDM.clearYoffset();
    }

    /// <summary>Forgets all four values.</summary>
    public void resetSoftfootMeasure()
    {
        activefoot = 0;
        softfoot1value = float.NaN;
        softfoot2value = float.NaN;
        softfoot3value = float.NaN;
        softfoot4value = float.NaN;
        softmax = 0;
        softmin = 10000;
    }

    public string getSoftfoot1String() => softfootString(softfoot1value);

    public string getSoftfoot2String() => softfootString(softfoot2value);

    public string getSoftfoot3String() => softfootString(softfoot3value);

    public string getSoftfoot4String() => softfootString(softfoot4value);

    /// <summary>The smallest entry by a scan from the first that takes only strictly smaller ones; NaN when empty.</summary>
    public static float getLowestOutOf(float[] vect)
    {
        if (vect is null || vect.Length == 0)
        {
            return float.NaN;
        }

        var lowest = vect[0];
        for (var i = 1; i < vect.Length; i++)
        {
            if (vect[i] < lowest)
            {
                lowest = vect[i];
            }
        }

        return lowest;
    }

    /// <summary>The largest entry by a scan from the first that takes only strictly larger ones; NaN when empty.</summary>
    public static float getHighestOutOf(float[] vect)
    {
        if (vect is null || vect.Length == 0)
        {
            return float.NaN;
        }

        var highest = vect[0];
        for (var i = 1; i < vect.Length; i++)
        {
            if (vect[i] > highest)
            {
                highest = vect[i];
            }
        }

        return highest;
    }

    /// <summary>One step per fresh stationary-sensor Y reading while a foot is measured.</summary>
    private void softfootStep()
    {
        var s = TDS.getAverageYraw(SoftfootWindow);
        var m = TDM.getAverageYraw(SoftfootWindow);
        var d = (s - SYSoftfootoffset) - (m - MYSoftfootoffset);
        var x = (f2fDisp * (d + d)) / s2mDisp;

        Array.Copy(unsortedvector, 0, unsortedvector, 1, unsortedvector.Length - 1);
        unsortedvector[0] = x;

        if (float.IsNaN(unsortedvector[^1]))
        {
            MYSoftfootoffset = TDM.getAverageYraw(SoftfootWindow);
            SYSoftfootoffset = TDS.getAverageYraw(SoftfootWindow);
            return;
        }

        var lo = getLowestOutOf(unsortedvector);
        if (lo > softmax)
        {
            softmax = lo;
        }
        else
        {
            var hi = getHighestOutOf(unsortedvector);
            if (hi < softmin)
            {
                softmin = hi;
            }
        }

        var value = softmax >= softmin ? softmax - softmin : 0;
        switch (activefoot)
        {
            case 1: softfoot1value = value; break;
            case 2: softfoot2value = value; break;
            case 3: softfoot3value = value; break;
            case 4: softfoot4value = value; break;
        }
    }

    // The check's screen asks for the active foot's text every frame; it is written again only
    // when the value, the unit or the pattern changed, so that a steady frame allocates nothing.
    private (float Value, bool Inch, string Pattern, string Text)? _softfootText;

    private string softfootString(float value)
    {
        // Bit for bit, so that -0 and 0 stay apart and a NaN matches itself.
        if (_softfootText is { } last && BitConverter.SingleToInt32Bits(last.Value) == BitConverter.SingleToInt32Bits(value) && last.Inch == Inch && last.Pattern == shimformat)
        {
            return last.Text;
        }

        var v = Inch ? (value * 1000f) / 25.4f : value;
        var text = float.IsNaN(v) ? "-----" : NumberPattern.FormatInvariant(v, shimformat);
        _softfootText = (value, Inch, shimformat, text);
        return text;
    }
}

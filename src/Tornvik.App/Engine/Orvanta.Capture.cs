namespace Tornvik.Engine;

// Readings at 9, 12 and 3 o'clock: each point averages both sensors' newest samples once the
// stationary sensor has delivered the requested number of fresh Y readings.
public sealed partial class Orvanta
{
    /// <summary>Starts a capture of <paramref name="samples"/> stationary-sensor Y readings; refused while one runs or without both hits.</summary>
    public bool startPointCapture(int samples)
    {
        // A negative count would never complete; it is refused like a running capture.
        if (sampling > 0 || samples < 0)
        {
            return false;
        }

        if (!TDM.laserhit || !TDS.laserhit || checkLaserOverflow())
        {
            return false;
        }

        sampling = samples;
        noOfSamples = samples;
        movableSamplesDue = samples;
        startFreeAngle();
        return true;
    }

    /// <summary>
    /// Movable-sensor Y readings the running capture still needs. The point averages the latest
    /// readings of both sensors, so a movable reading lost in a cycle would otherwise bring in one
    /// from before the capture, taken perhaps before the shafts were turned to this position.
    /// </summary>
    private int movableSamplesDue;

    /// <summary>One movable-sensor Y reading of the running capture.</summary>
    private void countMovableSample()
    {
        if (sampling > 0 && movableSamplesDue > 0)
        {
            movableSamplesDue--;
        }
    }

    /// <summary>Clears the three points and the live zero for a new measurement.</summary>
    public bool remeasure()
    {
        nextMeasPoint = 0;
        lastSweep = null;
        foreach (var p in Measurepoints)
        {
            p.reset();
        }

        TDM.clearYoffset();
        TDS.clearYoffset();
        return true;
    }

    /// <summary>The angle of the next position: -90, 0, 90, or 180 once all three are taken.</summary>
    public int getNextMeasPoint() => nextMeasPoint switch
    {
        0 => -90,
        1 => 0,
        2 => 90,
        _ => 180,
    };

    /// <summary>Builds a point from the sensors' current samples; called after <see cref="nextMeasPoint"/> was advanced.</summary>
    public HSAMeasurepoint capturePointNow()
    {
        var point = new HSAMeasurepoint
        {
            MY = TDM.getAverageYraw(noOfSamples),
            SY = TDS.getAverageYraw(noOfSamples),
        };
        switch (nextMeasPoint)
        {
            case 1:
                point.MR = point.SR = -90;
                TDM.setYoffset();
                TDS.setYoffset();
                break;
            case 2:
                // A movable sensor hanging upside down at 12 o'clock reads the top from below.
                point.MR = point.SR = TDM.Rval > 90 || TDM.Rval < -90 ? 180 : 0;
                break;
            case 3:
                point.MR = point.SR = 90;
                break;
        }

        if (freeAngles)
        {
            point.MR = point.SR = freeAngleOfCapture();
        }

        return point;
    }

    /// <summary>One stationary-sensor Y reading of the running capture.</summary>
    private void countSample()
    {
        if (sampling <= 0)
        {
            return;
        }

        if (sampling > 1)
        {
            sampling--;
            return;
        }

        // The last stationary reading is in, but the movable sensor missed some: wait for its
        // fresh ones, a stationary reading at a time (the newest readings count on both sides).
        if (movableSamplesDue > 0)
        {
            return;
        }

        sampling = 0;

        if (nextMeasPoint <= 2)
        {
            var slot = nextMeasPoint;
            nextMeasPoint++;
            Measurepoints[slot] = capturePointNow();
        }

        OnSamplingStop?.Invoke(true);
    }
}

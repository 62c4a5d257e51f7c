using Tornvik.Engine;
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Measurement;

/// <summary>The four distances typed into the engine, as a technician types them before the laser adjustment and the readings.</summary>
public static class DistanceEntry
{
    /// <summary>Enters <paramref name="distances"/> (millimetres) in the display unit: millimetres, or inches with <paramref name="inch"/>.</summary>
    public static void Enter(Orvanta engine, RigDistances distances, bool inch)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // The unit first: the engine reads what is entered in the unit it is in.
        engine.inch = inch;
        var scale = inch ? 25.4 : 1.0;
        engine.s2m = (float)(distances.SensorToSensor / scale);
        engine.c2m = (float)(distances.CouplingToSensor / scale);
        engine.m2f = (float)(distances.SensorToFrontFoot / scale);
        engine.f2f = (float)(distances.FrontToRearFoot / scale);
    }
}

namespace Tornvik.Engine.Methods;

/// <summary>How the readings of a measurement are taken.</summary>
public enum MeasurementMethod
{
    /// <summary>Three readings at 9, 12 and 3 o'clock: half a turn of the shafts.</summary>
    Clock,

    /// <summary>Three readings at any angles at least 20° apart, where the shafts cannot turn half a turn.</summary>
    Free,

    /// <summary>Every reading pair while the shafts are turned slowly through the arc they allow, fitted by least squares.</summary>
    Sweep,
}

namespace Tornvik.Simulation.Measurement;

/// <summary>How the frames of a measurement follow one another: what lets time pass before the next one.</summary>
public interface IMeasurementPacing
{
    /// <summary>Lets the time of one frame pass, or less when the link has something due sooner; the frame runs after it.</summary>
    void AwaitFrame();
}

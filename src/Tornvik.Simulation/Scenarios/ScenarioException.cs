namespace Tornvik.Simulation.Scenarios;

/// <summary>
/// A scenario file that cannot be used. The message names the file, the field and the problem,
/// and is meant to be shown to the user as it is.
/// </summary>
public sealed class ScenarioException : Exception
{
    public ScenarioException()
        : this("scenario", "(file)", "cannot be read")
    {
    }

    public ScenarioException(string message)
        : this("scenario", "(file)", message)
    {
    }

    public ScenarioException(string message, Exception innerException)
        : base(message, innerException)
    {
        Source = "scenario";
        Field = "(file)";
        Problem = message;
    }

    public ScenarioException(string source, string field, string problem, Exception? innerException = null)
        : base($"{source}: {field}: {problem}", innerException)
    {
        Source = source;
        Field = field;
        Problem = problem;
    }

    /// <summary>The field's path in the file, such as "rig.distances.s2m" or "faults.sensorLost[0].at".</summary>
    public string Field { get; }

    public string Problem { get; }
}

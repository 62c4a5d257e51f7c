namespace Tornvik.Link;

/// <summary>A link service that can say, in a technician's words, why a sensor's link does not work.</summary>
public interface ILinkDiagnosis
{
    /// <summary>Counts changes of what <see cref="SensorProblem"/> says, so that a screen can follow it cheaply every frame.</summary>
    int ProblemVersion { get; }

    /// <summary>
    /// One sentence on what is wrong with the link of the sensor on <paramref name="socket"/>
    /// ("The stationary sensor's link 127.0.0.1:5000 refuses the connection"), or null while it
    /// works or nothing is known against it.
    /// </summary>
    string? SensorProblem(int socket);
}

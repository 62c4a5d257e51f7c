namespace Tornvik.Link;

/// <summary>
/// The data source of the simulated service, provided by the host's scene object: the current
/// Y and R values of the stationary (S) and the movable (M) simulated sensor.
/// </summary>
public interface IDataSimulator
{
    float getSy();

    float getSr();

    float getMy();

    float getMr();
}

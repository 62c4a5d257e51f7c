using Tornvik.Link;
using Tornvik.Platform.Scenes;

namespace Tornvik.TestSupport;

/// <summary>
/// A scene component that runs the simulated service's tasks and serves it fixed Y and R values,
/// recording each read in order ("Sy", "Sr", "My", "Mr").
/// </summary>
public sealed class FakeDataSimulator : Component, IDataSimulator
{
    public float Sy { get; set; }

    public float Sr { get; set; }

    public float My { get; set; }

    public float Mr { get; set; }

    public List<string> Reads { get; } = [];

    public float getSy() => Read("Sy", Sy);

    public float getSr() => Read("Sr", Sr);

    public float getMy() => Read("My", My);

    public float getMr() => Read("Mr", Mr);

    private float Read(string what, float value)
    {
        Reads.Add(what);
        return value;
    }
}

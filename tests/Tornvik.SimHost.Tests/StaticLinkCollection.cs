namespace Tornvik.SimHost.Tests;

/// <summary>
/// Tests that run the engine in this process, on the process-wide link facade, run here one at a
/// time; the rest (each on ports of its own) run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class StaticLinkCollection
{
    public const string Name = "Static link";
}

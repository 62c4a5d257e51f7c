namespace Tornvik.App.Tests.Link;

/// <summary>
/// Tests that touch the process-wide link state (the facade's service, its receivers, the
/// simulated service's shared queue) or the process culture run here, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticLinkCollection
{
    public const string Name = "Static link";
}

namespace Tornvik.Desktop.Tests;

/// <summary>Tests that install a link service on the process-wide facade or build an engine run here, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticLinkCollection
{
    public const string Name = "Static link";
}

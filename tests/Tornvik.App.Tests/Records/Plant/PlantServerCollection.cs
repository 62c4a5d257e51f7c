using Tornvik.TestSupport.Plant;

namespace Tornvik.App.Tests.Records.Plant;

/// <summary>The one cluster of this test run, shared by the plant-records test classes.</summary>
[CollectionDefinition(Name)]
public sealed class PlantServerCollection : ICollectionFixture<PlantServer>
{
    public const string Name = "Plant server";
}

using Tornvik.Records;
using Tornvik.Records.Plant;

namespace Tornvik.App.Tests.Records.Plant;

[Collection(PlantServerCollection.Name)]
public sealed class PlantStoreTests(PlantServer server)
{
    [Fact]
    public void Jobs_sent_from_a_laptop_arrive_whole_and_the_laptop_is_in_sync()
    {
        Environment.SetEnvironmentVariable("PGPASSWORD", PlantServer.AdminPassword);
        var address = server.Address(server.NewDatabase());
        using var laptop = new Laptop("LAPTOP-A");
        var ids = laptop.Measure(3);
        Assert.True(laptop.Store.AddAsLeft(ids[0], RecordSamples.Result(0.1f, Tornvik.Tolerances.AppliedTolerance.Standard(false))));

        var result = laptop.Sync(address).Run();

        Assert.Null(result.Problem);
        Assert.Equal((3, 0L), (result.Sent, result.Waiting));
        using var plant = RecordStore.OpenServer(address, laptop.Time, laptop.Log).Store!;
        foreach (var id in ids)
        {
            var here = laptop.Store.ReadJob(id)!;
            var there = plant.ReadJob(here.Uid)!;
            Assert.Equal(Comparable(here), Comparable(there));
            Assert.Equal("LAPTOP-A", there.Computer);
        }
    }

    // Everything but the row ids, which are each store's own.
    private static JobRecord Comparable(JobRecord j) => j with { Id = 0, MachineId = 0 };
}

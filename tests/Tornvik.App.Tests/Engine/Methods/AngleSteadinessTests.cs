/*
 * Feeds timed shaft angles to a fresh AngleSteadiness and asks at the last time whether the shafts
 * stand still.
 */
using Tornvik.Engine.Methods;

namespace Tornvik.App.Tests.Engine.Methods;

public sealed class AngleSteadinessTests
{
    // (seconds, degrees) readings, then whether the shafts stand still at the last one.
    [Theory]
    [InlineData(new[] { 0.0, 0.5, 1.0 }, new[] { 10.0, 10.1, 10.15 }, true)]
    [InlineData(new[] { 0.0, 0.5, 1.0 }, new[] { 10.0, 10.3, 10.1 }, false)]
    [InlineData(new[] { 0.0, 0.5 }, new[] { 10.0, 10.0 }, false)]
    [InlineData(new[] { 0.0, 0.6, 1.2 }, new[] { 179.9, 179.95, -179.9 }, true)]
    [InlineData(new[] { 0.0, 1.2, 1.5, 2.0 }, new[] { 40.0, 12.0, 12.1, 12.0 }, false)]
    [InlineData(new[] { 0.0, 1.2, 1.5, 2.2 }, new[] { 40.0, 12.0, 12.1, 12.0 }, true)]
    public void Still_means_within_a_fifth_of_a_degree_over_a_second(double[] times, double[] angles, bool steady)
    {
        var s = new AngleSteadiness();
        for (var i = 0; i < times.Length; i++)
        {
            s.Add(times[i], angles[i]);
        }

        // 179.9 and -179.9 count as 0.2° apart. The last two rows differ in their end time: the
        // run at 12° is 0.8 s long at 2.0, and 1.0 s at 2.2.
        Assert.Equal(steady, s.IsSteady(times[^1]));
    }
}

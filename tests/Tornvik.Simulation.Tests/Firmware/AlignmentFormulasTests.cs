using static Tornvik.Simulation.Tests.Firmware.AlignmentFormulas;

namespace Tornvik.Simulation.Tests.Firmware;

public sealed class AlignmentFormulasTests
{
    // The oracle the firmware is judged by must itself be right: the worked example of the result screen.
    [Fact]
    public void Worked_example_gives_the_published_results()
    {
        var r = Compute(new Point(0, 0, -90), new Point(0.20f, -0.10f, 0), new Point(0.10f, 0.05f, 90), 400, 100, 150, 300);

        Assert.Equal(0.0716, r.VA * 100, 4);
        Assert.Equal(0.0841, r.VO, 4);
        Assert.Equal(0.0065, r.HA * 100, 4);
        Assert.Equal(0.0440, r.HO, 4);
        Assert.Equal(0.2632, r.F1V, 4);
        Assert.Equal(0.4780, r.F2V, 4);
        Assert.Equal(0.0603, r.F1H, 4);
        Assert.Equal(0.0798, r.F2H, 4);
    }
}

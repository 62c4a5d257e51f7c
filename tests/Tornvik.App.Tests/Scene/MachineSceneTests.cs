/*
 * Checks the 3D machine scene against the real set-up it depicts: distances, dimension lines, foot
 * numbering, shaft rotation, exaggerated misalignment, shim heights and camera views. Each test
 * builds its own scene, so a test may turn shafts or move the motor without affecting another.
 * Most tests read positions, change the scene through the machine object, then read the positions
 * again and compare. Along x the order is rear feet, front feet, motor sensor, coupling, pump
 * sensor; y is up, and negative z is the operator's side, at 3 o'clock.
 */
using System.Numerics;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;
using Tornvik.Presentation.CameraViews;
using Tornvik.SceneContent;
using Tornvik.TestSupport;
using Tornvik.Workflow;

namespace Tornvik.App.Tests.SceneContent;

public sealed class MachineSceneTests
{
    /// <summary>
    /// Scene units times this give millimetres; millimetres divided by it give scene units.
    /// </summary>
    private const float Mm = MachineScene.MillimetresPerUnit;

    /// <summary>
    /// The platform is returned with the machine because some tests must step frames, read the log
    /// or add a camera to the same scene.
    /// </summary>
    private static (TestPlatform Platform, MachineScene Machine) Build()
    {
        var p = new TestPlatform();
        var machine = MachineScene.Build(p.Scene);
        return (p, machine);
    }

    /// <summary>
    /// Throws with the missing name, so a renamed scene object fails the test by name and not as a
    /// null reference further on.
    /// </summary>
    private static SceneObject Named(SceneObject root, string name) =>
        root.FindDescendant(name) ?? throw new InvalidOperationException($"no {name}");

    // The housing's world centre: the sensor's rods stand under it.
    private static Vector3 SensorAt(MachineScene m, string sensor) => Named(m.Root, sensor + " housing").Position;

    [Fact]
    public void The_four_distances_in_the_scene_are_a_real_set_up_of_about_15_kW()
    {
        var (_, m) = Build();
        var tdm = SensorAt(m, "TDM");
        var tds = SensorAt(m, "TDS");
        var front = m.Foot(2).Position;
        var rear = m.Foot(1).Position;

        // Differences are taken in scene units and converted before comparing, to one decimal of a
        // millimetre. Foot 2 is the motor's front foot and foot 1 the rear one on the same side.
        Assert.Equal(244f, (tds.X - tdm.X) * Mm, 1);
        Assert.Equal(116f, (MachineScene.CouplingX - tdm.X) * Mm, 1);
        Assert.Equal(144f, (tdm.X - front.X) * Mm, 1);
        Assert.Equal(250f, (front.X - rear.X) * Mm, 1);
        // Both sensors stand on top of their shafts at 12 o'clock, the motor's shaft 160 mm above its feet.
        Assert.Equal(tdm.Y, tds.Y, 3);
        Assert.Equal(160f, (MachineScene.ShaftHeight - MachineScene.FootBase) * Mm, 1);
    }

    [Theory]
    [InlineData("S2M", MachineScene.MovableSensorX, MachineScene.StationarySensorX)]
    [InlineData("C2M", MachineScene.MovableSensorX, MachineScene.CouplingX)]
    [InlineData("M2F", MachineScene.FrontFootX, MachineScene.MovableSensorX)]
    [InlineData("F2F", MachineScene.RearFootX, MachineScene.FrontFootX)]
    public void Each_dimension_line_runs_between_the_two_points_its_distance_measures(string distance, float from, float to)
    {
        // The extension lines are sorted by x, so each data row has to give its smaller x first.
        // LineStart is local to its object and must be transformed before it can be compared with
        // the world positions in the data.
        var (_, m) = Build();
        var dimension = m.Dimensions[distance];
        var extensions = dimension.GetComponentsInChildren<MeshRenderer>()
            .Where(r => r.Name == "Extension line")
            .Select(r => r.SceneObject.TransformPoint(r.LineStart).X)
            .Order()
            .ToArray();
        var arrows = dimension.GetComponentsInChildren<MeshRenderer>().Count(r => r.Name == "Arrowhead");

        Assert.Equal([from, to], extensions, (a, b) => MathF.Abs(a - b) < 1e-4f);
        Assert.Equal(2, arrows);
        // Drawn in front of the machine or above it, never inside it.
        Assert.True(dimension.Position.Z <= 0f);
    }

    [Fact]
    public void Only_the_dimension_asked_for_is_shown()
    {
        var (_, m) = Build();
        // All dimensions start hidden, which is what lets the next check prove that exactly one
        // was switched on.
        Assert.All(m.Dimensions.Values, d => Assert.False(d.ActiveSelf));

        m.ShowDimension("M2F");

        Assert.Equal(["M2F"], m.Dimensions.Where(d => d.Value.ActiveSelf).Select(d => d.Key));
        m.ShowAllDimensions(true);
        Assert.All(m.Dimensions.Values, d => Assert.True(d.ActiveSelf));
    }

    public static TheoryData<int, Vector3, float> Stations => new()
    {
        // Foot, the soft-foot check's camera station, the x its target moves to.
        { 1, new Vector3(8f, 5f, -30f), 16f },
        { 2, new Vector3(35f, 5f, -25f), 20f },
        { 4, new Vector3(0f, 5f, 25f), 9f },
    };

    [Theory]
    [MemberData(nameof(Stations))]
    public void From_its_soft_foot_station_each_foot_is_the_nearest_one_in_the_picture(int foot, Vector3 station, float targetX)
    {
        var (p, m) = Build();
        var o = p.Scene.CreateObject("Camera");
        o.LocalPosition = station;
        // The rotation needs a direction, not a point, hence the target minus the station. The
        // target lies on the machine's centre plane, z = 0, at height 2.
        o.LocalRotation = Rotation.LookRotation(new Vector3(targetX, 2f, 0f) - station, Vector3.UnitY);
        var camera = o.AddComponent<Camera>();
        camera.FieldOfView = TornvikScene.FieldOfView;

        var (ndc, depth) = camera.WorldToViewport(m.Foot(foot).Position);
        var nearest = Enumerable.Range(1, 4).MinBy(f => Vector3.Distance(station, m.Foot(f).Position));

        // Depth is checked along with the picture coordinates, because a point behind the camera
        // can also project to values between -1 and 1.
        Assert.True(depth > 0f && MathF.Abs(ndc.X) < 1f && MathF.Abs(ndc.Y) < 1f, $"foot {foot} at {ndc}, depth {depth}");
        Assert.Equal(foot, nearest);
    }

    [Fact]
    public void The_feet_are_numbered_round_the_motor_from_the_operators_rear_foot()
    {
        var (_, m) = Build();
        var places = Enumerable.Range(1, 4).Select(f => m.Foot(f).Position).ToArray();

        // Feet 1 and 2 are on the operator's side, rear then front; 3 and 4 are on the far side,
        // front then rear. The numbers thus run round the motor, with 3 opposite 2 and 4 opposite
        // 1.
        Assert.True(places[0].Z < 0f && places[1].Z < 0f && places[2].Z > 0f && places[3].Z > 0f);
        Assert.True(places[0].X < places[1].X && places[2].X > places[3].X);
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Foot(5));
    }

    [Fact]
    public void Three_oclock_faces_the_operator_and_the_motors_shaft_follows_the_pumps()
    {
        var (p, m) = Build();
        var tdsAt12 = SensorAt(m, "TDS");

        m.TurnShaftsTo(90f);
        var tds = SensorAt(m, "TDS");
        var tdm = SensorAt(m, "TDM");

        Assert.True(tds.Z < -5f && MathF.Abs(tds.Y - MachineScene.ShaftHeight) < 0.01f, $"TDS at 3 o'clock is at {tds}");
        Assert.Equal(tds.Z, tdm.Z, 3);
        // The housing keeps its distance from the shaft axis: its height above the axis at 12
        // o'clock becomes the same distance towards the operator at 3 o'clock.
        Assert.Equal(tdsAt12.Y - MachineScene.ShaftHeight, -tds.Z, 3);

        // The user interface turns the shaft object itself; the motor's side follows within a frame.
        m.RotatingShaft.LocalRotation = Rotation.AngleAxis(-90f, Vector3.UnitX);
        // Setting the rotation directly bypasses TurnShaftsTo, so a frame must run before the
        // motor's sensor is read.
        p.Step();
        Assert.True(SensorAt(m, "TDM").Z > 5f, "9 o'clock is the far side");
        Assert.Empty(p.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void The_ghost_turns_like_the_shafts_and_starts_hidden()
    {
        var (_, m) = Build();
        Assert.False(m.RotatingGhost.ActiveSelf);

        // The ghost is turned on its own and the shafts through TurnShaftsTo; equal housing
        // positions show that both use the same sense of rotation and the same radius.
        m.RotatingGhost.LocalRotation = Rotation.AngleAxis(90f, Vector3.UnitX);
        m.TurnShaftsTo(90f);

        Assert.True(Vector3.Distance(Named(m.Root, "TDS ghost housing").Position, SensorAt(m, "TDS")) < 1e-3f);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]
    [InlineData(0f, 0.05f, 0f, 0f)]
    [InlineData(0f, 0f, -0.2f, 0f)]
    [InlineData(0f, 0f, 0f, 0.03f)]
    [InlineData(0.08f, -0.04f, 0.12f, 0.02f)]
    public void The_motor_moves_as_the_misalignment_says_times_the_exaggeration(float vo, float va, float ho, float ha)
    {
        var (_, m) = Build();
        var foot = m.Foot(1);
        // The resting positions must be read before the misalignment is shown, since the expected
        // values are displacements from them.
        var before = foot.Position;
        var hub = Named(m.Root, "Motor hub").Position;

        m.ShowMisalignment(vo, va, ho, ha);

        // At an axial distance L (mm, towards the motor) from the coupling the axis is off by
        // v = VO + VA·L/100 up and h = HO + HA·L/100 towards 3 o'clock (−z).
        var k = m.Exaggeration;
        // For the rear foot the lever is 116 + 144 + 250 = 510 mm. With VO 0.08 and VA -0.04 the
        // axis there is off by 0.08 - 0.04 · 5.1 = -0.124 mm, so the foot goes down although the
        // offset is upwards.
        var lever = (MachineScene.CouplingX - before.X) * Mm;
        var up = k * (vo + (va * lever / 100f)) / Mm;
        var towardsThree = k * (ho + (ha * lever / 100f)) / Mm;
        var moved = foot.Position - before;
        Assert.Equal(up, moved.Y, 1);
        // The sign flips because 3 o'clock lies towards negative z.
        Assert.Equal(-towardsThree, moved.Z, 1);
        // The hub is expected to rise by the offset alone, with no angle term, as the offset is
        // defined at the coupling.
        Assert.Equal(k * vo / Mm, Named(m.Root, "Motor hub").Position.Y - hub.Y, 2);

        m.ClearMisalignment();
        Assert.True(Vector3.Distance(before, foot.Position) < 1e-4f);
    }

    [Fact]
    public void A_shim_stack_shows_its_height_times_the_exaggeration_and_never_less_than_nothing()
    {
        var (_, m) = Build();
        var normal = m.ShimPack(2).LocalScale.Y;

        m.ShowShimStack(2, 0.5f);
        // The pack's vertical scale grows from its resting value by the exaggerated height in
        // scene units, while ShimStack reports the plain millimetres that were set.
        Assert.Equal(normal + (0.5f * m.Exaggeration / Mm), m.ShimPack(2).LocalScale.Y, 4);
        Assert.Equal(0.5f, m.ShimStack(2));
        Assert.Equal(normal, m.ShimPack(1).LocalScale.Y);

        m.ShowShimStack(2, -10f);
        // Adding -10 mm times the exaggeration to the resting scale must not turn the pack inside
        // out; a thin positive height has to remain.
        Assert.InRange(m.ShimPack(2).LocalScale.Y, 0.001f, 0.05f);
    }

    [Fact]
    public void The_camera_starts_in_the_start_screens_view_on_the_grey_background()
    {
        var p = new TestPlatform();
        var camera = TornvikScene.Build(p.Scene);
        MachineScene.Build(p.Scene);
        p.Step();

        Assert.Equal(DisplayScreen.defaultPosition, camera.SceneObject.Position);
        var toTarget = Vector3.Normalize(MachineScene.StartTargetPosition - camera.SceneObject.Position);
        // A dot product above 0.99999 allows the view direction to be off by about a quarter of a
        // degree.
        Assert.True(Vector3.Dot(toTarget, camera.SceneObject.Forward) > 0.99999f);
        Assert.Equal(SkyboxAdjuster.Background, camera.BackgroundColor);
        // The whole base plate is in the picture.
        foreach (var corner in new[] { new Vector3(-9f, 0f, -11f), new Vector3(69f, 0f, -11f), new Vector3(-9f, 0f, 11f), new Vector3(69f, 0f, 11f) })
        {
            // Checking the corners is enough: the picture's bounds are flat planes, so a rectangle
            // whose four corners are inside lies wholly inside.
            var (ndc, depth) = camera.WorldToViewport(corner);
            Assert.True(depth > 0f && MathF.Abs(ndc.X) < 1f && MathF.Abs(ndc.Y) < 1f, $"base plate corner {corner} at {ndc}");
        }
    }
}

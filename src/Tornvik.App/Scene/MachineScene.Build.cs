/*
 * Builds the solid parts of the machine set-up as a tree of scene objects under Root. Build is the
 * way in: it runs the builders one after another, since later ones hang parts on objects that
 * earlier ones stored, then puts the set-up in its starting pose. What must move on its own gets
 * an object of its own, such as the movable machine, the two shaft groups and the ghost, while
 * fixed parts sit straight in set-up coordinates. The shapes come from lathe profiles, extruded
 * outlines and primitives, and the Part helpers place them. UpdateShimPacks rescales the shim
 * packs from the stored shim values.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;

namespace Tornvik.SceneContent;

/// <summary>The building of the set-up's solids; see <see cref="MachineScene"/> for the coordinates.</summary>
public sealed partial class MachineScene
{
    // A lathe turns about y: these turn its axis along x or z.
    private static readonly Quaternion AlongX = Rotation.AngleAxis(-90f, Vector3.UnitZ);
    /// <summary>
    /// The sign picks which way a profile grows: -90 degrees about z takes +y to +x, +90 takes it
    /// to -x. The pump's hub needs this one, as it grows away from the coupling on the -x side of
    /// the shaft frame.
    /// </summary>
    private static readonly Quaternion AlongMinusX = Rotation.AngleAxis(90f, Vector3.UnitZ);
    /// <summary>
    /// Takes +y to +z, away from the operator; a profile that must point at the operator needs the
    /// opposite turn, as the cable gland has.
    /// </summary>
    private static readonly Quaternion AlongZ = Rotation.AngleAxis(90f, Vector3.UnitX);

    // An extrusion runs along z: these turn it along x or y.
    private static readonly Quaternion ExtrudeAlongX = Rotation.AngleAxis(90f, Vector3.UnitY);
    /// <summary>
    /// Takes +z to +y, so a hexagon drawn in the outline's plane lies flat, as a nut or bolt head
    /// on a level face does.
    /// </summary>
    private static readonly Quaternion ExtrudeUp = Rotation.AngleAxis(-90f, Vector3.UnitX);

    // The shaft frames are turned half round about y, so that a positive turn about their x axis
    // brings 12 o'clock towards the operator: 3 o'clock seen from the motor.
    private static readonly Quaternion ShaftFrame = Rotation.AngleAxis(180f, Vector3.UnitY);

    /// <summary>
    /// The base plate's top is y = 0, so this is both the pads' thickness and the height at which
    /// the shim packs start.
    /// </summary>
    private const float PadTop = 0.6f;
    /// <summary>
    /// The pack height with no shim change: exactly the space between the pad and the underside of
    /// the foot.
    /// </summary>
    private const float NormalPack = FootBase - PadTop;
    private const float MotorShaftRadius = 1.05f;
    private const float PumpShaftRadius = 0.8f;
    private const float HubRadius = 2.6f;
    /// <summary>
    /// The space between the two hub faces, split evenly about the coupling centre, which is x = 0
    /// in the shaft frames.
    /// </summary>
    private const float Gap = 0.5f;
    private const float SensorHeight = 6.2f;
    /// <summary>
    /// The two beams run 0.7 above and 0.7 below the housing's centre at 6.2, so they stay apart
    /// and inside the housing, which spans 4.4 to 8.0. Each sensor's laser height is the other
    /// one's detector height; change them together.
    /// </summary>
    private const float MovableLaserHeight = 6.9f;
    private const float StationaryLaserHeight = 5.5f;

    /// <summary>
    /// The motor's half of the turning parts. It hangs under MovableMachine and not under
    /// RotatingShaft, so that it takes on the motor's offset and tilt. Null until BuildShafts has
    /// run.
    /// </summary>
    private SceneObject _movableShafts = null!;

    /// <summary>Adds the set-up to <paramref name="scene"/>, in line, with the sensors at 12 o'clock and the ghost hidden.</summary>
    public static MachineScene Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // The order below matters: BuildShafts parents the motor's shafts to MovableMachine, which
        // BuildMotor creates, and BuildProjectionScreen reads Center, which BuildTargets creates.
        var m = new MachineScene(scene.CreateObject("Machine set-up"));
        m.BuildFoundation();
        m.BuildPump();
        m.BuildMotor();
        m.BuildShafts();
        m.BuildGhost();
        m.BuildArrows();
        m.BuildTargets();
        m.BuildDimensions();
        m.BuildProjectionScreen();
        // The pose is set last, when the feet, packs and shafts it concerns exist.
        m.ClearMisalignment();
        m.TurnShaftsTo(0f);
        return m;
    }

    /// <summary>
    /// Heights stack up from the bottom: the foundation fills -8 to -3, the base plate -3 to 0, and
    /// the pads 0 to PadTop. The shim packs stand on the motor pads and reach up to the feet.
    /// </summary>
    private void BuildFoundation()
    {
        var root = Root;
        Part(root, "Foundation", MeshShapes.BevelledBox(new Vector3(84f, 5f, 28f), 0.4f), new Vector3(30f, -5.5f, 0f), Palette3D.Concrete);
        Part(root, "Base plate", MeshShapes.BevelledBox(new Vector3(78f, 3f, 22f), 0.35f), new Vector3(30f, -1.5f, 0f), Palette3D.BasePlate);
        var pad = new Rgba(0.52f, 0.55f, 0.58f);
        foreach (var (x, z) in FootPlaces())
        {
            Part(root, "Motor pad", MeshShapes.BevelledBox(new Vector3(3.8f, PadTop, 3.6f), 0.08f), new Vector3(x, PadTop / 2f, z), pad);
        }

        Part(root, "Bearing frame pad", MeshShapes.BevelledBox(new Vector3(5.8f, PadTop, 7.8f), 0.08f), new Vector3(45.5f, PadTop / 2f, 0f), pad);
        Part(root, "Casing pad", MeshShapes.BevelledBox(new Vector3(6.2f, PadTop, 6.2f), 0.08f), new Vector3(57.75f, PadTop / 2f, 0f), pad);

        var nut = MeshShapes.Extrusion(MeshShapes.RegularPolygon(6, 0.85f), 0.75f, 0.08f);
        var washer = MeshShapes.Lathe([new(0f, 0f), new(1.15f, 0f), new(1.15f, 0.15f), new(0f, 0.15f)], 14);
        var stud = MeshShapes.Lathe([new(0f, 0f), new(0.4f, 0f), new(0.4f, 0.8f), new(0.3f, 0.9f), new(0f, 0.9f)], 8);
        foreach (var x in new[] { -5f, 14f, 33f, 52f, 66f })
        {
            foreach (var z in new[] { -9.6f, 9.6f })
            {
                var bolt = Root.Scene.CreateObject("Anchor bolt", root);
                bolt.LocalPosition = new Vector3(x, 0f, z);
                Part(bolt, "Washer", washer, Vector3.Zero, Palette3D.Steel);
                // An extrusion is centred on its depth, so the nut is raised by the washer's 0.15
                // plus half its own 0.75 to rest on the washer.
                Part(bolt, "Nut", nut, new Vector3(0f, 0.15f + 0.375f, 0f), Palette3D.DarkSteel, ExtrudeUp);
                Part(bolt, "Stud", stud, new Vector3(0f, 0.5f, 0f), Palette3D.Steel);
            }
        }

        for (var foot = 1; foot <= 4; foot++)
        {
            var (x, z) = FootPlace(foot);
            // The pack's origin is at its bottom, on the pad, so scaling its height in
            // UpdateShimPacks moves only the top. The packs belong to the root and not to the
            // motor, so they stay on their pads when the motor moves.
            var pack = Root.Scene.CreateObject($"Shim pack {foot}", root);
            pack.LocalPosition = new Vector3(x, PadTop, z);
            // Three layers of a third each make a pack exactly 1 unit high, with centres at 1/6,
            // 1/2 and 5/6. The pack's y scale is therefore its height in scene units. Alternating
            // shades keep the layers apart to the eye.
            for (var layer = 0; layer < 3; layer++)
            {
                var shade = layer % 2 == 0 ? Palette3D.Shim : new Rgba(0.74f, 0.76f, 0.78f);
                Part(pack, "Shim", PrimitiveShape.Box, new Vector3(0f, (layer + 0.5f) / 3f, 0f), new Vector3(3.5f, 1f / 3f, 3.3f), shade);
            }

            _shimPacks[foot - 1] = pack;
        }
    }

    /// <summary>
    /// The parts meet end to end along x, so a change of one length moves those after it: the
    /// bearing frame runs from 41.5 to 53, the adapter to 55, the volute (5.5 deep, centred on
    /// 57.75) to 60.5, and the suction branch starts there.
    /// </summary>
    private void BuildPump()
    {
        var pump = Root.Scene.CreateObject("Stationary machine", Root);
        var red = Palette3D.PumpRed;
        Part(pump, "Bearing frame", MeshShapes.Lathe([new(0f, 0f), new(2.2f, 0f), new(2.2f, 0.8f), new(3.2f, 0.8f), new(3.2f, 10.4f), new(3.9f, 10.4f), new(3.9f, 11.5f), new(0f, 11.5f)], 36), new Vector3(41.5f, ShaftHeight, 0f), red, AlongX);
        Part(pump, "Bearing frame support", MeshShapes.BevelledBox(new Vector3(3.0f, 5.4f, 5.2f), 0.25f), new Vector3(45.5f, PadTop + 2.7f, 0f), red);
        Part(pump, "Bearing frame foot", MeshShapes.BevelledBox(new Vector3(5.2f, 0.8f, 7.4f), 0.15f), new Vector3(45.5f, PadTop + 0.4f, 0f), red);
        Part(pump, "Oil sight glass", PrimitiveShape.Cylinder, new Vector3(48f, ShaftHeight - 0.8f, -3.2f), new Vector3(1.1f, 0.3f, 1.1f), Palette3D.Glass, AlongZ);
        Part(pump, "Oil filler", MeshShapes.Extrusion(MeshShapes.RegularPolygon(6, 0.6f), 0.6f, 0.06f), new Vector3(48f, ShaftHeight + 3.4f, 0f), Palette3D.DarkSteel, ExtrudeUp);
        Part(pump, "Adapter", MeshShapes.Lathe([new(0f, 0f), new(3.9f, 0f), new(6.0f, 1.8f), new(6.0f, 2.0f), new(0f, 2.0f)], 36), new Vector3(53f, ShaftHeight, 0f), red, AlongX);

        // The volute: a spiral growing by a third over the turn, leaving upward on the far side.
        // Turned so that the outline's x runs away from the operator: the discharge is on the far side.
        var volute = VoluteOutline(inner: 5.0f, outer: 8.6f, nozzleTop: 8.2f);
        Part(pump, "Volute casing", MeshShapes.Extrusion(volute, 5.5f, 0.5f), new Vector3(57.75f, ShaftHeight, 0f), red, Rotation.AngleAxis(-90f, Vector3.UnitY));
        // The middle of the volute's nozzle, whose sides are at the inner and outer radii: (5.0 +
        // 8.6) / 2 = 6.8. Change it with those radii, or the discharge branch leaves the nozzle.
        const float nozzleZ = 6.8f;
        Part(pump, "Casing foot", MeshShapes.BevelledBox(new Vector3(5.4f, 1.6f, 5.4f), 0.15f), new Vector3(57.75f, PadTop + 0.8f, 0f), red);

        var discharge = Root.Scene.CreateObject("Discharge", pump);
        // The branch starts at 7.6, below the nozzle's top at 8.2, so the two overlap and show no
        // gap.
        discharge.LocalPosition = new Vector3(57.75f, ShaftHeight + 7.6f, nozzleZ);
        Part(discharge, "Discharge branch", MeshShapes.Lathe([new(0f, 0f), new(1.75f, 0f), new(1.75f, 3.4f), new(3.8f, 3.4f), new(3.8f, 4.2f), new(0f, 4.2f)], 32), Vector3.Zero, red);
        FlangeBolts(discharge, 8, 3.0f, new Vector3(0f, 4.2f, 0f), Quaternion.Identity);

        var suction = Root.Scene.CreateObject("Suction", pump);
        suction.LocalPosition = new Vector3(60.5f, ShaftHeight, 0f);
        Part(suction, "Suction branch", MeshShapes.Lathe([new(0f, 0f), new(3.6f, 0f), new(3.0f, 0.7f), new(3.0f, 3.5f), new(4.8f, 3.5f), new(4.8f, 4.4f), new(0f, 4.4f)], 32), Vector3.Zero, red, AlongX);
        // The flange's outer face is 4.4 along the branch. AlongX turns both the bolt circle and
        // the heads to face along the shaft, as it does the branch itself.
        FlangeBolts(suction, 8, 3.9f, new Vector3(4.4f, 0f, 0f), AlongX);
    }

    private void BuildMotor()
    {
        // The origin is the coupling's centre on the shaft axis, so a rotation of this object
        // tilts the motor about the coupling, and its position relative to that point is the
        // offset there.
        MovableMachine = Root.Scene.CreateObject("Movable machine", Root);
        MovableMachine.LocalPosition = new Vector3(CouplingX, ShaftHeight, 0f);
        var motor = Root.Scene.CreateObject("Motor", MovableMachine);
        // Cancels the parent's offset, so that the motor's parts can be placed in the same set-up
        // coordinates as the foundation and the pump.
        motor.LocalPosition = new Vector3(-CouplingX, -ShaftHeight, 0f);
        var blue = Palette3D.MotorBlue;

        // The frame is 21 long about x = 12, so it spans 1.5 to 22.5. The end shields start at
        // 22.4 and end at 1.6, each overlapping it by 0.1 to leave no slit.
        Part(motor, "Frame", MeshShapes.Extrusion(FinnedOutline(6.2f, 7.2f, 36), 21f, 0.25f), new Vector3(12f, ShaftHeight, 0f), blue, ExtrudeAlongX);
        Part(motor, "Drive-end shield", MeshShapes.Lathe([new(0f, 0f), new(6.6f, 0f), new(6.6f, 0.4f), new(5.6f, 1.1f), new(2.4f, 1.1f), new(2.4f, 1.6f), new(0f, 1.6f)], 40), new Vector3(22.4f, ShaftHeight, 0f), blue, AlongX);
        Part(motor, "Non-drive-end shield", MeshShapes.Lathe([new(0f, 0f), new(5.6f, 0f), new(6.6f, 0.7f), new(6.6f, 1.1f), new(0f, 1.1f)], 40), new Vector3(0.5f, ShaftHeight, 0f), blue, AlongX);
        Part(motor, "Fan cowl", MeshShapes.Lathe([new(0f, 0f), new(5.0f, 0f), new(6.5f, 0.7f), new(7.0f, 1.8f), new(7.0f, 6.0f), new(0f, 6.0f)], 40), new Vector3(-5.5f, ShaftHeight, 0f), blue, AlongX);
        // Set 0.05 proud of the cowl's end at -5.5, and the rings a little further out: faces in
        // one plane would flicker against each other.
        Part(motor, "Fan grille", MeshShapes.Lathe([new(0f, 0f), new(4.4f, 0f), new(4.4f, 0.1f), new(0f, 0.1f)], 32), new Vector3(-5.55f, ShaftHeight, 0f), Palette3D.MotorDark, AlongX);
        foreach (var r in new[] { 1.5f, 2.6f, 3.7f })
        {
            Part(motor, "Grille ring", MeshShapes.Torus(r, 0.14f, 28, 4), new Vector3(-5.6f, ShaftHeight, 0f), blue, AlongX);
        }

        // Terminal box on top, its cable gland towards the operator.
        var top = ShaftHeight + 6.2f;
        // Measured from the frame's core radius of 6.2. The base reaches 0.2 below that, so it
        // sinks into the finned surface, and the box and lid above overlap in the same way.
        Part(motor, "Terminal box base", MeshShapes.BevelledBox(new Vector3(4.0f, 1.4f, 4.0f), 0.2f), new Vector3(11f, top + 0.5f, 0f), blue);
        Part(motor, "Terminal box", MeshShapes.BevelledBox(new Vector3(4.8f, 2.3f, 4.8f), 0.35f), new Vector3(11f, top + 2.2f, 0f), blue);
        Part(motor, "Terminal box lid", MeshShapes.BevelledBox(new Vector3(5.1f, 0.4f, 5.1f), 0.15f), new Vector3(11f, top + 3.5f, 0f), Palette3D.MotorDark);
        Part(motor, "Cable gland", MeshShapes.Lathe([new(0f, 0f), new(0.75f, 0f), new(0.75f, 0.5f), new(0.5f, 0.6f), new(0.5f, 1.4f), new(0f, 1.4f)], 16), new Vector3(11f, top + 2.0f, -2.4f), Palette3D.DarkSteel, Rotation.AngleAxis(-90f, Vector3.UnitX));

        // Lifting eye near the drive end, its ring across the shaft.
        Part(motor, "Lifting eye stem", PrimitiveShape.Cylinder, new Vector3(18.5f, ShaftHeight + 7.5f, 0f), new Vector3(0.8f, 1.2f, 0.8f), Palette3D.Steel);
        Part(motor, "Lifting eye", MeshShapes.Torus(0.95f, 0.3f, 24, 8), new Vector3(18.5f, ShaftHeight + 9.2f, 0f), Palette3D.Steel, AlongZ);

        // Nameplate on the operator's side.
        Part(motor, "Nameplate", PrimitiveShape.Box, new Vector3(7.5f, ShaftHeight + 1.2f, -7.3f), new Vector3(4.2f, 2.6f, 0.15f), Palette3D.Nameplate);
        for (var line = 0; line < 3; line++)
        {
            // The bars lie just in front of the plate, whose face is at z = -7.375; the plate
            // itself clears the fin tips at radius 7.2.
            Part(motor, "Nameplate text", PrimitiveShape.Box, new Vector3(7.3f, ShaftHeight + 2.0f - (line * 0.7f), -7.4f), new Vector3(line == 0 ? 3.2f : 2.6f, 0.2f, 0.04f), Palette3D.Glass);
        }

        var pad = MeshShapes.BevelledBox(new Vector3(3.3f, 1.2f, 3.1f), 0.15f);
        var web = MeshShapes.BevelledBox(new Vector3(2.6f, 3.6f, 2.4f), 0.2f);
        var head = MeshShapes.Extrusion(MeshShapes.RegularPolygon(6, 0.72f), 0.55f, 0.06f);
        var washer = MeshShapes.Lathe([new(0f, 0f), new(1.0f, 0f), new(1.0f, 0.14f), new(0f, 0.14f)], 14);
        for (var foot = 1; foot <= 4; foot++)
        {
            var (x, z) = FootPlace(foot);
            var o = Root.Scene.CreateObject($"Foot {foot}", motor);
            // The foot's origin is its underside at the top of the normal pack, so the heights
            // below count from the shims up.
            o.LocalPosition = new Vector3(x, FootBase, z);
            Part(o, "Foot", pad, new Vector3(0f, 0.6f, 0f), blue);
            // Shifted 1 unit towards the shaft on either side: a foot at negative z gets +1, one
            // at positive z gets -1.
            Part(o, "Foot web", web, new Vector3(0f, 2.9f, -MathF.Sign(z) * 1.0f), blue);
            Part(o, "Washer", washer, new Vector3(0f, 1.2f, 0f), Palette3D.Steel);
            Part(o, "Hold-down bolt", head, new Vector3(0f, 1.34f + 0.275f, 0f), Palette3D.DarkSteel, ExtrudeUp);
            // Feet are numbered from 1 and stored from 0, like the shim packs, so index i means
            // the same foot in both arrays.
            _feet[foot - 1] = o;
        }
    }

    /// <summary>
    /// Builds two turning groups in frames that share one origin and direction while the motor is
    /// in line. The pump's group is fixed to the root, the motor's moves with MovableMachine, so a
    /// misalignment shows as a break at the coupling.
    /// </summary>
    private void BuildShafts()
    {
        var frame = Root.Scene.CreateObject("Stationary shaft frame", Root);
        frame.LocalPosition = new Vector3(CouplingX, ShaftHeight, 0f);
        frame.LocalRotation = ShaftFrame;
        RotatingShaft = Root.Scene.CreateObject("Stationary shafts", frame);

        var movableFrame = Root.Scene.CreateObject("Movable shaft frame", MovableMachine);
        movableFrame.LocalRotation = ShaftFrame;
        _movableShafts = Root.Scene.CreateObject("Movable shafts", movableFrame);
        // The motor's group is not a child of RotatingShaft and does not inherit its turn, so it
        // is given that object as its leader. RotatingShaft must therefore be created first.
        _movableShafts.AddComponent<ShaftFollower>().Leader = RotatingShaft;

        // In the shaft frames x points from the pump towards the motor.
        Part(RotatingShaft, "Pump shaft", PrimitiveShape.Cylinder, new Vector3(-6.25f, 0f, 0f), new Vector3(2f * PumpShaftRadius, 6.5f, 2f * PumpShaftRadius), Palette3D.Steel, AlongX);
        Part(_movableShafts, "Motor shaft", PrimitiveShape.Cylinder, new Vector3(5.75f, 0f, 0f), new Vector3(2f * MotorShaftRadius, 5.5f, 2f * MotorShaftRadius), Palette3D.Steel, AlongX);

        // Drawn from the coupling face outwards and used for both hubs. With half the gap added, a
        // hub covers 0.25 to 3.25 from the centre.
        var hub = MeshShapes.Lathe([new(0f, 0f), new(HubRadius - 0.25f, 0f), new(HubRadius, 0.25f), new(HubRadius, 2.75f), new(HubRadius - 0.25f, 3.0f), new(0f, 3.0f)], 40);
        var couplingHubs = Root.Scene.CreateObject("Coupling", RotatingShaft);
        Coupling = couplingHubs;
        Part(couplingHubs, "Pump hub", hub, new Vector3(-Gap / 2f, 0f, 0f), Palette3D.Steel, AlongMinusX);
        // Slightly thinner than the gap (0.45 of 0.5), so its faces do not coincide with the hubs'
        // faces.
        Part(couplingHubs, "Insert", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(3.6f, Gap * 0.9f, 3.6f), new Rgba(0.14f, 0.14f, 0.15f), AlongX);
        Part(_movableShafts, "Motor hub", hub, new Vector3(Gap / 2f, 0f, 0f), Palette3D.Steel, AlongX);
        // The x values are the middles of the hubs: half the gap plus half of a hub's length of 3,
        // which is 1.75 to either side.
        foreach (var (parent, x) in new[] { (couplingHubs, -(Gap / 2f) - 1.5f), (_movableShafts, (Gap / 2f) + 1.5f) })
        {
            // A set screw on each hub shows the shaft turning.
            Part(parent, "Set screw", PrimitiveShape.Cylinder, new Vector3(x, HubRadius, 0f), new Vector3(0.6f, 0.2f, 0.6f), Palette3D.DarkSteel);
        }

        // Offsets from the coupling in set-up coordinates. The shaft frames are turned half round,
        // so x changes sign there, which is why these are negated below.
        var tdm = MovableSensorX - CouplingX;
        var tds = StationarySensorX - CouplingX;
        // Facing is the sign of x towards the other sensor in the shaft frame: the pump is on the
        // negative side, so the motor's sensor faces -1 and the pump's +1.
        Sensor(_movableShafts, "TDM", -tdm, MotorShaftRadius, facing: -1f, MovableLaserHeight, StationaryLaserHeight, Palette3D.SensorYellow, withMount: true);
        Sensor(RotatingShaft, "TDS", -tds, PumpShaftRadius, facing: 1f, StationaryLaserHeight, MovableLaserHeight, Palette3D.SensorYellow, withMount: true);
        // The ends are 1.25 from the sensors' centres, just outside the housings' half width of
        // 1.2. Each beam belongs to its own sender's group, so when the motor is moved the beam
        // leaves the centre of the other detector, as a real one does.
        Beam(_movableShafts, "TDM laser", new Vector3(-tdm - 1.25f, MovableLaserHeight, 0f), new Vector3(-tds + 1.25f, MovableLaserHeight, 0f));
        Beam(RotatingShaft, "TDS laser", new Vector3(-tds + 1.25f, StationaryLaserHeight, 0f), new Vector3(-tdm - 1.25f, StationaryLaserHeight, 0f));
    }

    /// <summary>
    /// Places a second pair of sensors where the real ones stand in line. The frame hangs on the
    /// root, so the ghost does not take on the motor's offset, and it turns separately from
    /// RotatingShaft.
    /// </summary>
    private void BuildGhost()
    {
        var frame = Root.Scene.CreateObject("Ghost frame", Root);
        frame.LocalPosition = new Vector3(CouplingX, ShaftHeight, 0f);
        frame.LocalRotation = ShaftFrame;
        RotatingGhost = Root.Scene.CreateObject("Rotating ghost", frame);
        Sensor(RotatingGhost, "TDM ghost", CouplingX - MovableSensorX, MotorShaftRadius, -1f, MovableLaserHeight, StationaryLaserHeight, Palette3D.Ghost, withMount: false);
        Sensor(RotatingGhost, "TDS ghost", CouplingX - StationarySensorX, PumpShaftRadius, 1f, StationaryLaserHeight, MovableLaserHeight, Palette3D.Ghost, withMount: false);
        RotatingGhost.SetActive(false);
    }

    // One sensor on its shaft at x (shaft frame): chain, V-block, two rods and the housing, with
    // the laser's aperture and the detector's window on the face towards the other sensor.
    private static void Sensor(SceneObject parent, string name, float x, float shaftRadius, float facing, float laserHeight, float detectorHeight, Rgba housing, bool withMount)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, 0f, 0f);
        // The colour decides: a housing with alpha below 1 is drawn as a ghost, with rods in the
        // same colour and no window or aperture. An opaque colour gives a full sensor.
        var ghost = housing.A < 1f;
        if (withMount)
        {
            Part(o, "Chain", MeshShapes.Torus(shaftRadius + 0.12f, 0.12f, 20, 4), Vector3.Zero, Palette3D.DarkSteel, AlongX);
            Part(o, "V-block", MeshShapes.BevelledBox(new Vector3(2.0f, 0.9f, 2.6f), 0.12f), new Vector3(0f, shaftRadius + 0.4f, 0f), Palette3D.DarkSteel);
        }

        // The rods start just inside the V-block's top, which is at the shaft radius plus 0.85,
        // and end at 8.4, so 0.4 shows above the housing.
        var rodBottom = shaftRadius + 0.8f;
        var rodTop = SensorHeight + 2.2f;
        var rod = MeshShapes.Lathe([new(0f, 0f), new(0.2f, 0f), new(0.2f, rodTop - rodBottom), new(0f, rodTop - rodBottom)], 10);
        foreach (var z in new[] { -0.85f, 0.85f })
        {
            Part(o, "Rod", rod, new Vector3(0f, rodBottom, z), ghost ? housing : Palette3D.Steel);
        }

        Part(o, name + " housing", MeshShapes.BevelledBox(new Vector3(2.4f, 3.6f, 3.2f), 0.3f), new Vector3(0f, SensorHeight, 0f), housing);
        if (ghost)
        {
            return;
        }

        // The housing's face is at 1.2, so the window and the aperture at about 1.21 stand out
        // from it slightly and are not buried.
        Part(o, "Detector window", PrimitiveShape.Box, new Vector3(facing * 1.21f, detectorHeight, 0f), new Vector3(0.06f, 1.2f, 1.6f), Palette3D.Glass);
        Part(o, "Laser aperture", PrimitiveShape.Cylinder, new Vector3(facing * 1.22f, laserHeight, 0f), new Vector3(0.6f, 0.08f, 0.6f), Palette3D.Laser, AlongX, FlatMaterial.Emissive);
    }

    private static void Beam(SceneObject parent, string name, Vector3 from, Vector3 to)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = PrimitiveShape.Line;
        m.LineStart = from;
        m.LineEnd = to;
        m.LineWidth = 0.12f;
        m.Color = Palette3D.Laser;
        m.Material = FlatMaterial.Emissive;
    }

    /// <summary>
    /// Spreads bolt heads evenly on a circle about the local y axis, then turns the ring by the
    /// given axis and moves it to the flange's face. The radius must lie between the branch's and
    /// the flange's: 3.0 between 1.75 and 3.8 at the discharge.
    /// </summary>
    private static void FlangeBolts(SceneObject parent, int count, float radius, Vector3 face, Quaternion axis)
    {
        var head = MeshShapes.Extrusion(MeshShapes.RegularPolygon(6, 0.42f), 0.35f, 0.04f);
        for (var i = 0; i < count; i++)
        {
            // The half step makes the bolts straddle the flange's axes: with 8 bolts the first is
            // at 22.5 degrees and the next at 67.5.
            var a = (2f * MathF.PI * (i + 0.5f)) / count;
            // The 0.18 is about half the head's depth of 0.35, so the head rests on the face.
            var onFace = Vector3.Transform(new Vector3(radius * MathF.Cos(a), 0.18f, radius * MathF.Sin(a)), axis);
            // The right-hand rotation applies first: the head is stood up along y, then turned
            // with the flange. Swapping the factors would turn the suction's heads the wrong way.
            Part(parent, "Flange bolt", head, face + onFace, Palette3D.DarkSteel, axis * ExtrudeUp);
        }
    }

    /// <summary>
    /// Sets each pack's height from its shim value in millimetres, enlarged by Exaggeration and
    /// converted to scene units. The gap drawn thus grows in the same scale for all four feet.
    /// </summary>
    private void UpdateShimPacks()
    {
        for (var i = 0; i < 4; i++)
        {
            // Before BuildFoundation has stored the packs there is nothing to scale. They are
            // stored in foot order, so the first missing one means the later ones are missing too.
            if (_shimPacks[i] is null)
            {
                return;
            }

            // A value of 0 gives NormalPack, and a negative one a thinner pack. The floor of 0.02
            // keeps a large negative value from flattening the pack to nothing or turning it
            // upside down.
            var height = MathF.Max(0.02f, NormalPack + (_shimMillimetres[i] * Exaggeration / MillimetresPerUnit));
            _shimPacks[i].LocalScale = new Vector3(1f, height, 1f);
        }
    }

    private static IEnumerable<(float X, float Z)> FootPlaces()
    {
        for (var foot = 1; foot <= 4; foot++)
        {
            yield return FootPlace(foot);
        }
    }

    /// <summary>Where foot <paramref name="number"/> stands: x along the shafts, z across (negative on the operator's side).</summary>
    public static (float X, float Z) FootPlace(int number) => number switch
    {
        1 => (RearFootX, -FootHalfSpan),
        2 => (FrontFootX, -FootHalfSpan),
        3 => (FrontFootX, FootHalfSpan),
        4 => (RearFootX, FootHalfSpan),
        _ => throw new ArgumentOutOfRangeException(nameof(number), number, "Feet are numbered 1 to 4."),
    };

    // A core circle with radial cooling fins, counter-clockwise.
    private static Vector2[] FinnedOutline(float core, float tip, int fins)
    {
        // Five points for each fin, in order of rising angle: two at its root and tip on one side,
        // two on the other, and one halfway to the next fin. The motor's 36 fins give 180 points.
        var points = new List<Vector2>(fins * 5);
        var pitch = 2f * MathF.PI / fins;
        // Turns half a fin's thickness into an angle: 0.22 at radius 6.2 is about 2 degrees, 0.16
        // at 7.2 about 1.3, so the fin tapers. The root's half angle must stay below half the
        // pitch, here 5 degrees, or neighbouring fins would cross.
        var baseHalf = MathF.Atan(0.22f / core);
        var tipHalf = MathF.Atan(0.16f / tip);
        for (var i = 0; i < fins; i++)
        {
            var a = i * pitch;
            points.Add(Polar(core, a - baseHalf));
            points.Add(Polar(tip, a - tipHalf));
            points.Add(Polar(tip, a + tipHalf));
            points.Add(Polar(core, a + baseHalf));
            // Keeps the floor between two fins close to the core circle; a single chord from fin
            // to fin would cut deeper.
            points.Add(Polar(core, a + (pitch / 2f)));
        }

        return [.. points];
    }

    // The volute's outline in its own plane (x across the shaft, y up), counter-clockwise: a
    // spiral from the cutwater round to the discharge, which leaves straight up.
    private static Vector2[] VoluteOutline(float inner, float outer, float nozzleTop)
    {
        const float start = 70f * MathF.PI / 180f;
        const int steps = 48;
        var points = new List<Vector2>();
        var width = outer - inner;
        // Since outer minus width is inner, this is the nozzle's inner side. The outline starts at
        // its top and comes down to the cutwater at (5, 6) for the pump's values.
        points.Add(new Vector2(outer - width, nozzleTop));
        points.Add(new Vector2(outer - width, inner * 1.2f));
        for (var i = 0; i <= steps; i++)
        {
            var t = i / (float)steps;
            // The angle runs from 70 to 360 degrees while the radius grows evenly from inner to
            // outer. Halfway, at 215 degrees, the pump's radius is 6.8. The spiral ends at (outer,
            // 0), straight below the nozzle's outer side, so the last edge is vertical.
            var a = start + (t * ((2f * MathF.PI) - start));
            points.Add(Polar(inner + (width * t), a));
        }

        points.Add(new Vector2(outer, nozzleTop));
        return [.. points];
    }

    private static Vector2 Polar(float r, float a) => new(r * MathF.Cos(a), r * MathF.Sin(a));

    /// <summary>
    /// Adds one mesh as a child; position and rotation are relative to the parent, and the scale is
    /// left alone because the mesh already has its true size. The renderer is returned so that a
    /// caller can reach its object, as the arrows do to hide one.
    /// </summary>
    private static MeshRenderer Part(SceneObject parent, string name, Mesh mesh, Vector3 position, Rgba color, Quaternion? rotation = null, FlatMaterial? material = null)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.LocalPosition = position;
        o.LocalRotation = rotation ?? Quaternion.Identity;
        var m = o.AddComponent<MeshRenderer>();
        m.Mesh = mesh;
        m.Color = color;
        m.Material = material ?? FlatMaterial.Default;
        return m;
    }

    /// <summary>
    /// The same for a primitive, whose size comes from the scale. The scale applies before the
    /// rotation, so a cylinder's length is its y value even when it is laid along x.
    /// </summary>
    private static MeshRenderer Part(SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Rgba color, Quaternion? rotation = null, FlatMaterial? material = null)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.LocalPosition = position;
        o.LocalScale = scale;
        o.LocalRotation = rotation ?? Quaternion.Identity;
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Color = color;
        m.Material = material ?? FlatMaterial.Default;
        return m;
    }
}

/*
 * Builds the monitor window either for a simulated kit or for a kit reached over a stream link.
 * Both entry points first build the common scene and the machine, then the engine with its link,
 * then the 2D layer, and last the KitMonitor component and its key bindings. The order matters
 * because the monitor is constructed from the machine and the panel's labels, and the keys are
 * bound to the monitor's methods. The layer only lays out widgets with starting texts; KitMonitor
 * fills them in its frame update through the returned KitMonitorPanel.
 */
using System.Globalization;
using System.Numerics;
using Tornvik.Desktop.Scenery;
using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Link.Streams;
using Tornvik.Platform.Input;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.Desktop.Monitor;

/// <summary>
/// The program's window on the simulated kit: the machine, the real engine talking to the
/// scenario's kit over the simulated link, and a panel of what the engine reads, with keys that
/// turn the simulated shafts and drive the engine.
/// </summary>
public static class KitMonitorScene
{
    /// <summary>Degrees the arrow keys turn the shafts.</summary>
    public const double ShaftStep = 5;

    /// <summary>The key help, one line.</summary>
    public const string HelpText =
        "9 / 1 / 3  shafts to 9, 12, 3 o'clock     \u2190 \u2192  turn 5\u00b0     L  polling on/off     A  adjust lasers     S  screenshot     H  hide help";

    /// <summary>Room left and right of the help strip, in virtual units.</summary>
    public const int HelpMargin = 24;

    /// <summary>
    /// Height of the two column headings, measured upwards from the card's centre. Table row n sits
    /// n times RowHeight below it, so row 1 is at 78 and row 4 at -42.
    /// </summary>
    private const int RowTop = 118;
    private const int RowHeight = 40;

    /// <summary>The key help over a stream link, where the shafts are turned by hand.</summary>
    public const string StreamHelpText =
        "L  polling on/off     A  adjust lasers (the scenario's distances)     S  screenshot     H  hide help";

    /// <summary>
    /// Fills <paramref name="scene"/> with the monitor of a kit over a stream link: the real
    /// engine on <paramref name="link"/>, the distances of <paramref name="scenario"/> for the
    /// laser adjustment, and no rig keys.
    /// </summary>
    public static KitMonitor BuildOverStream(Scene scene, LinkTarget link, Scenario scenario, StreamLinkSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(scenario);
        TornvikScene.Build(scene);
        var machine = MachineScene.Build(scene);
        // The stationary sensor goes first, the movable one second. The null-forgiving marks check
        // nothing at run time, so the caller has to pass a link that names both sensors.
        var service = new StreamBluetoothService(link.Stationary!, link.Movable!, settings);
        var engine = new Orvanta();
        KitWiring.Attach(scene, service, engine, linkName: StreamBluetoothService.ObjectName);
        // Decides both the unit shown beside Y and how the distances are entered into the engine
        // when the lasers are adjusted. The distances text on the panel stays in mm either way.
        var inch = scenario.Unit == ScenarioUnit.Inch;
        var (panel, help) = BuildLayer(scene, "Laser kit \u00b7 " + link, inch ? "mils" : "mm", DistancesText(scenario.Rig.Distances), StreamHelpText);
        var o = scene.CreateObject("Kit Monitor");
        var monitor = o.AddComponent(new KitMonitor(KitSource.Stream(engine, service, scenario.Rig.Distances, inch), machine, panel, help));
        // No shaft keys here: a stream source carries a null rig, and reading the monitor's Rig
        // would throw.
        o.AddComponent<KeyBindings>()
            .Bind(Key.L, "Start or stop the polling loop", monitor.TogglePolling)
            .Bind(Key.A, "Adjust the lasers", monitor.AdjustLasers)
            .Bind(Key.S, "Save a screenshot into the data folder", monitor.SaveScreenshot)
            .Bind(Key.H, "Show or hide the help", monitor.ToggleHelp);
        return monitor;
    }

    /// <summary>Fills <paramref name="scene"/>; <paramref name="scenarioName"/> is shown in the title bar.</summary>
    public static KitMonitor Build(Scene scene, Scenario scenario, string scenarioName)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(scenario);
        TornvikScene.Build(scene);
        var machine = MachineScene.Build(scene);
        var site = new SimulatedSite(scenario);
        var kit = SimulatedKitSetup.Attach(scene, site);

        // This overload adds the "Simulated laser kit" prefix to the title and uses HelpText,
        // which in turn selects the caption for simulated shafts.
        var (panel, help) = BuildLayer(scene, scenarioName, scenario.Unit == ScenarioUnit.Inch ? "mils" : "mm", DistancesText(scenario.Rig.Distances));

        var o = scene.CreateObject("Kit Monitor");
        var monitor = o.AddComponent(new KitMonitor(kit, machine, panel, help));
        // The shaft keys act on this rig directly; the monitor only reads the shaft angle in its
        // frame update and redraws when it differs. Negative angles lie towards 9 o'clock (-90)
        // and positive ones towards 3 o'clock (90), so from 12 o'clock the right arrow gives 5 and
        // the left arrow -5.
        var rig = site.Rig;
        o.AddComponent<KeyBindings>()
            .Bind(Key.Digit9, "Shafts to 9 o'clock", () => rig.SnapTo(ClockPosition.Nine))
            .Bind(Key.Digit1, "Shafts to 12 o'clock", () => rig.SnapTo(ClockPosition.Twelve))
            .Bind(Key.Digit3, "Shafts to 3 o'clock", () => rig.SnapTo(ClockPosition.Three))
            .Bind(Key.Left, "Turn the shafts towards 9 o'clock", () => rig.StepShafts(-ShaftStep))
            .Bind(Key.Right, "Turn the shafts towards 3 o'clock", () => rig.StepShafts(ShaftStep))
            .Bind(Key.L, "Start or stop the polling loop", monitor.TogglePolling)
            .Bind(Key.A, "Adjust the lasers", monitor.AdjustLasers)
            .Bind(Key.S, "Save a screenshot into the data folder", monitor.SaveScreenshot)
            .Bind(Key.H, "Show or hide the help", monitor.ToggleHelp);
        return monitor;
    }

    /// <summary>
    /// The 2D layer alone: the title bar, the kit panel with Y values in <paramref name="unit"/>
    /// and the distances the laser adjustment is given, and the key help.
    /// </summary>
    public static (KitMonitorPanel Panel, PanelWidget Help) BuildLayer(Scene scene, string scenarioName, string unit, string distancesText) =>
        BuildLayer(scene, "Simulated laser kit \u00b7 " + scenarioName, unit, distancesText, HelpText);

    /// <summary>
    /// Shared by both kinds of link. The help text does double duty: passing exactly StreamHelpText
    /// also switches the shaft caption, so a changed or new help text for streams needs that
    /// comparison changed too.
    /// </summary>
    private static (KitMonitorPanel Panel, PanelWidget Help) BuildLayer(Scene scene, string title, string unit, string distancesText, string helpText)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rootObject = scene.CreateObject("UI Root");
        var root = rootObject.AddComponent<UiRoot>();
        // Registered before the panel is built, because the panel asks for its light by sprite
        // name and the monitor later switches it by name.
        ProgramSprites.Register(root.Sprites);
        TitleBar.Add(rootObject, title);
        // Over a stream link the shafts shown are where the movable sensor's inclinometer says they are.
        var shafts = helpText == StreamHelpText ? "SHAFTS (MOVABLE SENSOR)" : "SIMULATED SHAFTS";
        return (BuildPanel(rootObject, unit, distancesText, shafts), BuildHelp(rootObject, helpText));
    }

    private static KitMonitorPanel BuildPanel(SceneObject root, string unit, string distancesText, string shaftsCaption)
    {
        // Children are placed from the card's centre, so x runs from -220 to 220 and y from -280
        // to 280. Content 400 wide leaves 20 free on each side.
        var card = Panel(root, "Kit Panel", 440, 560, UiColors.Paper, depth: 1, radius: 18f);
        Anchor(card.SceneObject, RectPoint.Left, new Vector2(244f, -16f));
        var p = card.SceneObject;

        Caption(p, "Kit Caption", "KIT", -200f, 250f);
        var light = Picture(p, "Kit Light", "light-yellow", 30, depth: 2, color: Rgba.White);
        light.SceneObject.LocalPosition = new Vector3(-185f, 208f, 0f);
        // Positions give the centre of a text box: 360 wide at x 20 starts at -160, which leaves
        // 10 units after the light, whose right edge is at -170.
        var status = Text(p, "Kit Status", KitMonitor.Searching, 30f, UiColors.Ink, depth: 2, bold: true, width: 360, align: TextAlignment.Left);
        status.SceneObject.LocalPosition = new Vector3(20f, 208f, 0f);
        var loop = Text(p, "Loop Status", "", 22f, UiColors.Muted, depth: 2, width: 400, align: TextAlignment.Left);
        loop.SceneObject.LocalPosition = new Vector3(0f, 168f, 0f);
        Rule(p, 140f);

        // These left edges, -40 and 80, have to match the value columns in Row, whose 120-wide
        // labels are centred at 20 and 140.
        Caption(p, "Movable Caption", "MOVABLE", -40f, RowTop);
        Caption(p, "Stationary Caption", "STATIONARY", 80f, RowTop);
        var my = Row(p, "Y", "Y (" + unit + ")", 1);
        var angle = Row(p, "Angle", "Angle (\u00b0)", 2);
        var battery = Row(p, "Battery", "Battery", 3);
        var hit = Row(p, "Laser Hit", "Laser hit", 4);
        // Comes to 118 - 184 = -66, which is 24 below the centre of row 4. A fifth row would land
        // at -82, on top of the shaft caption at -90, so everything below would have to move down.
        Rule(p, RowTop - (4.6f * RowHeight));

        Caption(p, "Shaft Caption", shaftsCaption, -200f, -90f, width: 300);
        var shaft = Text(p, "Shaft Angle", "", 30f, UiColors.Ink, depth: 2, bold: true, width: 400, align: TextAlignment.Left);
        shaft.SceneObject.LocalPosition = new Vector3(0f, -130f, 0f);
        Rule(p, -165f);
        var distances = Text(p, "Distances", distancesText, 20f, UiColors.Muted, depth: 2, width: 400, align: TextAlignment.Left);
        distances.SceneObject.LocalPosition = new Vector3(0f, -200f, 0f);
        // Has to start empty: the monitor shows its overflow hint only while this text has no
        // characters.
        var message = Text(p, "Message", "", 22f, UiColors.Ink, depth: 2, width: 400, align: TextAlignment.Left);
        message.SceneObject.LocalPosition = new Vector3(0f, -240f, 0f);
        // The labels are passed by position and share one type, so a swapped pair would still
        // compile and show one sensor's values under the other's heading. Movable comes before
        // stationary in each pair.
        return new KitMonitorPanel(card, status, light, loop, my.Movable, my.Stationary, angle.Movable, angle.Stationary, battery.Movable, battery.Stationary, hit.Movable, hit.Stationary, shaft, message);
    }

    /// <summary>The four distances in mm, as the scenario gives them.</summary>
    public static string DistancesText(RigDistances d) => string.Create(
        CultureInfo.InvariantCulture,
        $"S2M {d.SensorToSensor:0.#}  C2M {d.CouplingToSensor:0.#}  M2F {d.SensorToFrontFoot:0.#}  F2F {d.FrontToRearFoot:0.#} mm");

    /// <summary>
    /// Rows count from 1, since row 0 would fall on the column headings. The caption covers x from
    /// -200 to -50, ending 10 short of the movable column. Only the two value labels are returned,
    /// empty until the monitor's first refresh; the caption is never changed afterwards.
    /// </summary>
    private static (Label Movable, Label Stationary) Row(SceneObject panel, string name, string caption, int row)
    {
        var y = RowTop - (row * RowHeight);
        var c = Text(panel, name + " Caption", caption, 22f, UiColors.Muted, depth: 2, width: 150, align: TextAlignment.Left);
        c.SceneObject.LocalPosition = new Vector3(-125f, y, 0f);
        var m = Text(panel, name + " Movable", "", 26f, UiColors.Ink, depth: 2, bold: true, width: 120, align: TextAlignment.Left);
        m.SceneObject.LocalPosition = new Vector3(20f, y, 0f);
        var s = Text(panel, name + " Stationary", "", 26f, UiColors.Ink, depth: 2, bold: true, width: 120, align: TextAlignment.Left);
        s.SceneObject.LocalPosition = new Vector3(140f, y, 0f);
        return (m, s);
    }

    /// <summary>
    /// Takes the left edge and converts it to the centre that LocalPosition needs: left -200 with
    /// width 120 gives -140, with width 300 gives -50. Captions of different widths can therefore
    /// share a left edge.
    /// </summary>
    private static void Caption(SceneObject panel, string name, string text, float left, float y, int width = 120)
    {
        var c = Text(panel, name, text, 18f, UiColors.Muted, depth: 2, bold: true, width: width, align: TextAlignment.Left);
        c.SceneObject.LocalPosition = new Vector3(left + (width / 2f), y, 0f);
    }

    private static void Rule(SceneObject panel, float y) =>
        Panel(panel, "Rule", 400, 2, UiColors.Rule, depth: 2).SceneObject.LocalPosition = new Vector3(0f, y, 0f);

    /// <summary>
    /// The widths are only starting values; the monitor fits the strip and its text to the window
    /// in each update. It resizes the first Label it finds under the strip, so another label added
    /// ahead of the help text would be resized in its place.
    /// </summary>
    private static PanelWidget BuildHelp(SceneObject root, string helpText)
    {
        var strip = Panel(root, "Help", 1232, 44, new Rgba(0.12f, 0.15f, 0.19f, 0.88f), depth: 5, radius: 12f);
        // With the pivot at the bottom edge, the offset of 14 is the gap under the strip, and the
        // text's y of 22 is half the strip's height of 44.
        strip.Pivot = RectPoint.Bottom;
        Anchor(strip.SceneObject, RectPoint.Bottom, new Vector2(0f, 14f));
        Text(strip.SceneObject, "Help Text", helpText, 19f, Rgba.White, depth: 6, width: 1200).SceneObject.LocalPosition = new Vector3(0f, 22f, 0f);
        return strip;
    }
}

/// <summary>The panel's changing texts.</summary>
public sealed record KitMonitorPanel(
    PanelWidget Card,
    Label Status,
    Sprite Light,
    Label Loop,
    Label MovableY,
    Label StationaryY,
    Label MovableAngle,
    Label StationaryAngle,
    Label MovableBattery,
    Label StationaryBattery,
    Label MovableHit,
    Label StationaryHit,
    Label Shaft,
    Label Message);

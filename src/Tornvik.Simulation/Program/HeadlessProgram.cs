using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Link.Streams;
using Tornvik.Platform.Scenes;
using Tornvik.SceneContent;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Scenarios;
using Tornvik.Ui.Records;

namespace Tornvik.Simulation.Program;

/// <summary>
/// The whole program without a window: the real engine on the simulated kit of a scenario (or on
/// a kit over a stream link), the program's scene content, its machine records, the log line of a
/// connected kit and the view's shafts kept where the kit's shafts are. A window adds only what
/// a window needs (its help line, the rig's keys, the report folder); tests run it as it is.
/// </summary>
public static class HeadlessProgram
{
    /// <summary>Logged when the kit connects, followed by its pair code.</summary>
    public const string KitConnectedLine = "Kit connected: ";

    /// <summary>
    /// Builds the program on the simulated kit of <paramref name="scenario"/>, for a display of
    /// <paramref name="aspect"/> (width over height). With <paramref name="recordsPath"/> the
    /// program keeps machine records in that file; without it, no records are kept.
    /// </summary>
    public static (SimulatedKitSetup Kit, ProgramParts Parts) Build(Scene scene, Scenario scenario, float aspect = 16f / 9f, string? recordsPath = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(scenario);
        var site = new SimulatedSite(scenario);
        var kit = SimulatedKitSetup.Attach(scene, site);
        var parts = ProgramContent.Build(scene, kit.Engine, aspect);
        KeepRecords(parts, recordsPath);
        // The scenario's cold target stands in for one entered on the machine card.
        parts.Main.corrections.Target = scenario.Targets;

        var o = scene.CreateObject("Simulated Kit Log");
        o.AddComponent(new KitConnectionLog(kit.Engine));
        // The simulated shafts are where the rig has turned them.
        o.AddComponent(new ShaftsView(parts, () => site.Rig.ShaftAngle));
        return (kit, parts);
    }

    /// <summary>
    /// The program on a kit over <paramref name="link"/> (two TCP connections or two serial
    /// ports): the engine on a <see cref="StreamBluetoothService"/>. The shafts in the view follow
    /// the movable sensor's angle.
    /// </summary>
    public static (Orvanta Engine, StreamBluetoothService Link, ProgramParts Parts) BuildOverStream(Scene scene, LinkTarget link, float aspect = 16f / 9f, StreamLinkSettings? settings = null, string? recordsPath = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(link);
        if (link.Stationary is null || link.Movable is null)
        {
            throw new ArgumentException("A stream link needs both sensors' endpoints.", nameof(link));
        }

        var service = new StreamBluetoothService(link.Stationary, link.Movable, settings);
        var engine = new Orvanta();
        KitWiring.Attach(scene, service, engine, linkName: StreamBluetoothService.ObjectName);
        var parts = ProgramContent.Build(scene, engine, aspect);
        KeepRecords(parts, recordsPath);

        var o = scene.CreateObject("Kit Log");
        o.AddComponent(new KitConnectionLog(engine));
        o.AddComponent(new ShaftsView(parts, () => engine.sensorsConnected() ? Math.Round(engine.getMR(), 1) : double.NaN));
        return (engine, service, parts);
    }

    private static void KeepRecords(ProgramParts parts, string? recordsPath)
    {
        if (recordsPath is not null)
        {
            parts.Main.GetComponent<RecordKeeper>()!.Path = recordsPath;
        }
    }
}

using System.Numerics;
using Tornvik.Desktop.Reports;
using Tornvik.Desktop.Scenery;
using Tornvik.Engine;
using Tornvik.Platform.Input;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Desktop.ProgramWindow;

/// <summary>
/// The program's window: the real engine on the simulated kit of a scenario, the program's scene
/// content, and the simulated rig's controls (<see cref="RigControls"/>), with a one-line help at
/// the bottom.
/// </summary>
public static class ProgramScene
{
    /// <summary>Logged when the kit connects, followed by its pair code.</summary>
    public const string KitConnectedLine = "Kit connected: ";

    /// <summary>Logged when F10 has saved a picture of the window, followed by the file's path.</summary>
    public const string ScreenshotSavedLine = "Window picture saved: ";

    public const string HelpText = "Simulated kit:  F1  keys     F2  rig panel     F9 / F12 / F3  shafts to 9, 12, 3 o'clock     \u2190 \u2192  turn 5\u00b0";

    /// <summary>
    /// Builds the program on the simulated kit of <paramref name="scenario"/>. With
    /// <paramref name="recordsPath"/> the program keeps machine records in that file and writes
    /// reports into <paramref name="reportsFolder"/> (without one, beside the records); without it,
    /// no records are kept.
    /// </summary>
    public static (SimulatedKitSetup Kit, ProgramParts Parts) Build(Scene scene, Scenario scenario, float aspect = 16f / 9f, string? recordsPath = null, string? reportsFolder = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(scenario);
        var site = new SimulatedSite(scenario);
        var kit = SimulatedKitSetup.Attach(scene, site);
        var parts = ProgramContent.Build(scene, kit.Engine, aspect);
        if (recordsPath is not null)
        {
            parts.Main.recordsPath = recordsPath;
            parts.Main.reportWriter = new FolderReportWriter(reportsFolder ?? FolderReportWriter.FolderIn(Path.GetDirectoryName(Path.GetFullPath(recordsPath))!));
        }


        var help = UiKit.Text(parts.Ui.SceneObject, "Simulated Kit Help", HelpText, 17f, UiColors.Muted, 5, width: 900, align: TextAlignment.Right);
        help.Pivot = RectPoint.BottomRight;
        UiKit.Anchor(help.SceneObject, RectPoint.BottomRight, new Vector2(-24f, 8f));

        var o = scene.CreateObject("Simulated Kit Log");
        o.AddComponent(new KitConnectionLog(kit.Engine));
        RigControls.Build(scene, parts.Ui.SceneObject, site.Rig, kit.Engine, () =>
            Screenshots.SaveNext(scene.Services, "tornvik", path => scene.Services.Log.Info(ScreenshotSavedLine + path)));
        return (kit, parts);
    }

    /// <summary>Says in the log when the kit connects, so that a look at the log shows it.</summary>
    private sealed class KitConnectionLog(Orvanta engine) : Component
    {
        private bool _connected;

        protected override void Update()
        {
            var connected = engine.sensorsConnected();
            if (connected && !_connected)
            {
                Services.Log.Info(KitConnectedLine + engine.getConnectedName());
            }

            _connected = connected;
        }
    }
}

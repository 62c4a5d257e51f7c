using System.Numerics;
using Tornvik.Desktop.Reports;
using Tornvik.Desktop.Scenery;
using Tornvik.Engine;
using Tornvik.Link.Streams;
using Tornvik.Platform.Input;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Program;
using Tornvik.Simulation.Scenarios;
using Tornvik.Ui.Records;
using Tornvik.Workflow;

namespace Tornvik.Desktop.ProgramWindow;

/// <summary>
/// The program's window: the headless program (<see cref="HeadlessProgram"/>) on the simulated
/// kit of a scenario, with the simulated rig's controls (<see cref="RigControls"/>) and a one-line
/// help at the bottom; or the same program on a kit over a stream link, without the rig's controls.
/// </summary>
public static class ProgramScene
{
    /// <summary>Logged when the kit connects, followed by its pair code.</summary>
    public const string KitConnectedLine = HeadlessProgram.KitConnectedLine;

    /// <summary>Logged when F10 has saved a picture of the window, followed by the file's path.</summary>
    public const string ScreenshotSavedLine = "Window picture saved: ";

    public const string HelpText = "Simulated kit:  F1  keys     F2  rig panel     F9 / F12 / F3  shafts to 9, 12, 3 o'clock     \u2190 \u2192  turn 5\u00b0";

    /// <summary>The scene object of the bottom line with the kit's keys.</summary>
    public const string HelpLineName = "Simulated Kit Help";

    /// <summary>The bottom line over a stream link, followed by the link.</summary>
    public const string StreamHelpText = "Laser kit over ";

    /// <summary>
    /// Builds the program on the simulated kit of <paramref name="scenario"/>. With
    /// <paramref name="recordsPath"/> the program keeps machine records in that file and writes
    /// reports into <paramref name="reportsFolder"/> (without one, beside the records); without it,
    /// no records are kept.
    /// </summary>
    public static (SimulatedKitSetup Kit, ProgramParts Parts) Build(Scene scene, Scenario scenario, float aspect = 16f / 9f, string? recordsPath = null, string? reportsFolder = null)
    {
        var (kit, parts) = HeadlessProgram.Build(scene, scenario, aspect, recordsPath);
        WriteReports(parts, recordsPath, reportsFolder);
        HelpLine(parts, HelpText);

        var rig = RigControls.Build(scene, parts.Ui.SceneObject, kit.Link.Site.Rig, kit.Engine, () => SaveWindowPicture(scene, parts));
        // The keypad of the distance screens stands at the right; the dial-reading screens have nothing at the left.
        rig.PanelOnLeft = () => parts.Model.ActiveScreen?.Id is DisplayScreenId.S2M or DisplayScreenId.C2M or DisplayScreenId.M2F or DisplayScreenId.F2F
            or DisplayScreenId.Dials9oclock or DisplayScreenId.Dials12oclock or DisplayScreenId.Dials3oclock;
        return (kit, parts);
    }

    /// <summary>
    /// The program on a kit over <paramref name="link"/> (two TCP connections or two serial
    /// ports): the engine on a <see cref="StreamBluetoothService"/>. There is no rig to control, so
    /// its keys and panel are left out; the shafts in the view follow the movable sensor's angle.
    /// </summary>
    public static (Orvanta Engine, StreamBluetoothService Link, ProgramParts Parts) BuildOverStream(Scene scene, LinkTarget link, float aspect = 16f / 9f, StreamLinkSettings? settings = null, string? recordsPath = null, string? reportsFolder = null)
    {
        var (engine, service, parts) = HeadlessProgram.BuildOverStream(scene, link, aspect, settings, recordsPath);
        WriteReports(parts, recordsPath, reportsFolder);
        HelpLine(parts, StreamHelpText + link);
        scene.CreateObject("Window Keys").AddComponent<KeyBindings>().Bind(Key.F10, "Save a picture of the window", () => SaveWindowPicture(scene, parts));
        return (engine, service, parts);
    }

    // F10: the picture goes into the data folder, and the window says where it went, or why not.
    private static void SaveWindowPicture(Scene scene, ProgramParts parts)
    {
        parts.Main.HidePictureLine();
        Screenshots.SaveNext(
            scene.Services,
            "tornvik",
            path =>
            {
                scene.Services.Log.Info(ScreenshotSavedLine + path);
                parts.Main.TellPictureSaved(path);
            },
            parts.Main.TellPictureNotSaved);
    }

    private static void WriteReports(ProgramParts parts, string? recordsPath, string? reportsFolder)
    {
        if (recordsPath is not null)
        {
            parts.Main.GetComponent<RecordKeeper>()!.ReportWriter = new FolderReportWriter(reportsFolder ?? FolderReportWriter.FolderIn(Path.GetDirectoryName(Path.GetFullPath(recordsPath))!));
        }
    }

    private static void HelpLine(ProgramParts parts, string text)
    {
        // In the screen's bottom margin, below the buttons and cards, which keep 24 units from the edge.
        var help = UiKit.Text(parts.Ui.SceneObject, HelpLineName, text, 15f, UiColors.Muted, 5, width: 900, align: TextAlignment.Right);
        help.Pivot = RectPoint.BottomRight;
        UiKit.Anchor(help.SceneObject, RectPoint.BottomRight, new Vector2(-24f, 2f));
    }
}

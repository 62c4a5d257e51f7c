using Raylib_cs;
using Tornvik.Desktop.Hosting;

namespace Tornvik.FrameBench;

/// <summary>
/// For the test that the comparison is fair: pictures of the same frame from both paths, the
/// program's through its own screen capture and the bare loop's read back the same way, at the
/// first run's unit dialog and at the start screen behind it.
/// </summary>
internal sealed unsafe class Comparison(WindowHost host, string folder)
{
    /// <summary>The states pictured; each gives <c>program-NAME.png</c> and <c>bare-NAME.png</c>.</summary>
    public static readonly string[] States = ["first-run", "start"];

    public int Run()
    {
        Directory.CreateDirectory(folder);
        using var bare = new BareLoop();
        var tour = new ScreenTour(host);
        tour.Settle(0.5);
        Picture(bare, States[0]);
        host.Parts!.Main.LengthUnitMMFirstTime();
        tour.Settle(2.5);
        Picture(bare, States[1]);
        return 0;
    }

    private void Picture(BareLoop bare, string name)
    {
        bool? written = null;
        host.Scene.Services.ScreenCapture.CaptureScreenshot(Path.Combine(folder, $"program-{name}.png"), ok => written = ok);
        host.ProgramFrame();
        var list = DrawList.Take(host.Scene, host.Renderer.Fonts, bare.Meshes, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        bare.Draw(list);
        Rlgl.DrawRenderBatchActive();
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var image = new Image { Data = Rlgl.ReadScreenPixels(width, height), Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var ok = Raylib.ExportImage(image, Path.Combine(folder, $"bare-{name}.png"));
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!ok)
        {
            throw new IOException("The bare loop's picture could not be written into " + folder);
        }

        // The program's picture is encoded off the frame; its completion is reported in a later one.
        while (written is null && !host.StopRequested)
        {
            host.ProgramFrame();
        }

        if (written != true)
        {
            throw new IOException("The program's picture could not be written into " + folder);
        }
    }
}

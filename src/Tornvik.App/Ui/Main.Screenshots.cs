using System.Globalization;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Tasks;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// Pictures of the result: the file name, shown in the picture itself, and what the user is told
// when a picture could not be written.
public sealed partial class Main
{
    /// <summary>Said on screen, before the album's folder, when a picture could not be written.</summary>
    public const string ScreenshotFailedText = "The picture could not be saved in ";

    /// <summary>The colour of that message.</summary>
    public static readonly Rgba ScreenshotProblemColor = new(0.86f, 0.16f, 0.14f);

    private Rgba? _filenameColor;

    /// <summary>
    /// Names the next picture (date, machine name, running number), shows the name in
    /// <see cref="filenameLabel"/> in this frame, the one captured, and saves the picture. The
    /// number skips names already in the album, so no picture replaces another.
    /// </summary>
    public void TakeScreenshot()
    {
        var date = Scene.Clock.LocalNow.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        var settings = Services.Settings;
        var album = ScreenshotManager.AlbumFolder(Services, Model.ALBUM_NAME);
        var machine = model?.MachineName ?? string.Empty;
        var number = settings.ScreenShotNumber;
        string fileName;
        do
        {
            number++;
            fileName = ScreenshotManager.FileName(date, machine, number);
        }
        while (File.Exists(Path.Combine(album, fileName)));

        settings.ScreenShotNumber = number;
        if (filenameLabel is not null)
        {
            _filenameColor ??= filenameLabel.Color;
            filenameLabel.Color = _filenameColor.Value;
            filenameLabel.Text = fileName;
        }

        StartTask(ScreenshotManager.Save(Services, fileName, Model.ALBUM_NAME, ScreenshotFinished));
    }

    /// <summary>Waits <paramref name="time"/> seconds, then takes a screenshot.</summary>
    public IEnumerator<Wait> DelayedScreenshot(float time)
    {
        yield return Wait.Seconds(time);
        TakeScreenshot();
    }

    private void ScreenshotFinished(ScreenshotOutcome outcome)
    {
        if (filenameLabel is null)
        {
            return;
        }

        if (outcome.Saved)
        {
            // Only a name the album had taken meanwhile changes what the label says.
            filenameLabel.Text = outcome.FileName;
            return;
        }

        filenameLabel.Color = ScreenshotProblemColor;
        filenameLabel.Text = ScreenshotFailedText + Path.GetDirectoryName(outcome.Path);
        TrySetActive(filenameLabel.SceneObject, true);
    }
}

using System.Diagnostics;
using Raylib_cs;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// The real program started on a data folder whose disk is full or read-only: a small tmpfs,
/// filled or remounted read-only after a first run left its records there, mounted in a private
/// mount namespace (which needs root) so that nothing outside the test sees it.
/// </summary>
public sealed class FullDiskWindowTests(OwnDisplay display) : IClassFixture<OwnDisplay>, IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-full-disk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData(true, "tornvik: the log file ", "database or disk is full")]
    [InlineData(false, "WARNING Log file ", "unable to open database file")]
    public async Task On_a_full_or_read_only_disk_the_program_starts_says_on_screen_why_no_records_are_kept_and_the_log_says_once_that_its_file_is_gone(bool full, string logGone, string records)
    {
        if (!Environment.IsPrivilegedProcess)
        {
            // A tmpfs can be mounted in a private namespace by root only; ./test.sh runs as root on CI.
            Console.WriteLine("skipped: a full disk needs root for a private mount namespace");
            return;
        }

        var data = Path.Combine(_folder, "data");
        var config = Path.Combine(_folder, "config");
        var shot = Path.Combine(_folder, "full.png");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), """{ "key_first_time": 1, "key_length_unit": 0 }""");
        var program = Path.Combine(AppContext.BaseDirectory, "tornvik.dll");
        var run = $"dotnet '{program}' --config-dir '{config}' --data-dir '{data}' --screenshot '{shot}' --screenshot-after 60";
        var spoil = full
            ? $"dd if=/dev/zero of='{data}/filler' bs=4k 2>/dev/null"
            // A first run leaves a good records file, which the read-only disk must leave as it is.
            : $"{run} --screenshot-after 3 >/dev/null 2>&1; md5sum '{data}/tornvik-records.db'; mount -o remount,ro '{data}' || exit 91";
        var script = $"""
            mount --make-rprivate / && mount -t tmpfs -o size=256k tmpfs '{data}' || exit 90
            {spoil}
            {run}
            code=$?
            ls -a '{data}'
            md5sum '{data}/tornvik-records.db' 2>/dev/null
            exit $code
            """;
        var info = new ProcessStartInfo("unshare", ["-m", "sh", "-c", script]) { RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = display.Name;
        info.Environment["XAUTHORITY"] = null;
        info.Environment["WAYLAND_DISPLAY"] = null;
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the program did not end");
        var (output, errors) = (await stdout, await stderr);
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{output}\n{errors}");

        // The log said once that its file cannot be written, and nothing threw.
        Assert.Single(errors.Split('\n'), l => l.Contains(logGone, StringComparison.Ordinal));
        Assert.DoesNotContain(" ERROR ", errors, StringComparison.Ordinal);
        Assert.Contains(records, errors, StringComparison.Ordinal);
        // The records file was not taken for a damaged one and set aside, nor left behind empty, nor changed.
        Assert.DoesNotContain(".bad-", output, StringComparison.Ordinal);
        var sums = output.Split('\n').Where(l => l.EndsWith("  " + Path.Combine(data, "tornvik-records.db"), StringComparison.Ordinal)).ToList();
        if (full)
        {
            Assert.Empty(sums);
            Assert.DoesNotContain("tornvik-records.db", output, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(2, sums.Count);
            Assert.Equal(sums[0], sums[1]);
        }

        // On the screen: the notice's red border around the middle of the window.
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.True(image.Width > 0, "no picture");
            var red = Enumerable.Range(0, 12).Select(dy => Raylib.GetImageColor(image, image.Width / 2, (image.Height / 2) - 196 + dy))
                .Any(c => c.R > 180 && c.G < 90 && c.B < 90);
            Assert.True(red, "no notice in the picture");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

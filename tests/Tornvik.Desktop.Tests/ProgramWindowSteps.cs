using Tornvik.Desktop.ProgramWindow;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// The steps of a measurement in the program's window with real input, each waiting on what the
/// program logs. Points are window pixels of the 1280 × 720 layout.
/// </summary>
internal static class ProgramWindowSteps
{
    // The keypad's keys: its centre is 216 from the right edge and 8 above the middle, keys 96 apart.
    public static readonly IReadOnlyDictionary<char, (int X, int Y)> Keys = new Dictionary<char, (int X, int Y)>
    {
        ['7'] = (920, 224),
        ['8'] = (1016, 224),
        ['9'] = (1112, 224),
        ['4'] = (920, 320),
        ['5'] = (1016, 320),
        ['6'] = (1112, 320),
        ['1'] = (920, 416),
        ['2'] = (1016, 416),
        ['3'] = (1112, 416),
        ['0'] = (920, 512),
    };

    public static readonly (int X, int Y) Ok = (1164, 512);
    public static readonly (int X, int Y) MenuPrimary = (240, 584);
    public static readonly (int X, int Y) Sample = (1106, 664);
    public static readonly (int X, int Y) Millimetres = (494, 390);

    /// <summary>The four distances of the basic scenario in millimetres, each with the screen that follows it.</summary>
    public static readonly (string Name, string Digits, DisplayScreenId Next)[] Distances =
    [
        ("s2m", "400", DisplayScreenId.C2M),
        ("c2m", "100", DisplayScreenId.M2F),
        ("m2f", "150", DisplayScreenId.F2F),
        ("f2f", "300", DisplayScreenId.MachineName),
    ];

    public static void Press(Window window, (int X, int Y) at) => Xdo.Press(window, at.X, at.Y);

    /// <summary>The first run's "Millimetres", then the kit connected with both lasers hitting and the start screen at rest.</summary>
    public static void ChooseMillimetresAndAwaitTheKit(ProgramProcess program, Window window)
    {
        program.AwaitSettled(DisplayScreenId.Start);
        program.AwaitSettledAfter(() => Press(window, Millimetres), DisplayScreenId.Start);
        program.AwaitLog(ProgramScene.KitConnectedLine + "K7Q2");
        program.AwaitSettledAfterLog(Main.LaserHitsLine + "both", DisplayScreenId.Start);
    }

    /// <summary><paramref name="digits"/> on the keypad, each by <paramref name="key"/> (a press of its key by default) and awaited in the entry.</summary>
    public static void Type(ProgramProcess program, Window window, string digits, Action<char>? key = null)
    {
        for (var i = 0; i < digits.Length; i++)
        {
            var c = digits[i];
            program.AwaitLogAfter(() => (key ?? (d => Press(window, Keys[d])))(c), Main.KeypadEntryLine + digits[..(i + 1)] + " ");
        }
    }

    /// <summary>
    /// From the review to the result: each reading's screen at rest (the ghost turned, the shaft in
    /// the view where the sensors stand), <paramref name="onScreen"/> there, the rig's key, the
    /// sample button once offered and the reading taken. Returns where the log stood as the last
    /// reading was taken.
    /// </summary>
    public static int TakeReadings(ProgramProcess program, Window window, Action<string>? onScreen = null)
    {
        var screen = program.LogMark;
        Press(window, MenuPrimary); // "Take the readings"
        foreach (var (clock, key, dials) in new[] { ("9", "F9", DisplayScreenId.Dials9oclock), ("12", "F12", DisplayScreenId.Dials12oclock), ("3", "F3", DisplayScreenId.Dials3oclock) })
        {
            program.AwaitSettled(dials, screen);
            onScreen?.Invoke(clock);
            // The button comes once the sensors stand in the position's window (at once if they stood there).
            Xdo.Key(window, key);
            program.AwaitLog(Main.SampleOfferedLine + clock + "\n", screen);
            screen = program.LogMark;
            program.AwaitLogAfter(() => Press(window, Sample), Main.ReadingLine + "taken");
        }

        return screen;
    }
}

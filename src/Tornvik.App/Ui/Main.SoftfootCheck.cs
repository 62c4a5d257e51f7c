using System.Globalization;
using System.Text;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Tolerances;

namespace Tornvik.Ui;

// What becomes of a soft-foot check: each foot judged against the soft-foot limit of the tolerance
// in force, the review's mark, and the check handed to the records to file with the machine's job.
public sealed partial class Main
{
    // The tolerance the check's feet are judged by, resolved when the check starts and on a unit change.
    private AppliedTolerance? _softfootTolerance;

    /// <summary>
    /// The review's words for a check: which feet are beyond the limit, else which were not
    /// measured, else that all four are within it.
    /// </summary>
    public static string SoftfootVerdictText(SoftFootValues values, AppliedTolerance tolerance, bool withLimit = true)
    {
        ArgumentNullException.ThrowIfNull(tolerance);
        var feet = new[] { values.Foot1, values.Foot2, values.Foot3, values.Foot4 };
        var classes = feet.Select(tolerance.SoftFootClass).ToArray();
        var limit = withLimit ? " (limit " + tolerance.SoftFootLimitText + ")" : string.Empty;
        var beyond = Feet(classes, 3);
        if (beyond.Count > 0)
        {
            return Capital(FeetText(beyond) + " " + tolerance.ClassWord(3)) + limit;
        }

        var missing = Feet(classes, 0);
        return missing.Count > 0
            ? Capital(FeetText(missing) + " not measured")
            : "All four feet " + tolerance.ClassWord(1) + limit;

        static List<int> Feet(int[] classes, int c) => [.. Enumerable.Range(1, 4).Where(f => classes[f - 1] == c)];
    }

    /// <summary>"foot 4", "feet 2 and 4", "feet 1, 2 and 4".</summary>
    private static string FeetText(List<int> feet)
    {
        if (feet.Count == 1)
        {
            return "foot " + feet[0].ToString(CultureInfo.InvariantCulture);
        }

        var b = new StringBuilder("feet ");
        for (var i = 0; i < feet.Count; i++)
        {
            b.Append(i == 0 ? string.Empty : i == feet.Count - 1 ? " and " : ", ").Append(feet[i].ToString(CultureInfo.InvariantCulture));
        }

        return b.ToString();
    }

    private static string Capital(string text) => char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>The review's mark, when a check of this job was finished: a check or a cross, and its words under the menu card.</summary>
    private void ShowSoftfootMark()
    {
        if (!softfootDone)
        {
            return;
        }

        var values = GetComponent<Records.RecordKeeper>()?.SoftfootCheck ?? (orvanta is null ? SoftFootValues.NotMeasured : SoftFootValues.FromEngine(orvanta));
        var tolerance = CurrentTolerance();
        var pass = FootClasses(values, tolerance).All(c => c == 1);
        TrySetActive(softfootPassMark, pass);
        TrySetActive(softfootFailMark, !pass);
        SetText(softfootVerdictLabel, Records.RecordTexts.WrapWords(SoftfootVerdictText(values, tolerance), VerdictLineLength));
        TrySetActive(SoftfootDoneSymbol, true);
    }

    // Characters of the review's soft-foot line that fit the menu card's width.
    private const int VerdictLineLength = 52;

    private static IEnumerable<int> FootClasses(SoftFootValues v, AppliedTolerance t) =>
        [t.SoftFootClass(v.Foot1), t.SoftFootClass(v.Foot2), t.SoftFootClass(v.Foot3), t.SoftFootClass(v.Foot4)];

    // One foot's box: the variant of its class and the word; nothing while the foot has no value.
    private void WriteFootVerdict(SoftfootVerdictWidgets? box, int foot)
    {
        if (box is null || orvanta is null)
        {
            return;
        }

        var tolerance = _softfootTolerance ??= CurrentTolerance();
        var c = tolerance.SoftFootClass(foot switch
        {
            1 => orvanta.softfoot1value,
            2 => orvanta.softfoot2value,
            3 => orvanta.softfoot3value,
            4 => orvanta.softfoot4value,
            _ => float.NaN,
        });
        TrySetActive(box.Within, c == 1);
        TrySetActive(box.Beyond, c == 3);
        SetText(box.Word, c == 0 ? string.Empty : tolerance.ClassWord(c));
    }

    // The panel's lines: on a foot what to do and the limit; on the overview the limit, the verdict
    // and what to do about it.
    private void WriteSoftfootHint(bool overview)
    {
        var tolerance = _softfootTolerance ??= CurrentTolerance();
        var limit = "Limit: " + tolerance.SoftFootLimitText + " at each foot.";
        if (!overview || orvanta is null)
        {
            SetText(softfootHintLabel, "Keep the shafts at 12 o'clock.\nOne foot at a time, in the order shown.\n" + limit);
            return;
        }

        var values = SoftFootValues.FromEngine(orvanta);
        var pass = FootClasses(values, tolerance).All(c => c == 1);
        var next = pass ? "The machine stands evenly on its feet." : "Shim or correct the gap under those feet, then measure again.";
        SetText(softfootHintLabel, limit + "\n" + Records.RecordTexts.WrapWords(SoftfootVerdictText(values, tolerance, withLimit: false) + ". " + next, 38));
    }

    // Behind the dark pulse as the check ends: nothing of it stays on the screens that follow, and
    // each fading part is back at its shown end, so the next check starts as the first did.
    private void HideSoftfootWidgets()
    {
        foreach (var o in (ReadOnlySpan<SceneObject?>)[SoftfootValue, SoftfootLabel?.SceneObject, SoftGuideRight, ClosePopupButtonRight, Softfoot1Button, Softfoot2Button, Softfoot3Button, Softfoot4Button, Softfoot1Label?.SceneObject, Softfoot2Label?.SceneObject, Softfoot3Label?.SceneObject, Softfoot4Label?.SceneObject])
        {
            if (o?.GetComponent<AlphaTween>() is { } fade)
            {
                fade.Enabled = false;
                fade.Sample(1f, false);
            }
        }

        HideAll(SoftfootValue, SoftGuideRight, Softfoot1Button, Softfoot2Button, Softfoot3Button, Softfoot4Button);
    }

    // The check just finished: filed with the job of this run, or kept for the job the readings make.
    private void FileSoftfootCheck() => GetComponent<Records.RecordKeeper>()?.FileSoftfootCheck();

    /// <summary>A new measurement starts from the start screen: a check done before it is not its job's.</summary>
    internal void ForgetSoftfootCheck()
    {
        GetComponent<Records.RecordKeeper>()?.ForgetSoftfootCheck();
        softfootDone = false;
        TrySetActive(SoftfootDoneSymbol, false);
    }
}

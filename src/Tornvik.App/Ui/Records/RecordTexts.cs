using System.Globalization;
using System.Text;
using Tornvik.Records;
using Tornvik.Sensors;
using Tornvik.Ui.Results;

namespace Tornvik.Ui.Records;

/// <summary>Values and results as the records' panels write them, in the unit of the job.</summary>
public static class RecordTexts
{
    /// <summary>A coupling angle (a slope) in the unit of the job: mm/100 mm, or mils/inch.</summary>
    public static string AngleText(float slope, bool inch) =>
        NumberPattern.Format(slope * (inch ? 1000f : 100f), inch ? "+0.0;-0.0" : "+0.00;-0.00");

    /// <summary>A length in mm in the unit of the job: mm, or mils.</summary>
    public static string LengthText(float mm, bool inch) =>
        NumberPattern.Format(inch ? mm * 1000f / 25.4f : mm, inch ? "+0.0;-0.0" : "+0.00;-0.00");

    /// <summary>
    /// <paramref name="text"/> broken into lines of at most <paramref name="width"/> characters at
    /// spaces; a word longer than that (a folder's path) is broken after a "/" where it can be,
    /// else where the line ends.
    /// </summary>
    public static string WrapWords(string text, int width)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        var b = new StringBuilder(text.Length + 8);
        var line = 0;
        foreach (var whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = whole;
            while (word.Length > width)
            {
                var room = line == 0 ? width : width - line - 1;
                var cut = room >= 1 ? word.LastIndexOf('/', room - 1, room) + 1 : 0;
                if (cut <= 0)
                {
                    if (line > 0)
                    {
                        b.Append('\n');
                        line = 0;
                        continue;
                    }

                    cut = width;
                }

                b.Append(line > 0 ? " " : string.Empty).Append(word.AsSpan(0, cut)).Append('\n');
                line = 0;
                word = word[cut..];
            }

            if (line > 0 && line + 1 + word.Length > width)
            {
                b.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                b.Append(' ');
                line++;
            }

            b.Append(word);
            line += word.Length;
        }

        return b.ToString();
    }

    /// <summary>
    /// A stored result as a block of lines under <paramref name="title"/>: the four coupling values
    /// with their class words under the job's tolerance, then the feet, in the job's unit.
    /// </summary>
    public static string ResultText(string title, AlignmentResult r, JobRecord job)
    {
        ArgumentNullException.ThrowIfNull(r);
        ArgumentNullException.ThrowIfNull(job);
        var v = ResultValues.Of(r, job.Inch);
        var (a, o) = (v.AngleUnit, v.LengthUnit);
        var t = job.Tolerance;
        var b = new StringBuilder();
        b.Append(title).Append('\n');
        b.Append(CultureInfo.CurrentCulture, $"Vertical angle     {v.VerticalAngle} {a}  {t.ClassWord(v.Classes.VerticalAngle)}\n");
        b.Append(CultureInfo.CurrentCulture, $"Vertical offset    {v.VerticalOffset} {o}  {t.ClassWord(v.Classes.VerticalOffset)}\n");
        b.Append(CultureInfo.CurrentCulture, $"Horizontal angle   {v.HorizontalAngle} {a}  {t.ClassWord(v.Classes.HorizontalAngle)}\n");
        b.Append(CultureInfo.CurrentCulture, $"Horizontal offset  {v.HorizontalOffset} {o}  {t.ClassWord(v.Classes.HorizontalOffset)}\n");
        b.Append(CultureInfo.CurrentCulture, $"Feet, vertical     front {v.FrontVertical} {o}  rear {v.RearVertical} {o}\n");
        b.Append(CultureInfo.CurrentCulture, $"Feet, horizontal   front {v.FrontHorizontal} {o}  rear {v.RearHorizontal} {o}");
        return b.ToString();
    }
}

/*
 * Lays out one alignment job on two PDF pages and builds a file name for it. Write checks its
 * arguments and the font, then makes one Context, which holds the job, the culture and the fonts
 * for both pages. The page methods carry a y position in points down from the top edge: helpers
 * such as Section, Pairs and Paragraph take y and return where the next block starts, so the order
 * of calls is the layout. Small formatters turn millimetres and slopes into the job's unit, while
 * Clean, Fit and Wrap keep texts within their line or column.
 */
using System.Globalization;
using System.Text;
using PdfSharp.Drawing;
using PdfSharp.Pdf;
using Tornvik.Engine;
using Tornvik.Records;
using Tornvik.Sensors;
using Tornvik.Tolerances;

namespace Tornvik.Desktop.Reports;

/// <summary>
/// Writes one job as a two-page A4 PDF: the job and its verdict, as-found and as-left side by side,
/// shims and soft foot on the first page; the picture of the set-up and the signature lines on the
/// second. Values are in the unit the job was shown in, with the result screen's number patterns.
/// </summary>
public static partial class JobReport
{
    /// <summary>
    /// In points (1/72 inch), as are the other page measures here. The footer is drawn inside the
    /// bottom margin, so a smaller value also squeezes the footer.
    /// </summary>
    private const double Margin = 48;
    /// <summary>
    /// Divides millimetres into inches, or thousandths of a millimetre into mils: 0.254 mm is 254 /
    /// 25.4 = 10 mils.
    /// </summary>
    private const float MmPerInch = 25.4f;

    private static readonly XColor Ink = XColor.FromArgb(33, 37, 41);
    private static readonly XColor Muted = XColor.FromArgb(108, 117, 125);
    private static readonly XColor Rule = XColor.FromArgb(206, 212, 218);
    private static readonly XColor Band = XColor.FromArgb(241, 243, 245);
    private static readonly XColor Green = XColor.FromArgb(25, 135, 84);
    private static readonly XColor Yellow = XColor.FromArgb(204, 150, 0);
    private static readonly XColor Red = XColor.FromArgb(200, 35, 51);

    /// <summary>Writes <paramref name="job"/> to <paramref name="output"/>; <paramref name="picture"/> is a PNG of the 3D set-up, or null for the drawn views.</summary>
    /// <exception cref="InvalidOperationException">No TrueType font is installed to embed.</exception>
    public static void Write(JobRecord job, Stream output, byte[]? picture = null, CultureInfo? culture = null)
    {
        ArgumentNullException.ThrowIfNull(job);
        ArgumentNullException.ThrowIfNull(output);
        // Must come before the Context is made, because its field initialisers create fonts from
        // ReportFonts.Family.
        if (!ReportFonts.EnsureInstalled())
        {
            throw new InvalidOperationException("No TrueType sans-serif font was found to embed in the report (install fonts-dejavu-core)");
        }

        // The culture shapes the measured values and the running speed. Dates, the job number and
        // the page numbers use the invariant culture, so they read the same everywhere.
        var c = culture ?? CultureInfo.CurrentCulture;
        using var document = new PdfDocument();
        document.Info.Title = Clean($"Shaft alignment report: {job.Machine.Name}", 200);
        document.Info.Creator = "Tornvik";
        var ctx = new Context(job, c);

        var first = document.AddPage();
        first.Size = PdfSharp.PageSize.A4;
        // Each page's graphics object is disposed before the next page is begun and before the
        // document is saved, so that its drawing is finished by then.
        using (var g = XGraphics.FromPdfPage(first))
        {
            ctx.FirstPage(g, first.Width.Point, first.Height.Point);
        }

        var second = document.AddPage();
        second.Size = PdfSharp.PageSize.A4;
        using (var g = XGraphics.FromPdfPage(second))
        {
            ctx.SecondPage(g, second.Width.Point, second.Height.Point, picture);
        }

        // The stream belongs to the caller and stays open, so ReportCommand can still read its
        // memory stream afterwards.
        document.Save(output, closeStream: false);
    }

    /// <summary>A file name for the job's report: the machine's name made safe for any file system, and the date.</summary>
    public static string FileNameFor(JobRecord job)
    {
        ArgumentNullException.ThrowIfNull(job);
        // Letters and digits of any script are kept, as are hyphen and underscore; a space becomes
        // an underscore and anything else a hyphen. "Pump 3/A" in job 12 gives
        // "alignment-Pump_3-A-", then the local date and "-job12.pdf".
        var name = new StringBuilder();
        foreach (var ch in job.Machine.Name.Trim())
        {
            name.Append(char.IsLetterOrDigit(ch) || ch is '-' or '_' ? ch : ch == ' ' ? '_' : '-');
        }

        // A name made only of punctuation is trimmed away to nothing here, and the word "machine"
        // takes its place below.
        var safe = name.ToString().Trim('-', '_', '.');
        if (safe.Length > 60)
        {
            safe = safe[..60];
        }

        // The job number keeps two jobs of the same machine on the same day from sharing a file
        // name.
        return string.Create(CultureInfo.InvariantCulture, $"alignment-{(safe.Length == 0 ? "machine" : safe)}-{job.LocalTime:yyyy-MM-dd}-job{job.Id}.pdf");
    }

    // Texts from the user reach the page as one line of printable characters, cut to a sane length.
    internal static string Clean(string? text, int max)
    {
        // Null and empty both give an empty string, so callers need only test the length to choose
        // a fallback such as "not entered".
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        var sb = new StringBuilder(Math.Min(text.Length, max));
        foreach (var ch in text)
        {
            // Tested before the next character is added, so the ellipsis appears only when
            // something is really left out: with max 3, "abc" stays "abc" and "abcd" becomes
            // "abc…". The result can therefore be one character longer than max.
            if (sb.Length == max)
            {
                sb.Append('…');
                break;
            }

            // Line breaks and tabs become spaces, which keeps the text on one line. Both halves of
            // a surrogate pair are replaced too, so an emoji turns into two spaces, and the final
            // Trim drops those at the ends.
            sb.Append(char.IsControl(ch) || char.IsSurrogate(ch) ? ' ' : ch);
        }

        return sb.ToString().Trim();
    }

    /// <summary>
    /// The sign plays no part in the colour: 2 and -2 are both yellow. Every value other than 1 and
    /// 2 in size, zero included, is red.
    /// </summary>
    private static XColor ClassColor(int toleranceClass) => Math.Abs(toleranceClass) switch
    {
        1 => Green,
        2 => Yellow,
        _ => Red,
    };

    private sealed partial class Context(JobRecord job, CultureInfo culture)
    {
        /// <summary>
        /// The fonts are created once with the Context and serve both pages. Row heights in the
        /// helpers are fixed numbers chosen apart from these sizes, so a larger font needs larger
        /// steps as well.
        /// </summary>
        private readonly XFont _title = new(ReportFonts.Family, 20, XFontStyleEx.Bold);
        private readonly XFont _heading = new(ReportFonts.Family, 11, XFontStyleEx.Bold);
        private readonly XFont _text = new(ReportFonts.Family, 9.5);
        private readonly XFont _bold = new(ReportFonts.Family, 9.5, XFontStyleEx.Bold);
        private readonly XFont _small = new(ReportFonts.Family, 8);
        private readonly XFont _value = new(ReportFonts.Family, 11, XFontStyleEx.Bold);
        private readonly XFont _verdict = new(ReportFonts.Family, 14, XFontStyleEx.Bold);

        private NumberFormatInfo Numbers => culture.NumberFormat;

        private bool Inch => job.Inch;

        /// <summary>
        /// The unit names must agree with the factors in Offset and Foot, as AngleUnit must with
        /// Angle; change a name and its conversion together.
        /// </summary>
        private string LengthUnit => Inch ? "mils" : "mm";

        private string AngleUnit => Inch ? "mils/in" : "mm/100 mm";

        public void FirstPage(XGraphics g, double width, double height)
        {
            var x = Margin;
            var w = width - (2 * Margin);
            var y = Header(g, x, w, 1);

            // The job.
            y = Section(g, "Machine and job", x, y, w);
            var m = job.Machine;
            var left = new (string, string)[]
            {
                ("Machine", Clean(m.Name, 80)),
                ("Location", Clean(m.Location, 80)),
                ("Running speed", m.SpeedRpm is { } rpm ? string.Create(culture, $"{rpm:0} rpm") : "not entered"),
                ("Coupling", CouplingText(m)),
            };
            var right = new (string, string)[]
            {
                ("Date", job.LocalTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + " (" + Offset(job.LocalTime) + ")"),
                ("UTC", job.UtcTime.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)),
                ("Technician", Clean(job.Technician, 60) is { Length: > 0 } t ? t : "not entered"),
                ("Laser kit", Clean(job.KitPairCode, 20) is { Length: > 0 } k ? k : "unknown"),
            };
            // Both columns start at the same y, and the next section starts below the longer one,
            // so a row can be added to either side alone.
            var yl = Pairs(g, left, x, y, (w / 2) - 10);
            var yr = Pairs(g, right, x + (w / 2) + 10, y, (w / 2) - 10, 65);
            y = Math.Max(yl, yr) + 6;

            // Distances.
            y = Section(g, "Distances", x, y, w);
            var d = job.Distances;
            var cells = new (string, float)[] { ("Sensor to sensor", d.S2M), ("Coupling to sensor", d.C2M), ("Sensor to front foot", d.M2F), ("Front to rear foot", d.F2F) };
            for (var i = 0; i < cells.Length; i++)
            {
                // Four equal columns: i * w / 4 is worked out in double because w is, so no
                // position is lost to integer division.
                var cx = x + (i * w / 4);
                g.DrawString(cells[i].Item1, _small, new XSolidBrush(Muted), new XRect(cx, y, w / 4, 10), XStringFormats.TopLeft);
                g.DrawString(Distance(cells[i].Item2), _value, new XSolidBrush(Ink), new XRect(cx, y + 11, w / 4, 14), XStringFormats.TopLeft);
            }

            y += 34;

            // Tolerance and verdict.
            y = Section(g, "Tolerance and verdict", x, y, w);
            y = Paragraph(g, Clean(job.Tolerance.Description, 400), _text, Ink, x, y, w) + 4;
            y = Verdicts(g, x, y, w) + 10;

            // As found and as left.
            y = Section(g, "Results", x, y, w);
            y = ResultTable(g, x, y, w) + 10;

            // Shims and soft foot.
            var half = (w / 2) - 10;
            var ys = Section(g, "Shims suggested (as found)", x, y, half);
            // The amount comes from the as-found foot height and the direction from the job's
            // stored arrow; Shim joins the two into one text.
            ys = Pairs(g, [("Front feet", Shim(job.AsFound.FrontVertical, job.Shims.FrontArrow)), ("Rear feet", Shim(job.AsFound.RearVertical, job.Shims.RearArrow))], x, ys, half);
            var yf = Section(g, "Soft foot", x + half + 20, y, half);
            var sf = job.SoftFoot;
            yf = Pairs(g, [("Foot 1", SoftFoot(sf.Foot1)), ("Foot 2", SoftFoot(sf.Foot2)), ("Foot 3", SoftFoot(sf.Foot3)), ("Foot 4", SoftFoot(sf.Foot4))], x + half + 20, yf, half, 65);
            _ = Math.Max(ys, yf);

            Footer(g, x, w, height, 1);
        }

        public void SecondPage(XGraphics g, double width, double height, byte[]? picture)
        {
            var x = Margin;
            var w = width - (2 * Margin);
            var y = Header(g, x, w, 2);

            y = Section(g, "The set-up as found", x, y, w);
            // Three cases lead to the drawn views: no picture, an empty array, and a picture that
            // Picture answers with null. Otherwise below is the bottom edge of the image as
            // scaled, which may be well under the 330 points allowed.
            if (picture is { Length: > 0 } && Picture(g, picture, x, y, w, 330) is { } below)
            {
                y = below + 12;
            }
            else
            {
                y = SetUpViews(g, x, y, w) + 12;
            }

            // Without readings the whole section is left out, heading included, and its height
            // goes to the notes.
            if (job.Readings is { } readings)
            {
                y = Section(g, "Readings", x, y, w);
                foreach (var line in readings.Lines(job.Inch))
                {
                    y = Paragraph(g, Clean(line, 400), _text, Ink, x, y, w) + 2;
                }

                y += 10;
            }

            y = Corrections(g, x, y, w);

            // The readings and the corrections take room from the notes, so that the signatures stay
            // above the footer: the gap closes first, then lines go, down to one.
            var room = height - Margin - y - 22 - 80;
            var (lines, gap) = (4, 40.0);
            while (lines > 1 && (lines * 22) + gap > room)
            {
                if (gap > 16)
                {
                    gap = 16;
                }
                else
                {
                    lines--;
                }
            }

            y = Section(g, "Notes", x, y, w);
            var pen = new XPen(Rule, 0.6);
            for (var i = 0; i < lines; i++)
            {
                y += 22;
                g.DrawLine(pen, x, y, x + w, y);
            }

            y += gap;
            y = Section(g, "Signatures", x, y, w);
            y += 44;
            // Three columns with two gaps of 20 between them, hence the 40.
            var col = (w - 40) / 3;
            string[] who = ["Technician", "Customer", "Date"];
            for (var i = 0; i < 3; i++)
            {
                var sx = x + (i * (col + 20));
                g.DrawLine(new XPen(Ink, 0.8), sx, y, sx + col, y);
                // A technician's name is printed only under the first line; when it is blank after
                // cleaning, the bare label is used.
                var label = i == 0 && Clean(job.Technician, 60) is { Length: > 0 } t ? $"Technician: {t}" : who[i];
                g.DrawString(label, _small, new XSolidBrush(Muted), new XRect(sx, y + 4, col, 10), XStringFormats.TopLeft);
            }

            Footer(g, x, w, height, 2);
        }

        private double Header(XGraphics g, double x, double w, int page)
        {
            var y = Margin;
            g.DrawString("Shaft alignment report", _title, new XSolidBrush(Ink), new XRect(x, y, w, 24), XStringFormats.TopLeft);
            g.DrawString(string.Create(CultureInfo.InvariantCulture, $"Job {job.Id}"), _heading, new XSolidBrush(Ink), new XRect(x, y + 2, w, 14), XStringFormats.TopRight);
            // The name is right-aligned on the same band as the title, so it is cut to 45% of the
            // width to keep clear of it.
            g.DrawString(Fit(g, Clean(job.Machine.Name, 80), _text, w * 0.45), _text, new XSolidBrush(Muted), new XRect(x, y + 16, w, 12), XStringFormats.TopRight);
            y += 30;
            g.DrawLine(new XPen(Ink, 1.2), x, y, x + w, y);
            return y + (page == 1 ? 12 : 12);
        }

        private void Footer(XGraphics g, double x, double w, double height, int page)
        {
            // Ten points into the bottom margin, with the rule four points above the text. Page
            // content has to end above height - Margin to stay clear of it.
            var y = height - Margin + 10;
            g.DrawLine(new XPen(Rule, 0.6), x, y - 4, x + w, y - 4);
            var unit = Inch ? "Values in mils and mils per inch." : "Values in mm and mm per 100 mm.";
            g.DrawString($"Tornvik laser shaft alignment. {unit}", _small, new XSolidBrush(Muted), new XRect(x, y, w, 10), XStringFormats.TopLeft);
            g.DrawString(string.Create(CultureInfo.InvariantCulture, $"Page {page} of 2"), _small, new XSolidBrush(Muted), new XRect(x, y, w, 10), XStringFormats.TopRight);
        }

        /// <summary>
        /// The returned y leaves six points between the rule and the first line of content.
        /// </summary>
        private double Section(XGraphics g, string title, double x, double y, double w)
        {
            g.DrawString(title.ToUpperInvariant(), _heading, new XSolidBrush(Ink), new XRect(x, y, w, 14), XStringFormats.TopLeft);
            g.DrawLine(new XPen(Rule, 0.6), x, y + 16, x + w, y + 16);
            return y + 22;
        }

        /// <summary>
        /// Values are cut with an ellipsis, not wrapped, so each pair takes exactly 15 points. The
        /// value gets what is left after the label and a gap of 5: a width of 240 with the default
        /// label leaves 140.
        /// </summary>
        private double Pairs(XGraphics g, IEnumerable<(string Label, string Value)> pairs, double x, double y, double w, double labelWidth = 95)
        {
            foreach (var (label, value) in pairs)
            {
                g.DrawString(label, _text, new XSolidBrush(Muted), new XRect(x, y, labelWidth, 12), XStringFormats.TopLeft);
                g.DrawString(Fit(g, value, _bold, w - labelWidth - 5), _bold, new XSolidBrush(Ink), new XRect(x + labelWidth + 5, y, w - labelWidth - 5, 12), XStringFormats.TopLeft);
                y += 15;
            }

            return y;
        }

        /// <summary>
        /// Fills lines word by word, drawing a line only when the next word would make it too wide.
        /// Runs of spaces collapse to one, and a blank text draws nothing and returns y unchanged.
        /// </summary>
        private double Paragraph(XGraphics g, string text, XFont font, XColor color, double x, double y, double w)
        {
            var line = new StringBuilder();
            foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var tried = line.Length == 0 ? word : line + " " + word;
                // The length test lets the first word onto a line whatever its width; without it,
                // a very wide first word would draw an empty line before itself.
                if (line.Length > 0 && g.MeasureString(tried, font).Width > w)
                {
                    g.DrawString(line.ToString(), font, new XSolidBrush(color), new XRect(x, y, w, 12), XStringFormats.TopLeft);
                    y += 13;
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(tried);
                }
            }

            // The loop draws a line only when another word pushes it out, so the last line is
            // still waiting here.
            if (line.Length > 0)
            {
                g.DrawString(Fit(g, line.ToString(), font, w), font, new XSolidBrush(color), new XRect(x, y, w, 12), XStringFormats.TopLeft);
                y += 13;
            }

            return y;
        }

        private double Verdicts(XGraphics g, double x, double y, double w)
        {
            var half = (w / 2) - 10;
            Verdict(g, "As found", job.AsFound, x, y, half);
            Verdict(g, "As left", job.AsLeft, x + half + 20, y, half);
            return y + 34;
        }

        /// <summary>
        /// A null result means the stage was not measured: it gets the muted colour and a fixed
        /// text, and the tolerance is not asked for a verdict.
        /// </summary>
        private void Verdict(XGraphics g, string stage, AlignmentResult? result, double x, double y, double w)
        {
            var color = result is null ? Muted : ClassColor((int)result.Classes.Verdict);
            g.DrawRectangle(new XSolidBrush(Band), x, y, w, 30);
            g.DrawRectangle(new XSolidBrush(color), x, y, 5, 30);
            g.DrawString(stage, _small, new XSolidBrush(Muted), new XRect(x + 12, y + 3, w, 10), XStringFormats.TopLeft);
            var text = result is null ? "Not measured" : job.Tolerance.VerdictText(result.Classes.Verdict);
            g.DrawString(text, _verdict, new XSolidBrush(color), new XRect(x + 12, y + 12, w - 12, 16), XStringFormats.TopLeft);
        }

        private double ResultTable(XGraphics g, double x, double y, double w)
        {
            // The label column takes 30% and the two value columns share the rest equally. On A4
            // that makes each value column about 175 points wide.
            var labelW = w * 0.30;
            var colW = (w - labelW) / 2;
            g.DrawRectangle(new XSolidBrush(Band), x, y, w, 16);
            g.DrawString("", _bold, XBrushes.Black, new XRect(x + 4, y + 2, labelW, 12), XStringFormats.TopLeft);
            g.DrawString("As found", _bold, new XSolidBrush(Ink), new XRect(x + labelW, y + 2, colW, 12), XStringFormats.TopLeft);
            g.DrawString("As left", _bold, new XSolidBrush(Ink), new XRect(x + labelW + colW, y + 2, colW, 12), XStringFormats.TopLeft);
            y += 20;

            var found = job.AsFound;
            var left = job.AsLeft;
            // Each row holds functions, not values, so the same row serves both the as-found and
            // the as-left result, and neither is read when it is null. A null Class means the row
            // has no tolerance class, so Cell draws the number alone.
            var rows = new (string Label, Func<AlignmentResult, string> Value, Func<AlignmentResult, int>? Class)[]
            {
                ($"Vertical angle ({AngleUnit})", r => Angle(r.VerticalAngle), r => r.Classes.VerticalAngle),
                ($"Vertical offset ({LengthUnit})", r => Offset(r.VerticalOffset), r => r.Classes.VerticalOffset),
                ($"Horizontal angle ({AngleUnit})", r => Angle(r.HorizontalAngle), r => r.Classes.HorizontalAngle),
                ($"Horizontal offset ({LengthUnit})", r => Offset(r.HorizontalOffset), r => r.Classes.HorizontalOffset),
                ($"Front foot, vertical ({LengthUnit})", r => Foot(r.FrontVertical), null),
                ($"Rear foot, vertical ({LengthUnit})", r => Foot(r.RearVertical), null),
                ($"Front foot, horizontal ({LengthUnit})", r => Foot(r.FrontHorizontal), null),
                ($"Rear foot, horizontal ({LengthUnit})", r => Foot(r.RearHorizontal), null),
            };
            for (var i = 0; i < rows.Length; i++)
            {
                var row = rows[i];
                // Index 4 is the first foot row, where a rule parts the classed rows from the foot
                // positions. Adding or moving a row above it means changing this number.
                if (i == 4)
                {
                    g.DrawLine(new XPen(Rule, 0.6), x, y - 2, x + w, y - 2);
                    y += 3;
                }

                g.DrawString(row.Label, _text, new XSolidBrush(Ink), new XRect(x + 4, y + 1, labelW, 12), XStringFormats.TopLeft);
                // Both cells are drawn first, because the row's height depends on the one with
                // more lines: one line takes 17 points, two take 28.
                var lines = Math.Max(Cell(g, found, row.Value, row.Class, x + labelW, y, colW), Cell(g, left, row.Value, row.Class, x + labelW + colW, y, colW));
                y += 17 + (11 * (lines - 1));
            }

            return y;
        }

        // The lines it took: a class word too long for its column ("within twice the tolerance")
        // goes on over a second line rather than into the next column.
        private int Cell(XGraphics g, AlignmentResult? r, Func<AlignmentResult, string> value, Func<AlignmentResult, int>? cls, double x, double y, double w)
        {
            if (r is null)
            {
                g.DrawString("not measured", _text, new XSolidBrush(Muted), new XRect(x, y + 1, w, 12), XStringFormats.TopLeft);
                return 1;
            }

            // Right-aligned in a fixed 60 points so the numbers line up down the column; the dot
            // at 70 and the class word at 84 follow from that width.
            g.DrawString(value(r), _value, new XSolidBrush(Ink), new XRect(x, y, 60, 14), XStringFormats.TopRight);
            if (cls is null)
            {
                return 1;
            }

            // ClassColor ignores the sign, but ClassWord receives the class with its sign.
            var k = cls(r);
            var color = ClassColor(k);
            g.DrawEllipse(new XSolidBrush(color), x + 70, y + 3, 8, 8);
            // The 84 is where the word starts and the 6 keeps it off the next column.
            var lines = Wrap(g, job.Tolerance.ClassWord(k), _text, w - 84 - 6);
            for (var i = 0; i < lines.Count; i++)
            {
                g.DrawString(lines[i], _text, new XSolidBrush(color), new XRect(x + 84, y + 1 + (11 * i), w - 84, 12), XStringFormats.TopLeft);
            }

            return lines.Count;
        }

        // Words on as many lines of width w as they need; a word longer than a line is cut to fit.
        private static List<string> Wrap(XGraphics g, string text, XFont font, double w)
        {
            var lines = new List<string>();
            var line = new StringBuilder();
            foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                // The same filling rule as in Paragraph, but the lines are collected, because Cell
                // must return their count to set the row height.
                var tried = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && g.MeasureString(tried, font).Width > w)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(tried);
                }
            }

            if (line.Length > 0)
            {
                lines.Add(line.ToString());
            }

            // After the split only a single word can still be too wide, and Fit shortens it.
            return lines.ConvertAll(l => Fit(g, l, font, w));
        }

        // Null when the picture cannot be read: the drawn views stand in for it.
        private static double? Picture(XGraphics g, byte[] png, double x, double y, double w, double h)
        {
            using var stream = new MemoryStream(png, writable: false);
            XImage image;
            try
            {
                image = XImage.FromStream(stream);
            }
            catch (InvalidOperationException)
            {
                return null;
            }

            // Declared after the stream, so the image is disposed first and the stream stays open
            // for as long as the image is in use.
            using var owned = image;
            // The smaller ratio keeps the proportions and fits both limits. An image of 800 by 600
            // points in a box of 500 by 330 gets min(0.625, 0.55) = 0.55, so it is drawn 440 by
            // 330 and moved 30 points right to centre it. A small image is enlarged by the same
            // rule.
            var scale = Math.Min(w / image.PointWidth, h / image.PointHeight);
            var iw = image.PointWidth * scale;
            var ih = image.PointHeight * scale;
            g.DrawImage(image, x + ((w - iw) / 2), y, iw, ih);
            return y + ih;
        }

        /// <summary>
        /// The arm with a length must stand before the plain spacer arm, which would otherwise take
        /// every spacer and drop the length.
        /// </summary>
        private string CouplingText(MachineEntry m) => m.Coupling switch
        {
            CouplingType.ShortFlexible => "short flexible",
            CouplingType.Spacer when m.SpacerLengthMm is { } l => "spacer, " + Distance(l) + " long",
            CouplingType.Spacer => "spacer",
            _ => "not entered",
        };

        /// <summary>
        /// A custom TimeSpan format writes no sign, so it is added by hand: minus three and a half
        /// hours gives "UTC-03:30", and zero gives "UTC+00:00".
        /// </summary>
        private static string Offset(DateTimeOffset t) =>
            "UTC" + (t.Offset < TimeSpan.Zero ? "-" : "+") + t.Offset.ToString(@"hh\:mm", CultureInfo.InvariantCulture);

        /// <summary>
        /// NaN marks a distance that has no value and is shown as a dash. In inches, 152.4 mm
        /// becomes 152.4 / 25.4 = 6.
        /// </summary>
        private string Distance(float mm) =>
            float.IsNaN(mm) ? "–" : Inch
                ? NumberPattern.Format(mm / MmPerInch, "0.00", Numbers) + " in"
                : NumberPattern.Format(mm, "0", Numbers) + " mm";

        // The result screen's conversions and patterns.
        private string Angle(float slope) => NumberPattern.Format(slope * 100f * (Inch ? 10f : 1f), Inch ? "+0.0;-0.0" : "+0.00;-0.00", Numbers);

        private string Offset(float mm) => NumberPattern.Format(Inch ? (mm * 1000f) / MmPerInch : mm, Inch ? "+0.0;-0.0" : "+0.00;-0.00", Numbers);

        /// <summary>
        /// Converts as Offset does, but shows mils as whole numbers, where Offset keeps one
        /// decimal.
        /// </summary>
        private string Foot(float mm) => NumberPattern.Format(Inch ? (mm * 1000f) / MmPerInch : mm, Inch ? "+0;-0" : "+0.00;-0.00", Numbers);

        /// <summary>
        /// Rounds in the unit shown, since the flag passed to roundToShim says whether the amount
        /// is in mils or millimetres. NaN is caught first, so it never reaches the rounding.
        /// </summary>
        private string Shim(float footMm, int arrow)
        {
            if (float.IsNaN(footMm))
            {
                return "–";
            }

            var rounded = Inch ? Orvanta.roundToShim((footMm * 1000f) / MmPerInch, true) : Orvanta.roundToShim(footMm, false);
            // The rounded amount is tested, not the raw one, so a foot that needs less than the
            // rounding can show never reads as an amount of zero with "add" or "remove" behind it.
            if (rounded == 0)
            {
                // Nothing to put in or take out, whichever way the foot leans.
                return "no shims";
            }

            var amount = Inch
                ? NumberPattern.Format(rounded, "0", Numbers) + " mils"
                : NumberPattern.Format(rounded, "0.00", Numbers) + " mm";
            // An arrow of zero leaves the amount without a direction.
            return amount + (arrow > 0 ? ", add" : arrow < 0 ? ", remove" : string.Empty);
        }

        private string SoftFoot(float mm) =>
            float.IsNaN(mm) ? "not measured"
            : Inch ? NumberPattern.Format((mm * 1000f) / MmPerInch, "0", Numbers) + " mils"
            : NumberPattern.Format(mm, "0.00", Numbers) + " mm";

        /// <summary>
        /// Takes characters off the end until the text and its ellipsis together fit the width.
        /// Text that already fits comes back unchanged, and at least one character is kept however
        /// narrow the column is.
        /// </summary>
        private static string Fit(XGraphics g, string text, XFont font, double w)
        {
            if (g.MeasureString(text, font).Width <= w)
            {
                return text;
            }

            var cut = text;
            while (cut.Length > 1 && g.MeasureString(cut + "…", font).Width > w)
            {
                cut = cut[..^1];
            }

            return cut + "…";
        }
    }
}

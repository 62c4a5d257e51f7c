using PdfSharp.Drawing;
using Tornvik.Ui.Records;

namespace Tornvik.Desktop.Reports;

// The corrections on the report's second page: the cold target and how it was found, the feet that
// were bound, the plan carried out and the stacks of stock shims.
public static partial class JobReport
{
    private sealed partial class Context
    {
        private double Corrections(XGraphics g, double x, double y, double w)
        {
            if (job.Corrections is not { } k)
            {
                return y;
            }

            y = Section(g, "Corrections", x, y, w);
            y = Pairs(
                g,
                [
                    ("Target", Clean(CorrectionsText.Target(k, job.Inch), 200)),
                ],
                x,
                y,
                w);
            // How the target was found runs to several lines for a thermal target: wrapped, never cut.
            foreach (var (title, text) in new[] { ("Found from", k.TargetSource), ("Feet", k.Bound), ("Plan carried out", k.Plan), ("Shim stacks", k.Stacks) })
            {
                if (text.Length > 0)
                {
                    y = Paragraph(g, title + ": " + Clean(text.Replace("\n", "; ", StringComparison.Ordinal), 800), _text, Ink, x, y, w) + 2;
                }
            }

            return y + 8;
        }
    }
}

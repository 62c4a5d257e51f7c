using PdfSharp.Drawing;
using Tornvik.Desktop.Reports;

namespace Tornvik.Desktop.Tests;

/// <summary>Text measured as the window draws it, in the program's own font, for the layout tests.</summary>
internal static class DrawnText
{
    /// <summary>
    /// The font of a label of <paramref name="size"/> as the renderer draws it: raylib's size is the
    /// height from the ascender to the descender, not the em.
    /// </summary>
    public static XFont Font(double size, bool bold = false)
    {
        var style = bold ? XFontStyleEx.Bold : XFontStyleEx.Regular;
        var metrics = new XFont(ReportFonts.Family, 100, style).Metrics;
        return new XFont(ReportFonts.Family, size * metrics.UnitsPerEm / (metrics.Ascent + Math.Abs(metrics.Descent)), style);
    }
}

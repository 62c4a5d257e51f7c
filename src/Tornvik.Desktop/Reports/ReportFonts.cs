using PdfSharp.Fonts;
using Tornvik.Desktop.Rendering;

namespace Tornvik.Desktop.Reports;

/// <summary>
/// The one font family of the reports: the sans-serif face the renderer uses (DejaVu Sans on a
/// Debian machine, found through fontconfig), embedded in every PDF so that it reads the same
/// everywhere. PDFsharp takes one resolver per process, set before its first font operation.
/// </summary>
internal sealed class ReportFonts : IFontResolver
{
    /// <summary>The family name the report asks for.</summary>
    public const string Family = "Tornvik Sans";

    private const string RegularFace = "tornvik-regular";
    private const string BoldFace = "tornvik-bold";

    private static readonly Lock Gate = new();
    private static ReportFonts? _installed;

    private readonly string _regularPath;
    private readonly string _boldPath;
    private byte[]? _regular;
    private byte[]? _bold;

    private ReportFonts(string regular, string bold)
    {
        _regularPath = regular;
        _boldPath = bold;
    }

    /// <summary>Installs the resolver once; false when the system has no TrueType sans-serif font.</summary>
    public static bool EnsureInstalled()
    {
        lock (Gate)
        {
            if (_installed is not null)
            {
                return true;
            }

            var regular = FontCache.FindRegularFile();
            if (regular is null || !regular.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase))
            {
                return false;
            }

            var bold = FontCache.FindBoldFile() is { } b && b.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? b : regular;
            _installed = new ReportFonts(regular, bold);
            GlobalFontSettings.FontResolver = _installed;
            return true;
        }
    }

    public FontResolverInfo? ResolveTypeface(string familyName, bool bold, bool italic) =>
        new(bold ? BoldFace : RegularFace);

    public byte[]? GetFont(string faceName)
    {
        lock (Gate)
        {
            return faceName == BoldFace
                ? _bold ??= File.ReadAllBytes(_boldPath)
                : _regular ??= File.ReadAllBytes(_regularPath);
        }
    }
}

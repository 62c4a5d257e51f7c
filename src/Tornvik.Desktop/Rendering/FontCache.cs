using System.Diagnostics;
using Raylib_cs;
using Tornvik.Platform.Logging;

namespace Tornvik.Desktop.Rendering;

/// <summary>
/// TrueType fonts found on the system, loaded once per pixel size (scaled glyphs look blurred) and
/// only after the window is open. Without a font file, text falls back to raylib's built-in font
/// and one warning says so.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Characters loaded beyond ASCII: Latin-1 (°, ±, µ, Å, Ä, Ö …) and the few others the program prints.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private static readonly string[] KnownRegular =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private static readonly string[] KnownBold =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "C:\\Windows\\Fonts\\segoeuib.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
    ];

    private readonly Dictionary<int, Font> _fonts = [];
    private readonly string? _regular;
    private readonly string? _bold;

    public FontCache(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _regular = FindRegularFile();
        _bold = FindBoldFile() ?? _regular;
        if (_regular is null)
        {
            log.Warning("No TrueType font was found (looked with fc-match and in the usual folders); text is drawn in raylib's built-in font");
        }
    }

    /// <summary>The file of the regular face, or null when the built-in font is used.</summary>
    public string? RegularPath => _regular;

    /// <summary>True when a TrueType font is in use.</summary>
    public bool HasTrueType => _regular is not null;

    /// <summary>The font for <paramref name="pixelSize"/>, loading it on first use.</summary>
    public Font Get(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 6, 512);
        var key = (pixelSize * 2) + (bold ? 1 : 0);
        if (_fonts.TryGetValue(key, out var font))
        {
            return font;
        }

        var path = bold ? _bold : _regular;
        font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, pixelSize, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            font = Raylib.GetFontDefault();
        }

        _fonts[key] = font;
        return font;
    }

    /// <summary>True when <paramref name="font"/> is raylib's built-in pixel font.</summary>
    public static bool IsBuiltIn(Font font) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id;

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != builtIn)
            {
                Raylib.UnloadFont(f);
            }
        }

        _fonts.Clear();
    }

    /// <summary>The regular sans-serif face's file (a usual path, else fontconfig's choice), or null.</summary>
    internal static string? FindRegularFile() => FindFont("sans", KnownRegular, FcMatch);

    /// <summary>The bold sans-serif face's file, or null.</summary>
    internal static string? FindBoldFile() => FindFont("sans:bold", KnownBold, FcMatch);

    /// <summary>
    /// The first of <paramref name="known"/> that exists; only when none does is fontconfig asked
    /// (<paramref name="fcMatch"/>, a process of its own that costs the start some 15 ms a face),
    /// taking its answer when that file exists.
    /// </summary>
    internal static string? FindFont(string pattern, string[] known, Func<string, string?> fcMatch)
    {
        if (known.FirstOrDefault(File.Exists) is { } path)
        {
            return path;
        }

        var matched = fcMatch(pattern);
        return matched is not null && File.Exists(matched) ? matched : null;
    }

    private static string? FcMatch(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(info);
            if (p is null)
            {
                return null;
            }

            var file = p.StandardOutput.ReadToEnd().Trim();
            return p.WaitForExit(5000) && p.ExitCode == 0 && file.Length > 0 ? file : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        // Minus, dashes, quotes, bullet, ellipsis, per mille, arrows, check and cross marks, Greek mu and delta.
        list.AddRange([0x2212, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2717, 0x03BC, 0x0394]);
        return [.. list];
    }
}

namespace PinRally.Engine.UI;

/// <summary>
/// Text measuring for layout. In a window the renderer measures with the loaded TrueType font; headless a
/// fixed width per character stands in, so layouts and tests work the same without a font.
/// </summary>
public static class UIFont
{
    /// <summary>Font file named by a setting (environment variable PINRALLY_FONT); null to look one up.</summary>
    public static string? ConfiguredPath { get; set; } = Environment.GetEnvironmentVariable("PINRALLY_FONT");

    private static Func<string, float, float>? s_fontMeasure;

    /// <summary>Measurer of the loaded font (width of a text at a size); null headless.</summary>
    internal static Func<string, float, float>? FontMeasure
    {
        get => s_fontMeasure;
        set { s_fontMeasure = value; MeasureVersion++; }
    }

    /// <summary>Raised by one each time the measurer is set (a font loaded again measures differently): kept layouts are stale.</summary>
    internal static int MeasureVersion { get; private set; }

    /// <summary>
    /// Draws a line in the loaded TrueType font straight onto the window (text, x, y, size, colour), so
    /// window-drawn overlays read in the same letters as the interface; null while only the built-in font is there.
    /// </summary>
    internal static Action<string, float, float, float, System.Numerics.Vector4>? FontDraw { get; set; }

    /// <summary>Width of a single line of text at a font size, in canvas units.</summary>
    public static float Measure(string text, float size)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        if (FontMeasure != null) return FontMeasure(text, size);
        float w = 0f;
        foreach (var rune in text.EnumerateRunes())
            w += rune.Value >= 0x1100 ? size : rune.Value == ' ' ? size * 0.32f : size * 0.56f;
        return w;
    }

    /// <summary>Finds a TrueType file: the setting, then fontconfig's bold sans, then the usual Debian path.</summary>
    public static string? FindFontFile()
    {
        if (!string.IsNullOrEmpty(ConfiguredPath) && File.Exists(ConfiguredPath)) return ConfiguredPath;
        foreach (var pattern in new[] { "sans-serif:bold", "sans-serif" })
        {
            try
            {
                var psi = new System.Diagnostics.ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
                psi.ArgumentList.Add("-f"); psi.ArgumentList.Add("%{file}"); psi.ArgumentList.Add(pattern);
                using var p = System.Diagnostics.Process.Start(psi);
                if (p == null) continue;
                string file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(2000);
                if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return file;
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException) { break; }
        }
        const string debian = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
        return File.Exists(debian) ? debian : null;
    }

    private static readonly HashSet<int> s_codepoints = BuildBase();
    private static int s_version;

    /// <summary>Codepoints the loaded font must hold; grows as texts with new letters appear.</summary>
    internal static IReadOnlyCollection<int> Codepoints => s_codepoints;
    /// <summary>Raised by one each time the set grows (the renderer reloads the font).</summary>
    internal static int CodepointVersion => s_version;

    /// <summary>Adds the letters of texts (for example the whole local-string table) to the font's set.</summary>
    public static void RequireText(IEnumerable<string> texts)
    {
        foreach (var t in texts) RequireText(t);
    }

    public static void RequireText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        foreach (var r in text.EnumerateRunes())
            if (r.Value >= 32 && s_codepoints.Add(r.Value)) s_version++;
    }

    private static HashSet<int> BuildBase()
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 0xA0; c <= 0x17F; c++) set.Add(c); // Latin-1 and Latin Extended-A
        foreach (int c in new[] { 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x00D7, 0x2605, 0x2190, 0x2192 }) set.Add(c);
        return set;
    }
}

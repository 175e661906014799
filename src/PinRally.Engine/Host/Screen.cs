using PinRally.Engine.UI;

namespace PinRally.Engine.Host;

/// <summary>
/// The display the game draws on, in pixels with the origin at the bottom left. A desktop window has no notch,
/// rounded corner or system key strip; what it can have is more width than a portrait game fills, so its safe area
/// is the whole window up to the portrait shape and the centred portrait column of a wider one. A run can set a
/// safe area of its own (a test, or PINRALLY_SAFE_AREA="x,y,width,height" to try a phone's shape).
/// </summary>
public static class Screen
{
    public static int width => GameHost.Current?.Window.Width ?? (int)UISystem.ReferenceWidth;
    public static int height => GameHost.Current?.Window.Height ?? (int)UISystem.ReferenceHeight;

    /// <summary>Replaces the whole-window safe area while set.</summary>
    public static Rect? SafeAreaOverride { get; set; } = ParseSetting(Environment.GetEnvironmentVariable("PINRALLY_SAFE_AREA"));

    public static Rect safeArea => SafeAreaOverride ?? PortraitArea(width, height);

    /// <summary>The window, or its centred column of the portrait reference shape when it is wider than that.</summary>
    public static Rect PortraitArea(float w, float h)
    {
        const float aspect = UISystem.ReferenceWidth / UISystem.ReferenceHeight;
        if (h <= 0f || w / h <= aspect + 1e-4f) return new Rect(0f, 0f, w, h);
        float column = h * aspect;
        return new Rect((w - column) / 2f, 0f, column, h);
    }

    private static Rect? ParseSetting(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(',');
        if (parts.Length != 4) return null;
        var v = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]) || v[i] < 0f)
                return null;
        return new Rect(v[0], v[1], v[2], v[3]);
    }
}

using System.Globalization;

namespace PinRally.Platform.Online;

/// <summary>
/// Application versions compared by their number parts: "1.10" is newer than "1.9", "1.2" equals "1.2.0".
/// </summary>
public static class VersionNumber
{
    /// <summary>The number parts of a version text; false when a part is not a whole number.</summary>
    public static bool TryParse(string? text, out int[] parts)
    {
        parts = Array.Empty<int>();
        if (string.IsNullOrWhiteSpace(text)) return false;
        string[] pieces = text.Trim().Split('.');
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out result[i])) return false;
        }
        parts = result;
        return true;
    }

    /// <summary>Below 0 when a is older than b, 0 when equal, above 0 when newer.</summary>
    public static int Compare(int[] a, int[] b)
    {
        int n = Math.Max(a.Length, b.Length);
        for (int i = 0; i < n; i++)
        {
            int x = i < a.Length ? a[i] : 0, y = i < b.Length ? b[i] : 0;
            if (x != y) return x < y ? -1 : 1;
        }
        return 0;
    }
}

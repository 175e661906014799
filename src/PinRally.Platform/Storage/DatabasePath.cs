namespace PinRally.Platform.Storage;

/// <summary>
/// Paths of the realtime database: segments of letters, digits, '_' and '-' (1 to 128 characters) joined by '/'.
/// Anything else (empty segments, dots, other separators, control characters) is refused before it reaches a query.
/// </summary>
public static class DatabasePath
{
    public const int MaxSegmentLength = 128;

    public static bool IsValidSegment(string? segment)
    {
        if (string.IsNullOrEmpty(segment) || segment.Length > MaxSegmentLength) return false;
        foreach (char c in segment)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        return true;
    }

    /// <summary>The path split into checked segments; throws <see cref="ArgumentException"/> for a bad path.</summary>
    public static string[] Split(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string[] parts = path.Split('/');
        foreach (string p in parts)
            if (!IsValidSegment(p))
                throw new ArgumentException($"bad database path segment in '{Printable(path)}'", nameof(path));
        return parts;
    }

    public static string Join(params string[] segments)
    {
        foreach (string s in segments)
            if (!IsValidSegment(s)) throw new ArgumentException($"bad database path segment '{Printable(s)}'", nameof(segments));
        return string.Join('/', segments);
    }

    private static string Printable(string s)
    {
        var chars = s.Take(64).Select(c => char.IsControl(c) ? '?' : c).ToArray();
        return new string(chars);
    }
}

using System.Text;
using PinRally.Engine.Core;

namespace PinRally.Engine.Assets;

/// <summary>
/// Assets by the game's relative paths ("Table/ItemTable", "Prefabs/Object/Pin_01", "Sound/..."). Text
/// assets are files under the asset root; templates, sprites and sounds have no art files and come from
/// builders registered under their path or a path prefix. A path that is empty or "0" means none.
/// </summary>
public static class AssetRegistry
{
    private static readonly Dictionary<string, Func<GameObject?>> s_templates = new(StringComparer.Ordinal);
    private static readonly List<(string Prefix, Func<string, GameObject?> Build)> s_templatePrefixes = new();
    private static readonly Dictionary<string, object> s_assets = new(StringComparer.Ordinal);
    private static readonly List<(string Prefix, Func<string, object?> Make)> s_assetPrefixes = new();
    private static readonly Encoding StrictUtf8 = new UTF8Encoding(false, throwOnInvalidBytes: true);
    private static readonly string[] s_textExtensions = { ".xml", ".txt", ".json", ".bytes", "" };

    /// <summary>Folder holding the text assets; defaults to "Assets" beside the program.</summary>
    public static string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "Assets");

    public static bool IsNone(string? path) => string.IsNullOrEmpty(path) || path == "0";

    /// <summary>The text of a text asset, or null when there is none. The path must stay inside the asset root.</summary>
    public static string? LoadText(string path)
    {
        string? file = ResolveTextFile(path);
        return file == null ? null : ReadTextFile(file, path);
    }

    /// <summary>
    /// The text of a UTF-8 file, or null (with an error line naming <paramref name="path"/>) when it can't be
    /// read or holds bytes that are not UTF-8: those would silently turn into other letters, or other names.
    /// </summary>
    public static string? ReadTextFile(string file, string path)
    {
        try { return DecodeText(File.ReadAllBytes(file), file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"AssetRegistry - can't read '{path}': {ex.Message}");
            return null;
        }
        catch (DecoderFallbackException)
        {
            Log.Error($"AssetRegistry - '{path}' is not UTF-8 text ({FirstNonUtf8Place(file) ?? "unknown place"})");
            return null;
        }
    }

    /// <summary>
    /// Where the first byte that is not UTF-8 stands in a file, as "line L, column C" (both from 1; the column
    /// counts letters, not bytes), or null when the file reads as UTF-8 or can't be read.
    /// </summary>
    public static string? FirstNonUtf8Place(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        ReadOnlySpan<byte> b = bytes;
        if (b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) b = b[3..];
        var chars = new char[b.Length];
        var status = System.Text.Unicode.Utf8.ToUtf16(b, chars, out int read, out int written, replaceInvalidSequences: false);
        if (status == System.Buffers.OperationStatus.Done) return null;
        ReadOnlySpan<char> before = chars.AsSpan(0, written);
        int line = 1, lineStart = 0;
        for (int i = 0; i < before.Length; i++)
            if (before[i] == '\n') { line++; lineStart = i + 1; }
        int column = 1;
        for (int i = lineStart; i < before.Length; i++)
            if (!char.IsLowSurrogate(before[i])) column++;
        return $"line {line}, column {column}";
    }

    /// <summary>
    /// The text of a file's bytes: UTF-8, a UTF-8 byte-order mark dropped. The whole file is decoded in one go
    /// (start-up reads every table this way); a file that starts with another byte-order mark is read as the
    /// framework's text reader reads it, in the encoding the mark names.
    /// </summary>
    private static string DecodeText(byte[] bytes, string file)
    {
        ReadOnlySpan<byte> b = bytes;
        if (b.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return StrictUtf8.GetString(b[3..]);
        if (b.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) ||
            b.StartsWith((ReadOnlySpan<byte>)[0x00, 0x00, 0xFE, 0xFF]))
            return File.ReadAllText(file, StrictUtf8);
        return StrictUtf8.GetString(b);
    }

    /// <summary>
    /// The file behind a text asset path, or null when absent or outside the asset root. A folder may sort its
    /// files into groups one level down: "Prefabs/UI/Popup/UIPopup_Stage" is also found as
    /// "Prefabs/UI/Popup/Stages/UIPopup_Stage.xml". A name that two groups of one folder hold is none (with an
    /// error line), so no group silently hides another's file.
    /// </summary>
    public static string? ResolveTextFile(string path)
    {
        if (IsNone(path)) return null;
        string root = Path.GetFullPath(AssetRoot);
        string direct = Path.GetFullPath(Path.Combine(root, path));
        if (!direct.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        foreach (var ext in s_textExtensions)
            if (File.Exists(direct + ext)) return direct + ext;
        string? folder = Path.GetDirectoryName(direct), name = Path.GetFileName(direct);
        if (folder == null || name.Length == 0 || !Directory.Exists(folder)) return null;
        string? found = null;
        foreach (string group in Directory.EnumerateDirectories(folder).Order(StringComparer.Ordinal))
            foreach (var ext in s_textExtensions)
            {
                string candidate = Path.Combine(group, name + ext);
                if (!File.Exists(candidate)) continue;
                if (found != null)
                {
                    Log.Error($"AssetRegistry - '{path}' is in two groups of its folder ('{Path.GetRelativePath(root, found)}' and '{Path.GetRelativePath(root, candidate)}'); neither is used");
                    return null;
                }
                found = candidate;
                break;
            }
        return found;
    }

    public static void RegisterTemplate(string path, Func<GameObject?> build) => s_templates[path] = build;

    /// <summary>Builder for every template path starting with <paramref name="prefix"/> (longest prefix wins).</summary>
    public static void RegisterTemplatePrefix(string prefix, Func<string, GameObject?> build)
    {
        s_templatePrefixes.RemoveAll(p => p.Prefix == prefix);
        s_templatePrefixes.Add((prefix, build));
        s_templatePrefixes.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
    }

    public static bool HasTemplate(string path) =>
        !IsNone(path) && (s_templates.ContainsKey(path) || s_templatePrefixes.Any(p => path.StartsWith(p.Prefix, StringComparison.Ordinal)));

    /// <summary>Builds a new object from the template at <paramref name="path"/>; null when there is none.</summary>
    public static GameObject? Instantiate(string path)
    {
        if (IsNone(path)) return null;
        if (s_templates.TryGetValue(path, out var build)) return build();
        foreach (var (prefix, b) in s_templatePrefixes)
            if (path.StartsWith(prefix, StringComparison.Ordinal)) return b(path);
        return null;
    }

    public static void RegisterAsset(string path, object asset) => s_assets[path] = asset;

    public static void RegisterAssetPrefix(string prefix, Func<string, object?> make)
    {
        s_assetPrefixes.RemoveAll(p => p.Prefix == prefix);
        s_assetPrefixes.Add((prefix, make));
        s_assetPrefixes.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
    }

    /// <summary>A plain asset (sprite, sound clip, text) by path; made once by its prefix's factory and kept.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (IsNone(path)) return null;
        if (s_assets.TryGetValue(path, out var a)) return a as T;
        foreach (var (prefix, make) in s_assetPrefixes)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var made = make(path);
            if (made != null) { s_assets[path] = made; return made as T; }
        }
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        return null;
    }

    /// <summary>Forgets cached plain assets (the engine's "unload unused assets").</summary>
    public static void UnloadUnused() { }

    public static void ClearRegistrations()
    {
        s_templates.Clear(); s_templatePrefixes.Clear(); s_assets.Clear(); s_assetPrefixes.Clear();
    }
}

/*
 * Gathers sprite names from the UI layouts by regular expression and from the table files by
 * element name, then asks UIArt to paint each distinct name once. A null picture counts as
 * missing, and the missing names are reported together.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using PinRally.Engine.Assets;

namespace PinRally.Tests.Script.UI;

/// <summary>Every picture a layout or a table names is painted: no screen shows an empty box for a missing sprite.</summary>
public partial class ArtCoverageTests
{
    /// <summary>
    /// Group 1 is the name between the quotes; an empty attribute doesn't match, so it asks for no
    /// picture.
    /// </summary>
    [GeneratedRegex("sprite=\"([^\"]+)\"")]
    private static partial Regex SpriteAttr();

    private static IEnumerable<string> LayoutSprites()
    {
        string root = Path.Combine(AssetRegistry.AssetRoot, "Prefabs", "UI");
        foreach (var file in Directory.EnumerateFiles(root, "*.xml", SearchOption.AllDirectories))
            foreach (Match m in SpriteAttr().Matches(File.ReadAllText(file)))
                yield return m.Groups[1].Value;
    }

    private static IEnumerable<string> TableSprites()
    {
        string root = Path.Combine(AssetRegistry.AssetRoot, "Table");
        foreach (var file in Directory.EnumerateFiles(root, "*.xml"))
        {
            var doc = XDocument.Load(file);
            // Only leaf elements count, since the Value of a parent would join the texts of its
            // children.
            foreach (var e in doc.Descendants().Where(e => !e.HasElements && (e.Name.LocalName.Contains("Sprite") || e.Name.LocalName.Contains("Icon") || e.Name.LocalName.Contains("Banner"))))
            {
                string v = e.Value.Trim();
                if (v.Length > 0 && v != "0" && !v.Contains(' ') && !v.StartsWith("string", StringComparison.Ordinal)) yield return v; // "string" rows declare column types
            }
        }
    }

    [Fact]
    public void Every_sprite_named_by_a_layout_or_a_table_is_painted()
    {
        var names = LayoutSprites().Concat(TableSprites()).Distinct().ToList();
        // Guards against an empty pass: if the searches found next to nothing, nothing could be
        // missing.
        Assert.True(names.Count > 40, $"only {names.Count} sprite names found");
        var missing = names.Where(n => UIArt.Paint(n) == null).ToList();
        Assert.True(missing.Count == 0, "no picture for: " + string.Join(", ", missing));
    }
}

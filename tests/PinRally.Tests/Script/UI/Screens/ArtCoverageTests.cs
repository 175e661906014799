/*
 * Collects sprite names from the layout XML, the table XML and string literals in the game's
 * sources, then asks UIArt.Paint for each distinct name and reports those that give null. A
 * separate theory checks that letter case does not change the picture. Layouts and tables are read
 * below AssetRegistry.AssetRoot, but the sources are found by walking up to the solution, so the
 * test must run from inside the source tree.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using PinRally.Engine.Assets;

namespace PinRally.Tests.Script.UI;

/// <summary>Every picture a layout or a table names is painted: no screen shows an empty box for a missing sprite.</summary>
public partial class ArtCoverageTests
{
    // A sprite by name in a layout: an image's picture, a button's greyed or pressed face, a template's picture.
    [GeneratedRegex("(?:sprite|disabled|pressed)=\"([^\"]+)\"")]
    private static partial Regex SpriteAttr();

    // A sprite the code asks for by a fixed name.
    [GeneratedRegex("(?:\"Prefabs/UI/Image/|LoadUI\\(\")([A-Za-z0-9_]+)\"")]
    private static partial Regex CodeSprite();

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
            // Only leaf elements are read, because the value of a parent is the joined text of its
            // children. The name tests are case-sensitive.
            foreach (var e in doc.Descendants().Where(e => !e.HasElements && (e.Name.LocalName.Contains("Sprite") || e.Name.LocalName.Contains("Icon") || e.Name.LocalName.Contains("Banner") || e.Name.LocalName.StartsWith("Thumb_", StringComparison.Ordinal))))
            {
                string v = e.Value.Trim();
                // An empty value or "0" names no picture, and a value with a space in it is not
                // taken as a sprite name.
                if (v.Length > 0 && v != "0" && !v.Contains(' ') && !v.StartsWith("string", StringComparison.Ordinal)) yield return v; // "string" rows declare column types
            }
        }
    }

    /// <summary>The game's sources, found from the test's own folder (tests/PinRally.Tests/bin/...).</summary>
    private static IEnumerable<string> CodeSprites()
    {
        // The walk ends with null at the drive's root when no folder holds the solution, and the
        // assert then stops the test.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PinRally.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(dir!.FullName, "src", "PinRally"), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj is not the game's own source.
            if (file.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar)) continue;
            foreach (Match m in CodeSprite().Matches(File.ReadAllText(file)))
                yield return m.Groups[1].Value;
        }
    }

    [Theory]
    [InlineData("item_box_White", "Item_box_white")]
    [InlineData("item_box_Orange", "ITEM_BOX_ORANGE")]
    [InlineData("Equipment_Grade_3", "equipment_grade_3")]
    [InlineData("bnt_disable", "bnt_Disable")]
    public void Grade_pictures_and_the_greyed_face_answer_to_any_case(string name, string otherCase)
    {
        var a = UIArt.Paint(name);
        var b = UIArt.Paint(otherCase);
        Assert.NotNull(a);
        Assert.NotNull(b);
        // Compares the pixel contents, so two different pictures would fail even though both were
        // painted.
        Assert.Equal(a!.Pixels, b!.Pixels);
    }

    [Fact]
    public void Every_sprite_named_by_a_layout_a_table_or_the_code_is_painted()
    {
        var names = LayoutSprites().Concat(TableSprites()).Concat(CodeSprites()).Distinct().ToList();
        // These two checks stop an empty search from passing: with no names found, the missing
        // list would be empty too.
        Assert.Contains("stage_thumb_01", names);
        Assert.True(names.Count > 40, $"only {names.Count} sprite names found");
        var missing = names.Where(n => UIArt.Paint(n) == null).ToList();
        Assert.True(missing.Count == 0, "no picture for: " + string.Join(", ", missing));
    }
}

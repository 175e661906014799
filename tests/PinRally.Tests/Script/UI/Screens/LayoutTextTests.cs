using System.Text.RegularExpressions;
using System.Xml.Linq;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>Every word a layout shows comes from the text table, so it reads in the player's language.</summary>
public class LayoutTextTests
{
    /// <summary>Written text that needs no row: the game's name, the language-free marks and a sample user name.</summary>
    private static readonly HashSet<string> s_free = new(StringComparer.Ordinal) { "PinRally", "MAX", "VS", "X", "bowler_1" };

    private static IEnumerable<(string File, string Text)> WrittenTexts()
    {
        string root = Path.Combine(AssetRegistry.AssetRoot, "Prefabs", "UI");
        foreach (var f in Directory.EnumerateFiles(root, "*.xml", SearchOption.AllDirectories).Order())
            foreach (var t in XDocument.Load(f).Descendants("Text"))
                yield return (Path.GetRelativePath(root, f), t.Value.Trim());
    }

    [Fact]
    public void Every_word_written_in_a_layout_is_a_row_of_the_text_table()
    {
        // A world of its own: the player data loads through the save services, which an earlier test may have closed.
        using var world = new GameTestWorld();
        LobbyRig.PrepareData();
        var missing = WrittenTexts()
            .Where(w => Regex.IsMatch(w.Text, "[A-Za-z]{2,}") && !s_free.Contains(w.Text) && LayoutTexts.WordsIdOf(w.Text) == 0)
            .Select(w => $"{w.File}: \"{w.Text}\"").Distinct().ToList();
        Assert.True(missing.Count == 0, "written in a layout but not in the text table:\n" + string.Join("\n", missing));
    }

    [Fact]
    public void A_layout_shows_its_words_in_the_players_language()
    {
        using var rig = new LobbyRig();
        var before = CommonData.Instance.curLanguage;
        try
        {
            CommonData.Instance.CURR_LANGUAGE = LANGUAGE.GERMAN;
            // The layout alone, before any code writes into it.
            var quit = AssetRegistry.Instantiate("Prefabs/UI/Popup/UIPopup_Quit")!;
            var shown = quit.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
            GameObject.Destroy(quit);
            Assert.Contains("Spiel beenden?", shown);
            Assert.DoesNotContain("Quit the game?", shown);
            // Marks round the words stay where they are; words that are no row stay as written.
            Assert.Equal("← tippe auf diese Kugel", LayoutTexts.Localise("← tap this ball"));
            Assert.Equal("Weiter ▶", LayoutTexts.Localise("Skip ▶"));
            Assert.Equal("00:00", LayoutTexts.Localise("00:00"));
            Assert.Equal("Zzq", LayoutTexts.Localise("Zzq"));
        }
        finally { CommonData.Instance.CURR_LANGUAGE = before == LANGUAGE.NONE ? LANGUAGE.ENGLISH : before; }
    }
}

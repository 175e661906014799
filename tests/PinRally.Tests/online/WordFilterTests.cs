/*
 * Pins how names are screened: CheckWord looks for a banned word anywhere in a text, Match only at
 * its start, and HasMarkup reports colour or style tags.
 */
namespace PinRally.Tests.online;

public class WordFilterTests
{
    private static readonly ProhibitedWordsFilter s_shipped = new();

    /// <summary>
    /// Tags and spaces are ignored in the search, so a word split by [-] or &lt;b&gt; is still
    /// found. "Classic" shows that a harmless name may contain the letters of a rude word.
    /// </summary>
    [Theory]
    [InlineData("Bowler", false)]
    [InlineData("", false)]
    [InlineData("xXfuckXx", true)]
    [InlineData("ARSCHloch99", true)]
    [InlineData("[ff0000]sh[-]it", true)]
    [InlineData("<b>bit</b>ch", true)]
    [InlineData("hit ler", true)]
    [InlineData("Scheiße", true)]
    [InlineData("Classic", false)]
    public void The_shipped_list_catches_banned_words_through_case_and_markup(string name, bool banned) =>
        Assert.Equal(banned, s_shipped.CheckWord(name));

    [Fact]
    public void Match_is_the_longest_word_that_starts_the_text()
    {
        // One word begins the other, so "ABCDE" must give 4 and not 2, while "ABX" falls back to
        // 2.
        var f = new ProhibitedWordsFilter(new[] { "AB", "ABCD" });
        Assert.Equal(4, f.Match("ABCDE"));
        Assert.Equal(2, f.Match("ABX"));
        Assert.Equal(0, f.Match("XAB"));
        Assert.Equal(0, f.Match(""));
        // Match gives 0 for "XAB", but CheckWord tries later positions too and ignores case, so it
        // finds AB.
        Assert.True(f.CheckWord("xab"));
    }

    [Fact]
    public void An_empty_filter_passes_every_text() => Assert.False(new ProhibitedWordsFilter(Array.Empty<string>()).CheckWord("anything"));

    [Theory]
    [InlineData("[ff0000]Red[-]", true)]
    [InlineData("<color=red>x</color>", true)]
    [InlineData("Plain Name", false)]
    public void Markup_in_a_name_is_noticed(string name, bool markup) => Assert.Equal(markup, ProhibitedWordsFilter.HasMarkup(name));
}

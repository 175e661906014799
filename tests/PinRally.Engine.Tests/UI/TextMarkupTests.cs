/*
 * Checks the way from marked-up text to placed lines. TextMarkup turns bracket colours into tags
 * and splits tagged text into runs of one colour each; TextLayout breaks text into lines of
 * positioned pieces. The methods are called directly, without a host or scene, so the expected
 * positions follow from the measuring function alone.
 */
using System.Numerics;
using PinRally.Engine.UI;

namespace PinRally.Engine.Tests.UI;

public class TextMarkupTests
{
    /// <summary>
    /// Six or eight hex digits in brackets open a colour and [-] closes it; [n1] is neither, so it
    /// must come through as plain text.
    /// </summary>
    [Theory]
    [InlineData("Get [ffcc00]100 gold[-] now", "Get <color=#ffcc00>100 gold</color> now")]
    [InlineData("[n1] stays, [12ab34ff]x[-]", "[n1] stays, <color=#12ab34ff>x</color>")]
    [InlineData("no markup", "no markup")]
    public void Bracket_colours_become_colour_tags(string input, string expected) =>
        Assert.Equal(expected, TextMarkup.BracketToTags(input));

    [Fact]
    public void Colour_tags_split_the_text_into_coloured_runs_and_nest()
    {
        var white = Vector4.One;
        var runs = TextMarkup.Parse("a<color=#ff0000>b<color=#00ff00>c</color>d</color>e<b>f</b>", white, true);
        // The b tag is left out of the text yet still ends a run, so e and f come out separately.
        Assert.Equal(new[] { "a", "b", "c", "d", "e", "f" }, runs.Select(r => r.Text));
        Assert.Equal(new Vector4(1, 0, 0, 1), runs[1].Color);
        Assert.Equal(new Vector4(0, 1, 0, 1), runs[2].Color);
        // Closing the inner tag returns to the enclosing red, not to the base white.
        Assert.Equal(new Vector4(1, 0, 0, 1), runs[3].Color);
        Assert.Equal(white, runs[4].Color);
    }

    [Theory]
    [InlineData("cyan", 0f, 1f, 1f)]
    [InlineData("lime", 0f, 1f, 0f)]
    [InlineData("Magenta", 1f, 0f, 1f)]
    public void Named_colours_are_read_and_their_tags_never_show(string name, float r, float g, float b)
    {
        var runs = TextMarkup.Parse($"Pins:1/3 <color={name}>Balls:2</color>", Vector4.One, true);
        Assert.Equal(new[] { "Pins:1/3 ", "Balls:2" }, runs.Select(x => x.Text));
        Assert.Equal(new Vector4(r, g, b, 1f), runs[1].Color);
    }

    [Fact]
    public void Layout_wraps_words_keeps_explicit_breaks_and_aligns()
    {
        // Headless measuring: 0.56 of the size per letter, 0.32 per space (size 10: "aaaa" is 22.4 wide).
        var layout = TextLayout.Build("aaaa aaaa\nbb", Vector4.One, true, 10f, 1f, true, TextAnchor.UpperRight, new Rect(0, 0, 30, 100), UIFont.Measure);
        // Two words need 22.4 + 3.2 + 22.4 = 48, more than the 30 available, so they wrap onto two
        // lines; the explicit break adds the third.
        Assert.Equal(3, layout.Lines.Count);
        Assert.Equal("aaaa", string.Concat(layout.Lines[1].Pieces.Select(p => p.Text)));
        var last = layout.Lines[2];
        // At 11.2 wide, bb has to start at 18.8.
        Assert.Equal(30f, last.Pieces[^1].X + last.Pieces[^1].Width, 3); // right aligned
        Assert.Equal(100f - 2 * 12f, last.Top, 3); // third line, 1.2 sizes per line from the top
    }
}

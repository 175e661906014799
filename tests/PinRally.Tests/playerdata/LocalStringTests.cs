/*
 * Checks the text side of the shared data object: looking up a text in the current language,
 * filling placeholders, colour markup, random names, number units, the same-day test and the first
 * language chosen from the device locale. World builds a table with two languages and sets
 * English, and the tests then call GetLocalString or the Util helpers. The language is state on
 * the world, so tests that switch it do so between lookups.
 */
namespace PinRally.Tests.playerdata;

public class LocalStringTests
{
    /// <summary>
    /// Korean is the first language row and English the second, matching the order of the two
    /// GlobalString columns. The "ko:" prefix shows which column a text came from.
    /// </summary>
    private static PlayerDataWorld World(params (int Id, string English)[] texts)
    {
        var t = new PlayerTables().Defaults()
            .Row<LanguageTable>(1, ("LanguageType", (int)LANGUAGE.KOREA))
            .Row<LanguageTable>(2, ("LanguageType", (int)LANGUAGE.ENGLISH));
        foreach (var (id, english) in texts) t.Row<LocalStringTable>(id, ("GlobalString", new[] { "ko:" + english, english }));
        var w = new PlayerDataWorld(t);
        w.Common.CURR_LANGUAGE = LANGUAGE.ENGLISH;
        return w;
    }

    /// <summary>
    /// Placeholders count from 1 and take the values in order. A bracketed token left without a
    /// value is read as a colour, so [n3] with two values becomes &lt;color=#n3&gt;, and [-] closes
    /// a colour. When a colour is given, it wraps each inserted value.
    /// </summary>
    [Theory]
    [InlineData("Win [n1] of [n2]", new[] { "5", "10" }, null, "Win 5 of 10")]
    [InlineData("Win [n1] of [n2]", new[] { "5", "10" }, "FFCC00", "Win <color=#FFCC00>5</color> of <color=#FFCC00>10</color>")]
    [InlineData("[FF0000]red[-] and [00FF00][n1][-]", new[] { "x" }, null, "<color=#FF0000>red</color> and <color=#00FF00>x</color>")]
    [InlineData("[-]", new string[0], null, "</color>")]
    [InlineData("no markup here", new string[0], null, "no markup here")]
    [InlineData("[n1] [n2] [n3]", new[] { "a", "b" }, null, "a b <color=#n3>")]
    // A value is shown as written: a player's name with brackets is not read as markup.
    [InlineData("Hello [n1]!", new[] { "[Bob] [-]" }, null, "Hello [Bob] [-]!")]
    [InlineData("Hello [n1]!", new[] { "[FF0000]Ann" }, "FFFFFF", "Hello <color=#FFFFFF>[FF0000]Ann</color>!")]
    public void Placeholders_and_colour_markup(string text, string[] values, string? colour, string expected)
    {
        using var w = World((900000100, text));
        Assert.Equal(expected, w.Common.GetLocalString(900000100, values, colour));
    }

    [Fact]
    public void Texts_follow_the_language_column_and_turn_written_line_breaks_into_real_ones()
    {
        // The stored text holds a backslash and the letter n, two characters, which the lookup
        // turns into one line feed.
        using var w = World((900000001, "first\\nsecond"));
        Assert.Equal("first\nsecond", w.Common.GetLocalString(900000001));
        // An id without a row gives an empty text, not null or an exception.
        Assert.Equal("", w.Common.GetLocalString(900000002));

        w.Common.CURR_LANGUAGE = LANGUAGE.KOREA;
        Assert.Equal("ko:first\nsecond", w.Common.GetLocalString(900000001));
        // A language the table does not offer leaves the column in force.
        w.Common.CURR_LANGUAGE = LANGUAGE.THAI;
        Assert.Equal("ko:first\nsecond", w.Common.GetLocalString(900000001));

        // Still unchosen, the first language is taken.
        w.Common.curLanguage = LANGUAGE.NONE;
        w.Common.FIRST_LANGUAGE = LANGUAGE.ENGLISH;
        Assert.Equal("first\nsecond", w.Common.GetLocalString(900000001));
        Assert.Equal(LANGUAGE.ENGLISH, w.Common.CURR_LANGUAGE);
    }

    [Fact]
    public void Random_names_use_lowercase_letters_and_digits()
    {
        using var w = World();
        var names = Enumerable.Range(0, 50).Select(_ => w.Common.GetRandomString(10)).ToList();
        Assert.All(names, n => Assert.Matches("^[a-z0-9]{10}$", n));
        // Leaves room for a few repeats, since the names are random, but fails if the generator
        // keeps giving the same ones.
        Assert.True(names.Distinct().Count() > 45);
    }

    /// <summary>
    /// A unit starts just above its limit: 1000 stays plain and 1000000 is still 1000K. Decimals
    /// are cut to three, not rounded: 1234567 gives 1.234M, and 1000001 gives 1M because its first
    /// three decimals are zero.
    /// </summary>
    [Theory]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1.001K")]
    [InlineData(12345, "12.345K")]
    [InlineData(1000000, "1000K")]
    [InlineData(1000001, "1M")]
    [InlineData(1234567, "1.234M")]
    [InlineData(-5, "-5")]
    public void Number_units(int value, string expected)
    {
        // The unit letters are themselves local texts, so the conversion needs these two rows.
        using var w = World((900000448, "K"), (900000449, "M"));
        Assert.Equal(expected, Util.ConvertNumberUnit(value));
    }

    [Theory]
    // The whole UTC date is compared: the same day number a month earlier is not today.
    [InlineData("2026-12-05T23:59:59", "2026-12-05T00:00:01", true)]
    [InlineData("2026-11-05T12:00:00", "2026-12-05T12:00:00", false)]
    [InlineData("2026-12-04T23:59:59", "2026-12-05T00:00:00", false)]
    public void Today_is_the_same_utc_date(string stamp, string now, bool expected)
    {
        // Parsing leaves the kind unspecified; SpecifyKind marks the time as UTC without shifting
        // it, so the result does not depend on the machine's time zone.
        var t = DateTime.SpecifyKind(DateTime.Parse(stamp, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        var n = DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc);
        Assert.Equal(expected, Util.CheckToday(t.Ticks, n));
    }

    /// <summary>
    /// The code is matched without regard to case. An unknown code such as sv gives English, while
    /// an empty one leaves the language already set.
    /// </summary>
    [Theory]
    [InlineData("ko", LANGUAGE.KOREA)]
    [InlineData("JA", LANGUAGE.JAPAN)]
    [InlineData("zh", LANGUAGE.CHINA_BUN)]
    [InlineData("pt", LANGUAGE.PORTUGUESE)]
    [InlineData("hi", LANGUAGE.HINDI)]
    [InlineData("sv", LANGUAGE.ENGLISH)]
    [InlineData("", LANGUAGE.GERMAN)]
    public void The_device_locale_picks_the_first_language(string code, LANGUAGE expected)
    {
        using var w = World();
        // German is what none of the non-empty codes expect, so a call that changed nothing would
        // show up in those rows.
        w.Common.FIRST_LANGUAGE = LANGUAGE.GERMAN;
        w.Online.FirstLanguageSetting_SystemLanguage(code);
        Assert.Equal(expected, w.Common.FIRST_LANGUAGE);
    }
}

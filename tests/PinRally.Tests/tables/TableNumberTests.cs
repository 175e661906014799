/*
 * Compares the quick readings TryPlainInt and TryPlainFloat with int.Parse and float.Parse under
 * the invariant culture. A quick reading either returns true with the same result or returns
 * false, which leaves the text to the full parse. Fixed cases mark where that split lies, and a
 * seeded random run checks agreement more widely.
 */
using System.Globalization;

namespace PinRally.Tests.tables;

/// <summary>
/// The quick number readings give bit for bit what the full number rules give, and leave every other form to them.
/// </summary>
public class TableNumberTests
{
    private static int Full(string text) => int.Parse(text, NumberStyles.Any, CultureInfo.InvariantCulture);
    private static float FullFloat(string text) => float.Parse(text, NumberStyles.Any, CultureInfo.InvariantCulture);

    /// <summary>
    /// Nine digits is the longest form taken here, and any nine-digit number fits an int, whose
    /// limit is 2147483647.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("7")]
    [InlineData("-7")]
    [InlineData("0042")]
    [InlineData("600100001")]
    [InlineData("999999999")]
    [InlineData("-999999999")]
    public void Plain_integers_read_as_the_full_rules_read_them(string text)
    {
        Assert.True(TableNumber.TryPlainInt(text, out int value));
        Assert.Equal(Full(text), value);
    }

    /// <summary>
    /// Refused doesn't mean invalid: the full rules read "(3)" as -3 and "1e3" as 1000, but throw
    /// on "--1" and on 2147483648.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("+5")]
    [InlineData("5-")]
    [InlineData("1,000")]
    [InlineData("(3)")]
    [InlineData("7.0")]
    [InlineData("1e3")]
    [InlineData("1000000000")]
    [InlineData("2147483648")]
    [InlineData("--1")]
    [InlineData("1 2")]
    [InlineData("\u0661")]
    public void Other_integer_forms_are_left_to_the_full_rules(string text) => Assert.False(TableNumber.TryPlainInt(text, out _));

    /// <summary>
    /// 16777216 is 2^24, past which floats can't hold every integer; 16777217 is refused below.
    /// Bits are compared because -0 and 0 are equal as floats.
    /// </summary>
    [Theory]
    [InlineData("0")]
    [InlineData("-0")]
    [InlineData("-0.0")]
    [InlineData("0.1")]
    [InlineData("0.25")]
    [InlineData("1.5")]
    [InlineData("-10")]
    [InlineData("3.14159")]
    [InlineData("16777216")]
    [InlineData("1.6777216")]
    [InlineData("0.0000000001")]
    [InlineData("0.3333333")]
    [InlineData("9.999999")]
    [InlineData("123456.7")]
    [InlineData("0000001.5000")]
    public void Plain_floats_read_bit_for_bit_as_the_full_rules_read_them(string text)
    {
        Assert.True(TableNumber.TryPlainFloat(text, out float value));
        Assert.Equal(BitConverter.SingleToInt32Bits(FullFloat(text)), BitConverter.SingleToInt32Bits(value));
    }

    /// <summary>
    /// Ten decimals are taken above and eleven refused here; 10^10 is the largest power of ten a
    /// float holds exactly.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData(".5")]
    [InlineData("5.")]
    [InlineData("+1.5")]
    [InlineData("1.5.5")]
    [InlineData("1e3")]
    [InlineData("1,5")]
    [InlineData("16777217")]
    [InlineData("0.00000000001")]
    [InlineData("123456789012345678901234")]
    [InlineData("1.23456789012345678901234")]
    [InlineData("NaN")]
    public void Other_float_forms_are_left_to_the_full_rules(string text) => Assert.False(TableNumber.TryPlainFloat(text, out _));

    [Fact]
    public void Random_plain_numbers_agree_with_the_full_rules()
    {
        var random = new Random(77);
        int quick = 0;
        for (int n = 0; n < 20000; n++)
        {
            // A prefix of eight padded digits, so 42 cut to seven gives "0000004" and leading
            // zeros are covered. The upper bound of Next is exclusive: one to eight digits here,
            // none to eight in the fraction.
            string whole = random.Next(0, 100000000).ToString("D8", CultureInfo.InvariantCulture)[..random.Next(1, 9)];
            string fraction = random.Next(0, 100000000).ToString("D8", CultureInfo.InvariantCulture)[..random.Next(0, 9)];
            string text = (random.Next(2) == 0 ? "-" : "") + whole + (fraction.Length > 0 ? "." + fraction : "");
            if (fraction.Length == 0)
            {
                Assert.True(TableNumber.TryPlainInt(text, out int i), text);
                Assert.Equal(Full(text), i);
            }
            // A refusal is no failure here; only texts the quick reading accepts are compared.
            if (TableNumber.TryPlainFloat(text, out float f))
            {
                quick++;
                Assert.True(BitConverter.SingleToInt32Bits(FullFloat(text)) == BitConverter.SingleToInt32Bits(f), text);
            }
        }
        // Keeps the test from passing when nearly everything is refused and little is compared.
        Assert.True(quick > 5000, $"only {quick} numbers took the quick reading");
    }
}

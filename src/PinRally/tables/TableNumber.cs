namespace PinRally;

/// <summary>
/// The quick readings of the numbers the content is made of: plain decimal digits with an optional minus sign
/// (and, for a float, a decimal point). Each gives exactly what the full number rules give for such text, and
/// declines anything else (signs, spaces, separators, exponents, very long numbers), which the full rules then read.
/// </summary>
internal static class TableNumber
{
    // Every power of ten up to 10^10 is a float exactly, as is every integer below 2^24: a quotient of two
    // exact floats is rounded once, to the float nearest the decimal, which is what a full parse gives.
    private static ReadOnlySpan<float> PowersOfTen => [1f, 1e1f, 1e2f, 1e3f, 1e4f, 1e5f, 1e6f, 1e7f, 1e8f, 1e9f, 1e10f];
    private const int MaxExactMantissa = 1 << 24;

    /// <summary>An integer written as 1 to 9 digits, optionally after a minus sign.</summary>
    public static bool TryPlainInt(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        int i = text.Length > 0 && text[0] == '-' ? 1 : 0;
        int digits = text.Length - i;
        // Nine digits never overflow; longer numbers go the long way, which knows the limits.
        if (digits < 1 || digits > 9) return false;
        int result = 0;
        for (; i < text.Length; i++)
        {
            uint d = (uint)(text[i] - '0');
            if (d > 9) return false;
            result = result * 10 + (int)d;
        }
        value = text[0] == '-' ? -result : result;
        return true;
    }

    /// <summary>A float written as digits with an optional minus sign and an optional point followed by digits.</summary>
    public static bool TryPlainFloat(ReadOnlySpan<char> text, out float value)
    {
        value = 0f;
        bool negative = text.Length > 0 && text[0] == '-';
        int i = negative ? 1 : 0;
        long mantissa = 0;
        int whole = 0, fraction = 0;
        for (; i < text.Length && char.IsAsciiDigit(text[i]); i++, whole++)
            if ((mantissa = mantissa * 10 + (text[i] - '0')) > MaxExactMantissa) return false;
        if (whole == 0) return false;
        if (i < text.Length)
        {
            if (text[i] != '.') return false;
            for (i++; i < text.Length && char.IsAsciiDigit(text[i]); i++, fraction++)
            {
                if (fraction >= PowersOfTen.Length - 1) return false;
                if ((mantissa = mantissa * 10 + (text[i] - '0')) > MaxExactMantissa) return false;
            }
            if (fraction == 0 || i < text.Length) return false;
        }
        float magnitude = (float)mantissa / PowersOfTen[fraction];
        value = negative ? -magnitude : magnitude;
        return true;
    }
}

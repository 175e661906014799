using System.Globalization;

namespace PinRally;

/// <summary>
/// One row of a table document, with the number column readers. Numbers are read in the invariant culture
/// with every allowance on (white space, a leading or trailing sign, parentheses, group separators, an
/// exponent, the currency sign); empty text reads 0. An integer takes a fraction only when it is all zeros.
/// </summary>
public class KDataRow : BaseData
{
    private const NumberStyles Styles = NumberStyles.Any;

    /// <summary>The row's "index" once it has been read (for error messages).</summary>
    public int? RowIndex { get; private set; }

    public override void Release()
    {
        base.Release();
        RowIndex = null;
    }

    /// <summary>An integer column.</summary>
    public void GetData(out int nValue, string name)
    {
        nValue = ParseInt(ColumnText(name), name, -1);
        if (name == "index") RowIndex = nValue;
    }

    /// <summary>A float column.</summary>
    public void GetData(out float fValue, string name) => fValue = ParseFloat(ColumnText(name), name, -1);

    /// <summary>An integer array column of exactly <paramref name="destSize"/> entries.</summary>
    public void GetArrayData(out int[] nValue, int destSize, string name)
    {
        TableNode? entry = ArrayColumn(destSize, name);
        nValue = new int[destSize];
        for (int i = 0; i < destSize; i++, entry = entry!.NextSibling) nValue[i] = ParseInt(entry!.TrimmedText(), name, i);
    }

    /// <summary>A float array column of exactly <paramref name="destSize"/> entries.</summary>
    public void GetArrayData(out float[] fValue, int destSize, string name)
    {
        TableNode? entry = ArrayColumn(destSize, name);
        fValue = new float[destSize];
        for (int i = 0; i < destSize; i++, entry = entry!.NextSibling) fValue[i] = ParseFloat(entry!.TrimmedText(), name, i);
    }

    /// <summary>An integer column whose value must lie between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public void GetData(out int nValue, string name, int min, int max)
    {
        GetData(out nValue, name);
        CheckRange(nValue, name, -1, min, max);
    }

    /// <summary>An integer array column whose every entry must lie between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public void GetArrayData(out int[] nValue, int destSize, string name, int min, int max)
    {
        GetArrayData(out nValue, destSize, name);
        for (int i = 0; i < nValue.Length; i++) CheckRange(nValue[i], name, i, min, max);
    }

    /// <summary>An integer column holding a value of the enumeration <typeparamref name="TEnum"/>.</summary>
    public void GetEnum<TEnum>(out int nValue, string name) where TEnum : struct, Enum
    {
        GetData(out nValue, name);
        CheckEnum(typeof(TEnum), nValue, name, -1);
    }

    /// <summary>An integer array column whose every entry is a value of <typeparamref name="TEnum"/>.</summary>
    public void GetEnumArray<TEnum>(out int[] nValue, int destSize, string name) where TEnum : struct, Enum
    {
        GetArrayData(out nValue, destSize, name);
        for (int i = 0; i < nValue.Length; i++) CheckEnum(typeof(TEnum), nValue[i], name, i);
    }

    private static void CheckRange(int value, string column, int entry, int min, int max)
    {
        if (value < min || value > max) throw OutOfRange(value, column, entry, min, max);
    }

    private static TableFormatException OutOfRange(int value, string column, int entry, int min, int max)
    {
        string range = max == int.MaxValue ? $"at least {min}" : $"{min} to {max}";
        return new TableFormatException(E_TABLE_ERROR.VALUE_RANGE, column, $"{Where(entry)}{value} is out of range ({range})");
    }

    // One check for every enumeration rather than one compiled per enumeration: start-up compiles each once.
    private static void CheckEnum(Type enumType, int value, string column, int entry)
    {
        if (!Enum.IsDefined(enumType, value)) throw NotInEnum(enumType, value, column, entry);
    }

    private static TableFormatException NotInEnum(Type enumType, int value, string column, int entry)
    {
        string values = string.Join(", ", Enum.GetValuesAsUnderlyingType(enumType).Cast<object>().Select(v => Convert.ToInt32(v, CultureInfo.InvariantCulture)));
        return new TableFormatException(E_TABLE_ERROR.VALUE_RANGE, column, $"{Where(entry)}{value} is not a {enumType.Name} value ({values})");
    }

    /// <summary>Reads an integer by the table number rules; <paramref name="entry"/> is the array position or -1.</summary>
    public static int ParseInt(string text, string column, int entry) => ParseInt(text.AsSpan(), column, entry);

    /// <summary>Reads a float by the table number rules (the nearest 32-bit float).</summary>
    public static float ParseFloat(string text, string column, int entry) => ParseFloat(text.AsSpan(), column, entry);

    /// <summary>Reads an integer by the table number rules from trimmed text.</summary>
    // Every number cell of every table passes here: the plain case is kept small, the full rules apart.
    public static int ParseInt(ReadOnlySpan<char> text, string column, int entry)
    {
        if (TableNumber.TryPlainInt(text, out int plain)) return plain;
        return text.Length == 0 ? 0 : ParseIntFully(text, column, entry);
    }

    /// <summary>Reads a float by the table number rules from trimmed text.</summary>
    public static float ParseFloat(ReadOnlySpan<char> text, string column, int entry)
    {
        float value;
        if (!TableNumber.TryPlainFloat(text, out value)) value = text.Length == 0 ? 0f : ParseFloatFully(text, column, entry);
        if (MathF.Abs(value) > HUGE_FLOAT) NoteHuge(text, column, entry);
        return value;
    }

    /// <summary>
    /// No float of any table comes near this (sizes, speeds, times and rates are tens at most): one beyond it is
    /// finite and loads, but is almost surely a slip of the keyboard, so the load says where it is.
    /// </summary>
    public const float HUGE_FLOAT = 1e6f;

    /// <summary>What the rows read on this thread noted (column and what it held) since the last <see cref="TakeNotes"/>.</summary>
    [ThreadStatic] private static List<string>? t_notes;

    private static void NoteHuge(ReadOnlySpan<char> text, string column, int entry) =>
        (t_notes ??= new List<string>()).Add($"column \"{column}\": {Where(entry)}{text.ToString()} is a huge number for a table; check the cell");

    /// <summary>The notes of the rows read on this thread since the last call, cleared.</summary>
    internal static List<string>? TakeNotes()
    {
        var notes = t_notes;
        t_notes = null;
        return notes is { Count: > 0 } ? notes : null;
    }

    private static int ParseIntFully(ReadOnlySpan<char> text, string column, int entry)
    {
        try { return int.Parse(text, Styles, CultureInfo.InvariantCulture); }
        catch (FormatException ex)
        {
            throw new TableFormatException(E_TABLE_ERROR.NUMBER_FORMAT, column, $"{Where(entry)}\"{text}\" is not a number", ex);
        }
        catch (OverflowException ex)
        {
            throw new TableFormatException(E_TABLE_ERROR.NUMBER_OVERFLOW, column, $"{Where(entry)}\"{text}\" is not a whole number in the 32-bit range", ex);
        }
    }

    private static float ParseFloatFully(ReadOnlySpan<char> text, string column, int entry)
    {
        float value;
        try { value = float.Parse(text, Styles, CultureInfo.InvariantCulture); }
        catch (FormatException ex)
        {
            throw new TableFormatException(E_TABLE_ERROR.NUMBER_FORMAT, column, $"{Where(entry)}\"{text}\" is not a number", ex);
        }
        catch (OverflowException ex)
        {
            throw new TableFormatException(E_TABLE_ERROR.NUMBER_OVERFLOW, column, $"{Where(entry)}\"{text}\" is out of range", ex);
        }
        if (float.IsFinite(value)) return value;
        // The platform reads "NaN" and "Infinity" and rounds huge numbers to infinity; a table value is always a
        // finite number (a NaN mass or scale would spread through the whole physics step).
        if (text.ContainsAnyInRange('0', '9'))
            throw new TableFormatException(E_TABLE_ERROR.NUMBER_OVERFLOW, column, $"{Where(entry)}\"{text}\" is beyond the 32-bit float range",
                new OverflowException());
        throw new TableFormatException(E_TABLE_ERROR.NUMBER_FORMAT, column, $"{Where(entry)}\"{text}\" is not a number", new FormatException());
    }

    private static string Where(int entry) => entry < 0 ? "" : $"entry {entry + 1}: ";
}

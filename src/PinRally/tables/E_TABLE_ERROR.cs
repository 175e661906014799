namespace PinRally;

/// <summary>What kind of rule a table document broke.</summary>
public enum E_TABLE_ERROR
{
    /// <summary>The document's shape: a missing column, a wrong element, a wrong count, a text too long.</summary>
    FORMAT = 0,
    /// <summary>A number column whose text is not a number.</summary>
    NUMBER_FORMAT = 1,
    /// <summary>An integer outside the 32-bit range or with a fraction that is not all zeros.</summary>
    NUMBER_OVERFLOW = 2,
    /// <summary>A number outside the values its column can take (an enumeration, a percent, a count).</summary>
    VALUE_RANGE = 3,
    /// <summary>A row ID that names a row no table has.</summary>
    REFERENCE = 4,
}

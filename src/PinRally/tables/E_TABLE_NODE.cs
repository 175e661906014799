namespace PinRally;

/// <summary>The kinds of node a table document is made of.</summary>
public enum E_TABLE_NODE
{
    ELEMENT = 0,
    /// <summary>Text or character data.</summary>
    TEXT = 1,
    COMMENT = 2,
    /// <summary>A processing instruction.</summary>
    OTHER = 3,
}

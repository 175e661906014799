namespace PinRally;

/// <summary>A wrapper over an element whose children are rows ("data", "colums" or the document element).</summary>
public class KTable : BaseData
{
    /// <summary>
    /// A row wrapper over <paramref name="node"/>; null for no node. Anything but an element with child nodes
    /// (a comment, text, an empty element) is a format error, never skipped.
    /// </summary>
    public KDataRow? Fetch(TableNode? node)
    {
        if (node == null) return null;
        if (!node.IsElement || !node.HasChildNodes)
        {
            string what = node.Kind switch
            {
                E_TABLE_NODE.ELEMENT => $"the empty element \"{node.Name}\"",
                E_TABLE_NODE.COMMENT => "a comment",
                E_TABLE_NODE.TEXT => "text",
                _ => "a processing instruction",
            };
            throw new TableFormatException(E_TABLE_ERROR.FORMAT, null, $"{what} directly inside \"data\" is not a row");
        }
        var row = new KDataRow();
        row.Init(node);
        return row;
    }

    /// <summary>The node itself when named <paramref name="name"/>, else the first match depth-first in document order.</summary>
    public static TableNode? GetNode(TableNode? node, string name)
    {
        if (node == null) return null;
        if (node.IsElement && node.Name == name) return node;
        for (TableNode? child = node.FirstChild; child != null; child = child.NextSibling)
        {
            TableNode? found = GetNode(child, name);
            if (found != null) return found;
        }
        return null;
    }
}

using System.Xml.Linq;

namespace PinRally;

/// <summary>A wrapper over an element whose children are rows ("data", "colums" or the document element).</summary>
public class KTable : BaseData
{
    /// <summary>
    /// A row wrapper over <paramref name="node"/>; null for no node. Anything but an element with child nodes
    /// (a comment, text, an empty element) is a format error, never skipped.
    /// </summary>
    public KDataRow? Fetch(XNode? node)
    {
        if (node == null) return null;
        if (node is not XElement element || element.FirstNode == null)
        {
            string what = node switch
            {
                XElement e => $"the empty element \"{e.Name.LocalName}\"",
                XComment => "a comment",
                XText => "text",
                _ => "a " + node.NodeType.ToString().ToLowerInvariant(),
            };
            throw new TableFormatException(E_TABLE_ERROR.FORMAT, null, $"{what} directly inside \"data\" is not a row");
        }
        var row = new KDataRow();
        row.Init(element);
        return row;
    }

    /// <summary>The node itself when named <paramref name="name"/>, else the first match depth-first in document order.</summary>
    public static XElement? GetNode(XElement? node, string name)
    {
        if (node == null) return null;
        if (node.Name.LocalName == name) return node;
        foreach (XElement child in node.Elements())
        {
            XElement? found = GetNode(child, name);
            if (found != null) return found;
        }
        return null;
    }
}

/*
 * Holds the children of one character position; isNode marks that a word ends here, though longer
 * words may continue below through the same node.
 */
namespace PinRally;

/// <summary>One node of the word filter's character trie.</summary>
public class ProhibitedWordsNode
{
    public readonly Dictionary<char, ProhibitedWordsNode> hash_table = new();
    public bool isNode;

    public ProhibitedWordsNode? FindChild(char ch) => hash_table.TryGetValue(ch, out var n) ? n : null;

    public ProhibitedWordsNode AddChild(char ch)
    {
        if (!hash_table.TryGetValue(ch, out var n)) hash_table[ch] = n = new ProhibitedWordsNode();
        return n;
    }
}

namespace PinRally;

/// <summary>The word filter's trie root.</summary>
public class WordFilterData
{
    public readonly ProhibitedWordsNode root_data = new();
}

using System.Text;
using System.Text.Json;

namespace PinRally.Server.Backend;

/// <summary>
/// Checks that a stored text is JSON every reader takes the same way: one value, no object naming a key twice
/// (readers disagree on which copy wins, and some throw), not nested deeper than the game's records go.
/// </summary>
public static class JsonShape
{
    public const int MaxDepth = 32;

    public static bool IsPlainJson(string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = MaxDepth, CommentHandling = JsonCommentHandling.Disallow });
        // One set of names per open object; arrays push none.
        var names = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: names.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: names.Push(null); break;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray: names.Pop(); break;
                    case JsonTokenType.PropertyName:
                        if (!names.Peek()!.Add(reader.GetString()!)) return false;
                        break;
                }
            }
            return reader.BytesConsumed == bytes.Length || IsBlank(bytes, (int)reader.BytesConsumed);
        }
        catch (JsonException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    private static bool IsBlank(byte[] b, int from)
    {
        for (int i = from; i < b.Length; i++) if (b[i] is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }
}

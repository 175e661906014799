/*
 * Reads and writes a Vector3 as a JSON object by hand, one property at a time. Write emits x, y, z
 * in that order, while Read takes them in any order.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PinRally;

/// <summary>A 3-vector in a packet is an object with "x", "y" and "z"; missing parts are 0.</summary>
internal sealed class PacketVector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("a vector is an object");
        var v = Vector3.Zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("bad vector");
            string? name = reader.GetString();
            reader.Read();
            // Skip passes over a whole nested object or array, so its closing brace can't end the
            // loop early; a null or string value leaves that part as it was.
            if (reader.TokenType != JsonTokenType.Number) { reader.Skip(); continue; }
            float f = reader.GetSingle();
            // Names match by exact case and others are dropped: {"y":2,"w":9} gives (0, 2, 0).
            if (name == "x") v.X = f;
            else if (name == "y") v.Y = f;
            else if (name == "z") v.Z = f;
        }
        return v;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.X);
        writer.WriteNumber("y", value.Y);
        writer.WriteNumber("z", value.Z);
        writer.WriteEndObject();
    }
}

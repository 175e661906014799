/*
 * Decodes the little-endian layout that WireWriter builds, moving one cursor forward over a
 * borrowed span. The typed reads go through Take, the only place that advances the cursor, and the
 * compound reads (vectors, tagged values, property maps) are built from the simple ones. Fields
 * must be read in the order they were written, because only tagged values carry their type. A
 * caller finishes with End to prove that nothing is left over.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace PinRally.Server.Relay;

/// <summary>
/// Reads one relay message. Every read checks the bounds first and throws <see cref="RelayFormatException"/>,
/// so a short or lying message is refused as a whole before anything acts on it.
/// </summary>
public ref struct WireReader
{
    /// <summary>
    /// The second argument makes GetString throw on malformed bytes instead of putting in
    /// replacement characters; NullableString turns that exception into a RelayFormatException.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public WireReader(ReadOnlySpan<byte> data) { _data = data; _pos = 0; }

    public int Remaining => _data.Length - _pos;

    private ReadOnlySpan<byte> Take(int n)
    {
        // Comparing n with the bytes left, instead of adding it to _pos, can't overflow. With 10
        // bytes and _pos at 8, Int asks for 4, 4 > 2 throws, and _pos stays at 8.
        if (n < 0 || n > _data.Length - _pos) throw new RelayFormatException("message ends early");
        var s = _data.Slice(_pos, n);
        _pos += n;
        return s;
    }

    public RelayOp Op() => (RelayOp)Byte();
    public byte Byte() => Take(1)[0];

    public bool Bool()
    {
        byte b = Byte();
        if (b > 1) throw new RelayFormatException("bad flag");
        return b == 1;
    }

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A float that must be a real number (no NaN, no infinity).</summary>
    public float FiniteFloat()
    {
        float f = Float();
        if (!float.IsFinite(f)) throw new RelayFormatException("number is not finite");
        return f;
    }

    public Vector3 Vector() => new(FiniteFloat(), FiniteFloat(), FiniteFloat());
    public Quaternion Rotation() => new(FiniteFloat(), FiniteFloat(), FiniteFloat(), FiniteFloat());

    public string? NullableString(int maxChars)
    {
        ushort n = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        // 0xFFFF marks null and is no length, so it must be tested before Take; a length of 0
        // gives an empty string.
        if (n == 0xFFFF) return null;
        var bytes = Take(n);
        string s;
        try { s = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new RelayFormatException("text is not UTF-8"); }
        // The prefix counts UTF-8 bytes while maxChars counts UTF-16 units, so this check has to
        // wait for the decoding.
        if (s.Length > maxChars) throw new RelayFormatException("text too long");
        return s;
    }

    public string String(int maxChars) =>
        NullableString(maxChars) ?? throw new RelayFormatException("text missing");

    public object? Value()
    {
        var type = (RelayValueType)Byte();
        // Each arm is boxed as its own type: an Int comes back as an int, not widened to long or
        // double.
        return type switch
        {
            RelayValueType.Null => null,
            RelayValueType.Bool => Bool(),
            RelayValueType.Int => Int(),
            RelayValueType.Long => Long(),
            RelayValueType.Float => Float(),
            RelayValueType.Double => Double(),
            RelayValueType.String => String(RelayProtocol.MaxPayloadLength),
            RelayValueType.Vector3 => Vector(),
            RelayValueType.Quaternion => Rotation(),
            _ => throw new RelayFormatException("unknown value type"),
        };
    }

    public Dictionary<string, object?> Properties(int maxCount)
    {
        ushort n = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        // Checked before the dictionary is sized, so the count in the message can't ask for more
        // than maxCount entries.
        if (n > maxCount) throw new RelayFormatException("too many properties");
        var d = new Dictionary<string, object?>(n, StringComparer.Ordinal);
        for (int i = 0; i < n; i++)
        {
            string key = String(RelayProtocol.MaxNameLength);
            if (key.Length == 0) throw new RelayFormatException("empty property key");
            // The indexer lets a repeated key overwrite the earlier one: the last value wins.
            d[key] = Value();
        }
        return d;
    }

    /// <summary>Throws unless the whole message was read: trailing bytes mean a message of another shape.</summary>
    public void End()
    {
        if (_pos != _data.Length) throw new RelayFormatException("unexpected bytes at the end");
    }
}

/*
 * Appends the fields of a message to one growing array, in the layout WireReader reads back. Each
 * write claims its bytes through Take, directly or by way of a simpler write, and returns the
 * writer itself so that calls can be chained. Reset sets the length to zero but keeps the array,
 * so one writer can serve many messages; a Span taken before a Reset sees its bytes overwritten by
 * the next message.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace PinRally.Server.Relay;

/// <summary>Builds one relay message: little-endian numbers, UTF-8 texts with a 16-bit length.</summary>
public sealed class WireWriter
{
    private byte[] _buffer;
    private int _length;

    public WireWriter(int capacity = 256) { _buffer = new byte[capacity]; }

    public int Length => _length;
    /// <summary>
    /// The whole array, of which only the first Length bytes belong to the message. Growth replaces
    /// the array, so fetch it again after further writes.
    /// </summary>
    public byte[] Buffer => _buffer;
    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, _length);

    public WireWriter Reset() { _length = 0; return this; }
    public byte[] ToArray() => Span.ToArray();

    private Span<byte> Take(int n)
    {
        // Doubling spares small writes a copy each time, and Max covers a single write larger than
        // that: with 250 of 256 bytes used, 4 more fit, 10 more grow the array to 512, and 1000
        // more grow it to 1250.
        if (_length + n > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + n));
        var s = _buffer.AsSpan(_length, n);
        _length += n;
        return s;
    }

    public WireWriter Op(RelayOp op) => Byte((byte)op);
    public WireWriter Byte(byte v) { Take(1)[0] = v; return this; }
    public WireWriter Bool(bool v) => Byte(v ? (byte)1 : (byte)0);
    public WireWriter Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(Take(4), v); return this; }
    public WireWriter Long(long v) { BinaryPrimitives.WriteInt64LittleEndian(Take(8), v); return this; }
    public WireWriter Float(float v) { BinaryPrimitives.WriteSingleLittleEndian(Take(4), v); return this; }
    public WireWriter Double(double v) { BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v); return this; }
    public WireWriter Vector(Vector3 v) => Float(v.X).Float(v.Y).Float(v.Z);
    public WireWriter Rotation(Quaternion q) => Float(q.X).Float(q.Y).Float(q.Z).Float(q.W);
    public WireWriter Bytes(ReadOnlySpan<byte> bytes) { bytes.CopyTo(Take(bytes.Length)); return this; }

    public WireWriter String(string? v)
    {
        if (v == null) { Take(2).Fill(0xFF); return this; }
        int n = Encoding.UTF8.GetByteCount(v);
        // The test is >= because 65535 is the null mark; the longest text is 65534 bytes of UTF-8.
        if (n >= ushort.MaxValue) throw new ArgumentException("text too long for one relay message");
        BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)n);
        Encoding.UTF8.GetBytes(v, Take(n));
        return this;
    }

    /// <summary>One property or call value: a type byte, then the value.</summary>
    public WireWriter Value(object? v)
    {
        // Matching is by exact runtime type with no widening, so a short or a decimal reaches the
        // default and throws. Null is caught first, so a String tag is always followed by real
        // text, as WireReader.Value requires.
        switch (v)
        {
            case null: return Byte((byte)RelayValueType.Null);
            case bool b: return Byte((byte)RelayValueType.Bool).Bool(b);
            case int i: return Byte((byte)RelayValueType.Int).Int(i);
            case long l: return Byte((byte)RelayValueType.Long).Long(l);
            case float f: return Byte((byte)RelayValueType.Float).Float(f);
            case double d: return Byte((byte)RelayValueType.Double).Double(d);
            case string s: return Byte((byte)RelayValueType.String).String(s);
            case Vector3 v3: return Byte((byte)RelayValueType.Vector3).Vector(v3);
            case Quaternion q: return Byte((byte)RelayValueType.Quaternion).Rotation(q);
            default: throw new ArgumentException($"the relay does not carry values of type {v.GetType().Name}");
        }
    }

    public WireWriter Properties(IReadOnlyDictionary<string, object?> props)
    {
        if (props.Count > ushort.MaxValue) throw new ArgumentException("too many properties");
        // The count goes first because the reader needs it to know how many key and value pairs
        // follow.
        BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)props.Count);
        foreach (var (k, v) in props) String(k).Value(v);
        return this;
    }
}

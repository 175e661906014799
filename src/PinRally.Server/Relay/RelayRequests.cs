using System.Numerics;

namespace PinRally.Server.Relay;

/// <summary>Builds the client-to-relay messages, so both ends share one description of the wire.</summary>
public static class RelayRequests
{
    public static WireWriter JoinRandomOrCreate(WireWriter w, IReadOnlyDictionary<string, object?> expected, RelayRoomOptions create)
    {
        w.Reset().Op(RelayOp.JoinRandomOrCreate).Properties(expected);
        create.Write(w);
        return w;
    }

    public static WireWriter CreateRoom(WireWriter w, RelayRoomOptions options)
    {
        w.Reset().Op(RelayOp.CreateRoom);
        options.Write(w);
        return w;
    }

    /// <summary>The probe a client sends without a connection to learn which run of the relay answers.</summary>
    public static byte[] Probe()
    {
        var w = new WireWriter(RelayProtocol.ProbeBytes).Op(RelayOp.Probe).String(RelayProtocol.ConnectKey);
        var probe = new byte[RelayProtocol.ProbeBytes];
        w.Span.CopyTo(probe);
        return probe;
    }

    /// <summary>Whether the bytes are a probe: its op, the key and the full size (the padding zeros).</summary>
    public static bool IsProbe(ReadOnlySpan<byte> data)
    {
        if (data.Length != RelayProtocol.ProbeBytes) return false;
        var expected = Probe();
        return data.SequenceEqual(expected);
    }

    public static WireWriter JoinRoom(WireWriter w, string name) => w.Reset().Op(RelayOp.JoinRoom).String(name);

    /// <summary>Joins (or makes) the room a directory seat named, showing the seat's ticket.</summary>
    public static WireWriter JoinNamedRoom(WireWriter w, string name, string ticket, RelayRoomOptions options)
    {
        w.Reset().Op(RelayOp.JoinNamedRoom).String(name).String(ticket);
        options.Write(w);
        return w;
    }

    public static WireWriter RejoinRoom(WireWriter w, string name, int actorNr, ReadOnlySpan<byte> token) =>
        w.Reset().Op(RelayOp.RejoinRoom).String(name).Int(actorNr).Byte(checked((byte)token.Length)).Bytes(token);

    public static WireWriter LeaveRoom(WireWriter w, bool becomeInactive) => w.Reset().Op(RelayOp.LeaveRoom).Bool(becomeInactive);

    public static WireWriter SetPlayerProperties(WireWriter w, int actorNr, IReadOnlyDictionary<string, object?> props) =>
        w.Reset().Op(RelayOp.SetPlayerProperties).Int(actorNr).Properties(props);

    public static WireWriter SetRoomProperties(WireWriter w, IReadOnlyDictionary<string, object?> props) =>
        w.Reset().Op(RelayOp.SetRoomProperties).Properties(props);

    /// <summary>Changes the room's options; a null leaves that option as it is.</summary>
    public static WireWriter SetRoomOptions(WireWriter w, bool? isOpen, int? playerTtlMs, int? emptyRoomTtlMs)
    {
        byte mask = (byte)((isOpen.HasValue ? 1 : 0) | (playerTtlMs.HasValue ? 2 : 0) | (emptyRoomTtlMs.HasValue ? 4 : 0));
        return w.Reset().Op(RelayOp.SetRoomOptions).Byte(mask).Bool(isOpen ?? false).Int(playerTtlMs ?? 0).Int(emptyRoomTtlMs ?? 0);
    }

    public static WireWriter RaiseEvent(WireWriter w, byte code, byte receivers, byte caching, string? payload) =>
        w.Reset().Op(RelayOp.RaiseEvent).Byte(code).Byte(receivers).Byte(caching).String(payload);

    public static WireWriter Instantiate(WireWriter w, int requestId, string path, Vector3 position, Quaternion rotation,
        IReadOnlyList<object?> data)
    {
        w.Reset().Op(RelayOp.Instantiate).Int(requestId).String(path).Vector(position).Rotation(rotation);
        return Values(w, data);
    }

    public static WireWriter Rpc(WireWriter w, int viewId, RelayRpcTarget target, string method, IReadOnlyList<object?> args)
    {
        w.Reset().Op(RelayOp.Rpc).Int(viewId).Byte((byte)target).String(method);
        return Values(w, args);
    }

    public static WireWriter Destroy(WireWriter w, int viewId) => w.Reset().Op(RelayOp.Destroy).Int(viewId);

    public static WireWriter Stream(WireWriter w, int viewId, ReadOnlySpan<float> values)
    {
        w.Reset().Op(RelayOp.Stream).Int(viewId).Byte(checked((byte)values.Length));
        foreach (var v in values) w.Float(v);
        return w;
    }

    public static WireWriter TimeRequest(WireWriter w, double clientTime) => w.Reset().Op(RelayOp.TimeRequest).Double(clientTime);

    public static WireWriter Values(WireWriter w, IReadOnlyList<object?> values)
    {
        w.Byte(checked((byte)values.Count));
        foreach (var v in values) w.Value(v);
        return w;
    }

    public static object?[] ReadValues(ref WireReader r, int max)
    {
        int n = r.Byte();
        if (n > max) throw new RelayFormatException("too many values");
        var values = new object?[n];
        for (int i = 0; i < n; i++) values[i] = r.Value();
        return values;
    }
}

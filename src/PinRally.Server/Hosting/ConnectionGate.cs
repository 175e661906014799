using System.Net;
using Microsoft.AspNetCore.Connections;

namespace PinRally.Server.Hosting;

/// <summary>
/// Counts the HTTP connections open per client address and refuses one past the address's share as it
/// arrives (closed before a byte is read), so one machine can't take the whole server's connection budget.
/// </summary>
public sealed class ConnectionGate
{
    private readonly int _perAddress;
    private readonly Dictionary<IPAddress, int> _open = new();
    private int _total;
    private long _refused;

    public ConnectionGate(int perAddress) => _perAddress = Math.Max(1, perAddress);

    /// <summary>Connections open now.</summary>
    public int Open => Volatile.Read(ref _total);

    /// <summary>Connections refused so far for their address's share.</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>The connection step Kestrel runs for each new connection.</summary>
    public ConnectionDelegate Wrap(ConnectionDelegate next) => async connection =>
    {
        var address = AddressOf(connection.RemoteEndPoint);
        if (!TryEnter(address))
        {
            Interlocked.Increment(ref _refused);
            return; // Kestrel closes a connection its steps are done with
        }
        try { await next(connection).ConfigureAwait(false); }
        finally { Leave(address); }
    };

    private static IPAddress AddressOf(EndPoint? remote)
    {
        var ip = (remote as IPEndPoint)?.Address ?? IPAddress.None;
        return ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip;
    }

    private bool TryEnter(IPAddress address)
    {
        lock (_open)
        {
            _open.TryGetValue(address, out int n);
            if (n >= _perAddress) return false;
            _open[address] = n + 1;
            _total++;
            return true;
        }
    }

    private void Leave(IPAddress address)
    {
        lock (_open)
        {
            _total--;
            if (_open.TryGetValue(address, out int n) && n > 1) _open[address] = n - 1;
            else _open.Remove(address);
        }
    }
}

using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using PinRally.Server.Hosting;

namespace PinRally.Server.Relay;

/// <summary>The relay: rooms and matchmaking over LiteNetLib UDP.</summary>
public sealed class RelayServer
{
    private readonly RelaySettings _settings;
    private readonly EventBasedNetListener _listener = new();
    private readonly NetManager _net;

    public RelayServer(RelaySettings settings)
    {
        _settings = settings;
        _net = new NetManager(_listener) { IPv6Enabled = false, UnsyncedEvents = true, AutoRecycle = true };
        _listener.ConnectionRequestEvent += r => r.AcceptIfKey(RelayProtocol.ConnectKey);
    }

    /// <summary>The UDP port the relay listens on.</summary>
    public int Port => _net.LocalPort;

    public void Start(string address, int port)
    {
        if (!_net.Start(IPAddress.Parse(address), IPAddress.IPv6Any, port))
            throw new SocketException((int)SocketError.AddressAlreadyInUse);
    }

    public void Stop() => _net.Stop();
}

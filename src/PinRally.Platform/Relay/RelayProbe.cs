using System.Diagnostics;
using System.Net;
using LiteNetLib;
using PinRally.Server.Relay;

namespace PinRally.Platform.Relay;

/// <summary>
/// Asks a relay, without connecting or signing in, which run of it is up: the instance its welcome names. A
/// player cut off mid-match settles the match with it once the relay answers again.
/// </summary>
public static class RelayProbe
{
    /// <summary>The relay's instance, or null when nothing answered within the time (or the host is unknown).</summary>
    public static async Task<string?> AskAsync(RelayEndpoint relay, TimeSpan limit, CancellationToken cancel = default)
    {
        IPEndPoint to;
        try { to = new IPEndPoint(RelayClient.ResolveHost(relay.Host), relay.Port); }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException or ArgumentException) { return null; }
        var listener = new EventBasedNetListener();
        var net = new NetManager(listener) { IPv6Enabled = false, UnconnectedMessagesEnabled = true, UnsyncedEvents = true };
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        listener.NetworkReceiveUnconnectedEvent += (from, reader, _) =>
        {
            if (!from.Equals(to)) return;
            try
            {
                var r = new WireReader(reader.GetRemainingBytesSpan());
                if (r.Op() != RelayOp.ProbeReply) return;
                string instance = r.String(RelayProtocol.MaxNameLength);
                r.End();
                if (instance.Length > 0) answer.TrySetResult(instance);
            }
            catch (RelayFormatException) { }
        };
        if (!net.Start(IPAddress.Any, IPAddress.IPv6Any, 0)) return null;
        try
        {
            byte[] probe = RelayRequests.Probe();
            var clock = Stopwatch.StartNew();
            // A lost datagram is asked again; the answer is small and any one of them will do.
            while (clock.Elapsed < limit && !cancel.IsCancellationRequested)
            {
                net.SendUnconnectedMessage(probe, to);
                var wait = limit - clock.Elapsed;
                if (wait > TimeSpan.FromMilliseconds(500)) wait = TimeSpan.FromMilliseconds(500);
                if (wait <= TimeSpan.Zero) break;
                if (await Task.WhenAny(answer.Task, Task.Delay(wait, CancellationToken.None)).ConfigureAwait(false) == answer.Task)
                    return answer.Task.Result;
            }
            return answer.Task.IsCompletedSuccessfully ? answer.Task.Result : null;
        }
        finally { net.Stop(); }
    }
}

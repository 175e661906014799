using System.Runtime.CompilerServices;
using PinRally.Server.Hosting;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// Other developers run the suite on this machine at the same time: any relay a test's game starts by itself
/// takes ports the system picks, never the game's fixed default ports.
/// </summary>
internal static class RelayPortsForTests
{
    [ModuleInitializer]
    internal static void UseEphemeralPorts() => NetworkMgr.EmbeddedSettings = new ServerSettings { HttpPort = 0, RelayPort = 0 };
}

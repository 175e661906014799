using System.Runtime.InteropServices;
using PinRally.Server.Hosting;

if (ServerCommandLine.WantsHelp(args))
{
    Console.WriteLine(ServerCommandLine.Help);
    return 0;
}
var settings = ServerCommandLine.Parse(args, out var error);
if (settings == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

// Backend calls block on their database (and a sign-in on its slow hash); with many players at once the thread
// pool's own growth, a thread or two a second, would queue requests for seconds behind a few busy threads.
ThreadPool.GetMinThreads(out int workers, out int completions);
ThreadPool.SetMinThreads(Math.Max(workers, 256), completions);

LiteNetLib.NetDebug.Logger = new QuietNetLogger();
ServerHost host;
try
{
    host = await ServerHost.StartAsync(settings);
}
catch (ServerStartException ex)
{
    // One line an operator can act on; the details are for a debugger, not for the console.
    Console.Error.WriteLine(ex.Message);
    return 1;
}
catch (Exception ex)
{
    Console.Error.WriteLine($"PinRally server: can't start ({ex.GetType().Name}: {ex.Message.ReplaceLineEndings(" ")})");
    return 1;
}
await using var running = host;
using var trim = new MemoryTrim(() => host.Connections.Open);
Console.WriteLine($"PinRally server: backend on {host.HttpUri}, relay on udp://{ServerHost.RelayHostFor(settings)}:{host.RelayPort}");

// Stop on Ctrl-C or a plain kill: the signal only ends the wait, and the server is shut down below. (Waiting
// for the process-exit notice instead deadlocks: the web host's own exit handler waits for this very shutdown.)
var done = new TaskCompletionSource();
using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; done.TrySetResult(); });
using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; done.TrySetResult(); });
await done.Task;
Console.WriteLine("PinRally server: stopping");
return 0;

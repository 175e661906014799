using PinRally.Server.Hosting;

var settings = ServerCommandLine.Parse(args, out var error);
if (settings == null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(ServerCommandLine.Usage);
    return 2;
}

await using var host = await ServerHost.StartAsync(settings);
Console.WriteLine($"PinRally server: backend on {host.HttpUri}, relay on udp://{ServerHost.RelayHostFor(settings)}:{host.RelayPort}");

var done = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.TrySetResult(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => done.TrySetResult();
await done.Task;
return 0;

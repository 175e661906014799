using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using PinRally.Engine.Core;
using PinRally.Server.Hosting;

namespace PinRally.Platform.Relay;

/// <summary>
/// The machine's own server as a background process of its own, so that no game window carries it: a window that
/// crashes or is killed mid-match takes nothing from the other windows, whose match and saves go on. The first
/// window that finds no server starts one (the game's own program again, with <see cref="Argument"/>); the
/// process leaves the window's session, so closing the terminal or killing the window leaves it running, and it
/// stops by itself once no window has asked anything of it and no match has been under way for
/// <see cref="DefaultIdleSeconds"/> seconds. Windows ask it every few seconds while they run
/// (<see cref="RelayServerLocator.KeepAlive"/>), so it only stops when they have all gone.
/// </summary>
public static class MachineServerProcess
{
    /// <summary>The program's first argument that makes it the machine's server rather than a game window.</summary>
    public const string Argument = "--machine-server";

    /// <summary>Seconds with no request and no room before the server stops.</summary>
    public const int DefaultIdleSeconds = 60;

    /// <summary>The file the server writes its lines to, in its data folder (the last run's kept beside it).</summary>
    public const string LogFileName = "server.log";

    /// <summary>
    /// Starts the server as a process of its own on the settings' addresses, ports and data folder. False (with
    /// the reason) when this program can't be run again from here; the caller then hosts the server itself.
    /// </summary>
    public static bool TryStart(ServerSettings settings, out string why, int idleSeconds = DefaultIdleSeconds) =>
        TryStart(settings, out why, idleSeconds, null, out _);

    /// <summary>The same, with the game's assembly named (tools whose own program is not the game) and the process id.</summary>
    internal static bool TryStart(ServerSettings settings, out string why, int idleSeconds, string? gameAssembly, out int processId)
    {
        why = "";
        processId = 0;
        string? exe = gameAssembly != null ? "dotnet" : Environment.ProcessPath;
        string? entry = gameAssembly ?? Assembly.GetEntryAssembly()?.Location;
        if (string.IsNullOrEmpty(exe) || (gameAssembly == null && !File.Exists(exe))) { why = "the program's path is unknown"; return false; }
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
        {
            // Run as "dotnet PinRally.dll": the same again, with the game's own assembly.
            if (string.IsNullOrEmpty(entry) || !File.Exists(entry)) { why = "the game's assembly is unknown"; return false; }
            psi.ArgumentList.Add(entry);
        }
        psi.ArgumentList.Add(Argument);
        psi.ArgumentList.Add("--idle-seconds");
        psi.ArgumentList.Add(idleSeconds.ToString(CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("--http");
        psi.ArgumentList.Add($"{settings.HttpAddress}:{settings.HttpPort}");
        psi.ArgumentList.Add("--relay");
        psi.ArgumentList.Add($"{settings.RelayAddress}:{settings.RelayPort}");
        if (!string.IsNullOrEmpty(settings.DataFolder))
        {
            psi.ArgumentList.Add("--data");
            psi.ArgumentList.Add(settings.DataFolder);
        }
        try
        {
            using var process = Process.Start(psi);
            if (process == null) { why = "the process did not start"; return false; }
            // The server writes nothing to these; closing our ends now means it never waits on a window.
            process.StandardInput.Close();
            processId = process.Id;
            Log.Info($"Relay - started the machine's server as process {process.Id} (backend {settings.HttpAddress}:{settings.HttpPort}, relay port {settings.RelayPort})");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The server process's whole run: leaves the window's session, logs to its data folder, serves until a
    /// termination signal or until idle, then stops. Exit code 0 after a normal stop, 2 for a bad command line,
    /// 3 when the server could not start (another window's server won the ports).
    /// </summary>
    public static int Run(string[] args)
    {
        int idleSeconds = DefaultIdleSeconds;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == Argument) continue;
            if (args[i] == "--idle-seconds" && i + 1 < args.Length
                && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s is > 0 and <= 86400)
            {
                idleSeconds = s;
                i++;
                continue;
            }
            rest.Add(args[i]);
        }
        var settings = ServerCommandLine.Parse(rest.ToArray(), out var error);
        if (settings == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        LeaveSession();
        // Nobody reads this process's console: its lines go to its own log file only.
        Log.ConsoleEnabled = false;
        Console.SetOut(TextWriter.Null);
        Console.SetError(TextWriter.Null);
        string folder = string.IsNullOrEmpty(settings.DataFolder) ? AppContext.BaseDirectory : settings.DataFolder;
        Log.OpenFile(Path.Combine(folder, LogFileName));
        // The windows that started it (this user's) join it only once it proves it holds the secret of its data folder.
        try { settings.OwnerKey = OwnerProof.LoadOrCreateKey(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Server - the secret in " + folder + " can't be read or made (" + e.Message + "); no window will join this server");
        }
        try { return Serve(settings, TimeSpan.FromSeconds(idleSeconds)).GetAwaiter().GetResult(); }
        finally { Log.CloseFile(); }
    }

    private static async Task<int> Serve(ServerSettings settings, TimeSpan idleLimit)
    {
        ServerHost host;
        try { host = await ServerHost.StartAsync(settings).ConfigureAwait(false); }
        catch (Exception e) when (e is ServerStartException or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            Log.Warning("Server - could not start (" + e.Message + "); another server has these ports");
            return 3;
        }
        Log.Info($"Server - the machine's server runs: backend {host.HttpUri}, relay port {host.RelayPort}, process {Environment.ProcessId}, stops after {idleLimit.TotalSeconds:0} s idle");
        var stop = new TaskCompletionSource();
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
        try
        {
            DateTime busySince = DateTime.UtcNow;
            while (!stop.Task.IsCompleted)
            {
                await Task.WhenAny(stop.Task, Task.Delay(1000)).ConfigureAwait(false);
                // A match under way keeps the server, whoever asks or not.
                if ((host.Relay?.RoomCount ?? 0) > 0) busySince = DateTime.UtcNow;
                DateTime lastUse = host.LastRequestUtc > busySince ? host.LastRequestUtc : busySince;
                if (DateTime.UtcNow - lastUse > idleLimit)
                {
                    Log.Info($"Server - nothing asked of it for {idleLimit.TotalSeconds:0} s; stopping");
                    break;
                }
            }
        }
        finally { await host.StopAsync().ConfigureAwait(false); }
        Log.Info("Server - stopped");
        return 0;
    }

    /// <summary>
    /// Leaves the window's process group and session: a Ctrl+C in the terminal or the end of the window's session
    /// reaches the windows, not the server they share.
    /// </summary>
    private static void LeaveSession()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        try { _ = setsid(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

#pragma warning disable SYSLIB1054 // a plain import keeps this library free of unsafe code
    [DllImport("libc", SetLastError = true)]
    private static extern int setsid();
#pragma warning restore SYSLIB1054
}

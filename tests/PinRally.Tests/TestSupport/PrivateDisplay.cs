using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// An X server of this test process's own (Xvfb on a display number it picks itself), asked for before the
/// process's first window: the test assemblies run side by side, and on the suite's shared display another
/// process's window could lie over this one and take its click or its keys. Once asked for, DISPLAY names the
/// private server for the rest of the process: for its windows (the window layer reads it when it starts) and for
/// the tools it starts. The server goes with the process. Where Xvfb is not installed the shared display is kept.
/// </summary>
internal static class PrivateDisplay
{
    private static readonly object s_lock = new();
    private static Process? s_server;

    /// <summary>The private display (":N") once started, else null.</summary>
    public static string? Name { get; private set; }

    public static void UseForThisProcess()
    {
        lock (s_lock)
        {
            if (s_server != null) return;
            if (!OnPath("Xvfb")) return;
            // A test host may be ended without its exit handlers running: a small watcher takes the server down as
            // soon as this process is gone.
            var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-c");
            // The watcher names the server's process first, so this process can end the server itself at its exit
            // and leave the watcher alone: a watcher killed half-way through a tree kill left its server running.
            psi.ArgumentList.Add("Xvfb -displayfd 1 -screen 0 1280x1024x24 -nolisten tcp & x=$!; echo \"xvfb $x\"; "
                                 + "while kill -0 \"$0\" 2>/dev/null && kill -0 $x 2>/dev/null; do sleep 1; done; kill $x 2>/dev/null");
            psi.ArgumentList.Add(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Process? server;
            try { server = Process.Start(psi); }
            catch (System.ComponentModel.Win32Exception) { return; }
            if (server == null) return;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // The watcher's line with the server's process, and Xvfb's with the display number it took once it is
            // ready for clients, in either order.
            int number = -1, xvfb = 0;
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (number < 0 && DateTime.UtcNow < deadline)
            {
                var line = server.StandardOutput.ReadLineAsync();
                if (!line.Wait(deadline - DateTime.UtcNow) || line.Result == null) break;
                if (line.Result.StartsWith("xvfb ", StringComparison.Ordinal)) int.TryParse(line.Result[5..], out xvfb);
                else if (int.TryParse(line.Result, out int n)) number = n;
            }
            if (number < 0)
            {
                try { server.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                Assert.Fail("Xvfb did not start its display");
            }
            s_server = server;
            AppDomain.CurrentDomain.ProcessExit += (_, _) =>
            {
                try
                {
                    if (xvfb > 0) Process.GetProcessById(xvfb).Kill();
                    else if (!server.HasExited) server.Kill(entireProcessTree: true);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or System.ComponentModel.Win32Exception) { }
            };
            Name = ":" + number;
            // Both the process's own environment (read by the native window layer) and .NET's copy (given to children).
            Environment.SetEnvironmentVariable("DISPLAY", Name);
            setenv("DISPLAY", Name, 1);
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, tool)));

    [DllImport("libc", SetLastError = true)] private static extern int setenv(string name, string value, int overwrite);
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// An X server of the test's own (Xvfb on a display number it picks itself) for a test that moves the real pointer:
/// the test assemblies run side by side and their windows share the suite's display, where another test's window
/// could lie over this one and take its click. Until disposed, DISPLAY names the private server, for this process's
/// next window (the window layer reads it when it starts) and for the tools the test starts. Where Xvfb is not
/// installed the shared display is kept.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process? _server;
    private readonly string? _before;

    public PrivateDisplay()
    {
        _before = Environment.GetEnvironmentVariable("DISPLAY");
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        try { _server = Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception) { return; }
        if (_server == null) return;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        // Xvfb writes the display number it took once it is ready for clients.
        var line = _server.StandardOutput.ReadLineAsync();
        int number = -1;
        Assert.True(line.Wait(TimeSpan.FromSeconds(30)) && int.TryParse(line.Result, out number), "Xvfb did not start its display");
        Name = ":" + number;
        Set(Name);
    }

    /// <summary>The private display (":N"), or null when the shared one is used.</summary>
    public string? Name { get; }

    public void Dispose()
    {
        if (_server == null) return;
        Set(_before);
        try { if (!_server.HasExited) _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }

    /// <summary>Both the process's own environment (read by the native window layer) and .NET's copy (given to children).</summary>
    private static void Set(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", SetLastError = true)] private static extern int setenv(string name, string value, int overwrite);
    [DllImport("libc", SetLastError = true)] private static extern int unsetenv(string name);
}

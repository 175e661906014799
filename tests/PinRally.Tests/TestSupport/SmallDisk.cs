using System.Diagnostics;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// A small file system of its own (tmpfs) mounted on a temporary folder, so a test can fill it and see what a
/// full disk does. Mounting needs root (or the right to mount); where it can't be had the tests say why they skip.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private static readonly Lazy<string?> s_skip = new(ProbeSkipReason);

    /// <summary>Why a small disk can't be made on this machine; null when it can.</summary>
    public static string? SkipReason => s_skip.Value;

    private SmallDisk(string folder) => Folder = folder;

    public string Folder { get; }

    private string Filler => Path.Combine(Folder, "filler.bin");

    /// <summary>A fresh small disk of <paramref name="kilobytes"/>.</summary>
    public static SmallDisk Mount(int kilobytes)
    {
        string folder = Path.Combine(Path.GetTempPath(), "pinrally-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string? error = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        if (error != null)
        {
            Directory.Delete(folder);
            throw new InvalidOperationException("a small disk can't be mounted: " + error);
        }
        return new SmallDisk(folder);
    }

    /// <summary>Writes a file until the disk takes no more.</summary>
    public void Fill()
    {
        using var fs = new FileStream(Filler, FileMode.Append, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true) { fs.Write(block); fs.Flush(); }
        }
        catch (IOException) { }
    }

    /// <summary>Makes room again.</summary>
    public void Free() => File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Folder);
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string? ProbeSkipReason()
    {
        if (!OperatingSystem.IsLinux()) return "a small disk needs Linux's tmpfs";
        try
        {
            using var disk = Mount(64);
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return ex.Message + " (mounting needs root)";
        }
    }

    /// <summary>Runs a command; null when it succeeded, else what it printed.</summary>
    private static string? Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string err = p.StandardError.ReadToEnd() + p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? null : $"{file} exited {p.ExitCode}: {err.Trim()}";
    }
}

/// <summary>A fact that needs a <see cref="SmallDisk"/>: skipped, with the reason, where none can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute() { Skip = SmallDisk.SkipReason; }
}

/*
 * Runs the built server as a child process against damaged databases, unwritable folders and taken
 * ports, and judges it by exit code, output and the files left behind. RunServer starts the
 * process and collects both streams, RunOn narrows that to a data folder with free ports, and
 * AssertOneLineFault holds the shared rules for a failed start. The fault tests prepare a fault
 * under _dir, run the server and, where a file is at stake, compare it with its state before. One
 * test opens the SQLite store directly instead, to check file modes. Dispose undoes the folder
 * locks before it deletes _dir.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using PinRally.Server.Hosting;

namespace PinRally.Tests.Server;

/// <summary>
/// The stand-alone server started as its own process against what goes wrong on a machine: every fault is one
/// line on the error output naming the file or port and what to do, a non-zero exit, and a damaged file left
/// exactly as it was.
/// </summary>
public class ServerStartFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pinrally-startfault-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Folders that carry the immutable flag. Dispose must clear it, or they could not be deleted
    /// even by root.
    /// </summary>
    private readonly List<string> _locked = new();

    public ServerStartFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The order matters: the flags go first, then the pooled connections that may still hold
        // database files open, and then the folder can be deleted.
        foreach (string d in _locked) Chattr("-i", d);
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Runs the server to its end and returns the exit code with both outputs. It suits only starts
    /// that are expected to stop by themselves: a server that comes up and stays up fails the test
    /// after 60 seconds.
    /// </summary>
    private static (int Code, string Out, string Err) RunServer(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "PinRally.Server.dll"));
        foreach (string a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs. If they were read after the wait, a full
        // pipe would block the server and it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // Killing the whole process tree closes the pipes, so the pending read finishes and
            // the output can go into the message.
            p.Kill(true);
            Assert.Fail("the server kept running: " + stdout.Result);
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_names_every_option_and_setting_and_starts_nothing(string flag)
    {
        // A port that is taken would fail a start: help must not try one.
        var run = RunServer(flag, "--http", "127.0.0.1:1");
        Assert.Equal(0, run.Code);
        Assert.Equal("", run.Err);
        // The option names are taken from the usage text itself, so an option added there is
        // checked too. Each must appear indented by two spaces and followed by a space, as an
        // entry of the list and not just inside a sentence.
        foreach (var option in System.Text.RegularExpressions.Regex.Matches(ServerCommandLine.Usage, "--[a-z-]+").Select(m => m.Value))
            Assert.Contains("  " + option + " ", run.Out);
        foreach (var setting in new[] { "PINRALLY_DATABASE", "PINRALLY_RELAY_KEY", "PINRALLY_DEVELOPER_KEY", "PINRALLY_SUPPORT_CONTACT", "PINRALLY_DATA", "47780", "47781" })
            Assert.Contains(setting, run.Out);
        Assert.DoesNotContain("backend on", run.Out);
    }

    /// <summary>
    /// Both ports are left to the system, so the data folder is the one thing that can go wrong.
    /// </summary>
    private static (int Code, string Out, string Err) RunOn(string dataFolder) =>
        RunServer("--http", "127.0.0.1:0", "--relay", "127.0.0.1:0", "--data", dataFolder);

    private static void AssertOneLineFault((int Code, string Out, string Err) run, params string[] mentions)
    {
        Assert.NotEqual(0, run.Code);
        // The closing line break is removed first, so any line break still there means a second
        // line.
        string err = run.Err.TrimEnd('\n', '\r');
        Assert.False(err.Contains('\n'), "more than one line: " + run.Err);
        Assert.StartsWith("PinRally server:", err);
        foreach (string m in mentions) Assert.Contains(m, err);
        // Lines of a .NET stack trace begin this way. Both streams are searched, so a trace
        // printed to the normal output fails as well.
        Assert.DoesNotContain("   at ", run.Out + run.Err);
    }

    private string Folder(string name) => Directory.CreateDirectory(Path.Combine(_dir, name)).FullName;

    private static string Hash(string file) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));

    /// <summary>A real store of a few hundred rows, as a server that ran for a while leaves it.</summary>
    private static void MakeDatabase(string file)
    {
        // Without pooling the file is closed when the connection is disposed, so the caller can
        // read and overwrite its bytes straight away.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The recursive query counts from 1 to 400. Each row holds 200 random bytes as 400 hex
            // digits plus two quotes, so the file comes to well over 160,000 bytes. That leaves
            // plenty of pages for the tests to cut off or overwrite.
            cmd.CommandText = "CREATE TABLE nodes (parent TEXT NOT NULL, key TEXT NOT NULL, json TEXT NOT NULL, updated INTEGER NOT NULL, PRIMARY KEY (parent, key));" +
                              "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 400) " +
                              "INSERT INTO nodes SELECT 'DATA_PROFILE', 'u' || i, '\"' || hex(randomblob(200)) || '\"', 0 FROM n;";
            cmd.ExecuteNonQuery();
        }
        SqliteConnection.ClearAllPools();
    }

    public static TheoryData<string> DamagedFiles => new() { "not a database", "cut in half", "damaged pages" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_database_stops_the_start_and_stays_as_it_was(string damage)
    {
        string folder = Folder("data");
        string file = Path.Combine(folder, "backend.db");
        if (damage == "not a database") File.WriteAllText(file, "these are a player's notes, not a database; " + new string('x', 5000));
        else
        {
            MakeDatabase(file);
            byte[] bytes = File.ReadAllBytes(file);
            if (damage == "cut in half") File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
            else
            {
                // Page 1 (the header and schema) stays; pages further on are overwritten with noise.
                var noise = new Random(7);
                // With pages of 4096 bytes this covers bytes 12288 to 24575, which are pages 4 to
                // 6. The fixed seed gives the same damage on every run.
                for (int i = 4096 * 3; i < 4096 * 6 && i < bytes.Length; i++) bytes[i] = (byte)noise.Next(256);
                File.WriteAllBytes(file, bytes);
            }
        }
        string before = Hash(file);
        AssertOneLineFault(RunOn(folder), file);
        Assert.Equal(before, Hash(file));
        // An empty write-ahead log is accepted, since opening a store may create one. A log with
        // content would mean that something was written.
        Assert.False(File.Exists(file + "-wal") && new FileInfo(file + "-wal").Length > 0, "the server wrote to the damaged store");
    }

    [Fact]
    public void A_folder_where_the_database_belongs_stops_the_start()
    {
        string folder = Folder("data");
        string inTheWay = Directory.CreateDirectory(Path.Combine(folder, "backend.db")).FullName;
        // The file inside shows afterwards that the server did not clear the folder away to make
        // room for its database.
        File.WriteAllText(Path.Combine(inTheWay, "keep.txt"), "mine");
        AssertOneLineFault(RunOn(folder), inTheWay, "folder");
        Assert.Equal("mine", File.ReadAllText(Path.Combine(inTheWay, "keep.txt")));
    }

    /// <summary>
    /// Sets or clears a file attribute with the Linux chattr tool. The result is false when the
    /// tool is missing, which raises the caught exception, and when it exits with an error because
    /// the user or file system doesn't allow the change.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Makes a folder read-only for this process: by its mode, or (for root, whom modes don't stop) by the immutable flag.</summary>
    private bool MakeReadOnly(string folder)
    {
        if (Environment.UserName != "root" && !OperatingSystem.IsWindows())
        {
            // Read and execute still let the server list the folder and open what is in it, but it
            // can't create files there.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return true;
        }
        if (!Chattr("+i", folder)) return false;
        // Noted only once the flag is really set, so Dispose clears exactly the folders that were
        // locked.
        _locked.Add(folder);
        return true;
    }

    [Fact]
    public void A_read_only_data_folder_stops_the_start()
    {
        string empty = Folder("empty");
        string used = Folder("used");
        MakeDatabase(Path.Combine(used, "backend.db"));
        string before = Hash(Path.Combine(used, "backend.db"));
        // If the first folder locks and the second does not, the first is already in _locked and
        // is still released by Dispose.
        if (!MakeReadOnly(empty) || !MakeReadOnly(used))
        {
            // No way to take writing away from this user here: a folder of the kernel's stands in.
            AssertOneLineFault(RunOn("/proc/self"), "/proc/self", "--data");
            return;
        }
        AssertOneLineFault(RunOn(empty), Path.Combine(empty, "backend.db"), "--data");
        // Here just the folder is locked, not the database file in it. SQLite also needs to create
        // files beside the database, so the start must stop with the same message and leave the
        // store unchanged.
        AssertOneLineFault(RunOn(used), Path.Combine(used, "backend.db"), "--data");
        Assert.Equal(before, Hash(Path.Combine(used, "backend.db")));
    }

    [Fact]
    public void Ports_in_use_stop_the_start_naming_the_port()
    {
        // The two listeners hold their ports until the test ends. HTTP runs over TCP and the relay
        // over UDP, so each port is blocked with its own protocol.
        using var tcp = new TcpListener(IPAddress.Loopback, 0);
        tcp.Start();
        int httpPort = ((IPEndPoint)tcp.LocalEndpoint).Port;
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        int relayPort = ((IPEndPoint)udp.Client.LocalEndPoint!).Port;
        // Each run has one taken port and one free one, so the message must name the right address
        // and the option that changes it.
        AssertOneLineFault(RunServer("--http", $"127.0.0.1:{httpPort}", "--relay", "127.0.0.1:0", "--data", Folder("a")), $"127.0.0.1:{httpPort}", "--http");
        AssertOneLineFault(RunServer("--http", "127.0.0.1:0", "--relay", $"127.0.0.1:{relayPort}", "--data", Folder("b")), $"127.0.0.1:{relayPort}", "--relay");
    }

    [Fact]
    public void The_store_is_kept_from_other_users()
    {
        if (OperatingSystem.IsWindows()) return;
        string parent = Folder("p");
        // Not created here: the store has to make this folder itself, and with the owner's rights
        // alone.
        string data = Path.Combine(parent, "server");
        var storage = new PinRally.Server.Backend.SqliteBackendStorage(Path.Combine(data, "backend.db"));
        // A write makes sure that the write-ahead log exists when the modes are checked, so that
        // file is covered as well.
        storage.CreateSession("t", "u", 1, 5);
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                    UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        foreach (string f in Directory.GetFiles(data))
            Assert.True((File.GetUnixFileMode(f) & others) == 0, $"{Path.GetFileName(f)} is {File.GetUnixFileMode(f)}");
        // Checked before the pools are cleared, because SQLite normally removes the log when the
        // last connection closes.
        Assert.Contains(Directory.GetFiles(data), f => f.EndsWith("backend.db-wal", StringComparison.Ordinal));
        SqliteConnection.ClearAllPools();

        // A store made before is brought back to the same modes when it is opened.
        string old = Folder("old");
        File.SetUnixFileMode(old, (UnixFileMode)0x1FF); // 0777
        MakeDatabase(Path.Combine(old, "backend.db"));
        File.SetUnixFileMode(Path.Combine(old, "backend.db"), (UnixFileMode)0x1A4); // 0644
        // Opening is enough to tighten the modes: nothing is written through this store before
        // they are checked.
        _ = new PinRally.Server.Backend.SqliteBackendStorage(Path.Combine(old, "backend.db"));
        Assert.True((File.GetUnixFileMode(old) & others) == 0);
        Assert.True((File.GetUnixFileMode(Path.Combine(old, "backend.db")) & others) == 0);
        SqliteConnection.ClearAllPools();
    }
}

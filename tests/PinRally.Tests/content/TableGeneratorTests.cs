/*
 * Runs the Python table generator into a temporary folder and compares its output with the
 * committed documents, first the file names and then the bytes. Where python3 can't be found the
 * test is skipped, not failed. Dispose removes the folder afterwards, whatever the outcome.
 */
using System.Diagnostics;

namespace PinRally.Tests.content;

/// <summary>
/// The table documents are generated, never edited by hand: the generator's one entry point writes every committed
/// document again byte for byte, so an edit made to the XML alone (or a family module that drifted) shows here.
/// </summary>
public class TableGeneratorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each run its own folder and no
    /// leftovers can be compared.
    /// </summary>
    private readonly string _out = Path.Combine(Path.GetTempPath(), "pinrally-gentables-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is missing when the test was skipped or the generator stopped before creating
        // it.
        if (Directory.Exists(_out)) Directory.Delete(_out, true);
    }

    private static readonly string? s_noPython =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, "python3")))
            ? null : "python3 is not on the PATH: the table generator can't be run";

    public sealed class PythonFactAttribute : FactAttribute
    {
        /// <summary>
        /// A null Skip lets the test run; any text skips it and is shown as the reason.
        /// </summary>
        public PythonFactAttribute() { Skip = s_noPython; }
    }

    [PythonFact]
    public void The_generator_writes_every_committed_table_document_byte_for_byte()
    {
        var psi = new ProcessStartInfo("python3") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(ContentTables.RepoRoot, "tools", "content", "gen_tables.py"));
        psi.ArgumentList.Add(_out);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd(), errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(120_000), "the generator did not finish");
        Assert.True(p.ExitCode == 0, "the generator failed: " + errors);
        // The count in this text must change whenever a table is added or removed.
        Assert.StartsWith("wrote 41 tables", output);

        // GetFiles promises no order, so both lists are sorted ordinally before they are compared.
        var written = Directory.GetFiles(_out, "*.xml").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList();
        var committed = Directory.GetFiles(ContentTables.TableFolder, "*.xml").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(committed, written);
        foreach (string name in committed)
            Assert.True(File.ReadAllBytes(Path.Combine(_out, name)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(ContentTables.TableFolder, name))),
                $"{name} as generated differs from the committed document");
    }
}

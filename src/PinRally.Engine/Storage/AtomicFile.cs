using System.Text;
using PinRally.Engine.Core;

namespace PinRally.Engine.Storage;

/// <summary>Writes a file whole or not at all: a temporary file beside it, flushed, then renamed over it.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="text"/>. When anything fails (a full disk, a read-only
    /// folder, a directory in the way) the exception goes to the caller and the previous file is left as it was;
    /// the partial temporary file is removed.
    /// </summary>
    public static void WriteAllText(string path, string text)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string tmp = full + ".tmp";
        ClearTemporary(tmp);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Makes room for the temporary file: a leftover file of an interrupted write is removed (the store itself is
    /// intact), but a folder in its place may hold someone's files, so it is moved aside whole
    /// ("NAME.tmp.corrupt-TIME") rather than deleted or left to fail every write.
    /// </summary>
    public static void ClearTemporary(string tmp)
    {
        if (Directory.Exists(tmp))
        {
            string aside = AsideName(tmp);
            try
            {
                Directory.Move(tmp, aside);
                Log.Warning($"Storage - a folder '{tmp}' stood where saves are written; moved aside as '{aside}'");
            }
            catch (Exception ex) when (IsWriteFault(ex)) { }
            return;
        }
        if (File.Exists(tmp))
        {
            try { File.Delete(tmp); } catch (Exception ex) when (IsWriteFault(ex)) { }
        }
    }

    /// <summary>A free name beside <paramref name="path"/> to keep a damaged copy under: "PATH.corrupt-TIME", numbered when taken.</summary>
    public static string AsideName(string path, string tag = "corrupt")
    {
        string stem = path + "." + tag + "-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string name = stem;
        for (int n = 2; File.Exists(name) || Directory.Exists(name); n++) name = stem + "-" + n;
        return name;
    }

    /// <summary>True for the exceptions a failing disk or folder raises on a write.</summary>
    public static bool IsWriteFault(Exception ex) => ex is IOException or UnauthorizedAccessException;
}

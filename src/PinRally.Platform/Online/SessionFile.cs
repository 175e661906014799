using System.Text.Json.Nodes;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Platform.Online;

/// <summary>
/// The stored session of this profile: user id, user name and token in one file that only the user may read or
/// write (mode 0600 where the system has modes), written through a temporary file of the same mode and a rename.
/// A second copy of the same mode ("session.json.bak") is written after it: when the session file is damaged
/// (junk, cut short, empty, not a session, a folder in its place) it is moved aside, never overwritten, and the
/// account comes back from the copy, so a damaged file does not cost the player their account.
/// </summary>
public sealed class SessionFile
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public SessionFile(string path) => FilePath = path;

    public static SessionFile InProfile(string profileDir) => new(Path.Combine(profileDir, "session.json"));

    public string FilePath { get; }

    /// <summary>The second copy of the session, beside the file.</summary>
    public string CopyPath => FilePath + ".bak";

    /// <summary>Why the session file could not be read at the last load (null when it read or was not there).</summary>
    public string? LoadFault { get; private set; }

    /// <summary>Where the damaged file of the last load was moved to.</summary>
    public string? KeptAsidePath { get; private set; }

    /// <summary>True when the last load found a damaged session and nothing to recover its account from.</summary>
    public bool AccountLost { get; private set; }

    public AuthSession? Load()
    {
        LoadFault = null;
        KeptAsidePath = null;
        AccountLost = false;
        var session = Read(FilePath, out string? fault);
        if (session != null)
        {
            // A profile saved before the copy was kept, or whose copy went bad, gets it now.
            if (Read(CopyPath, out _) != session) WriteCopy(session);
            return session;
        }
        LoadFault = fault;
        if (fault != null) KeptAsidePath = MoveAside(FilePath);
        var copy = Read(CopyPath, out string? copyFault);
        if (copy != null)
        {
            Log.Warning(fault != null
                ? $"Session - '{FilePath}' can't be read ({fault}); kept as '{KeptAsidePath}'; account {copy.UserId} recovered from '{CopyPath}'"
                : $"Session - '{FilePath}' is missing; account {copy.UserId} recovered from '{CopyPath}'");
            Save(copy);
            return copy;
        }
        if (copyFault != null) MoveAside(CopyPath);
        if (fault != null)
        {
            AccountLost = true;
            Log.Error($"Session - '{FilePath}' can't be read ({fault}); kept as '{KeptAsidePath}'; nothing in the profile names its account, so signing in afresh");
        }
        return null;
    }

    /// <summary>The session in one file; null with no fault when the file is not there, null with the fault when it is damaged.</summary>
    private static AuthSession? Read(string path, out string? fault)
    {
        fault = null;
        try
        {
            if (Directory.Exists(path)) { fault = "it is a folder"; return null; }
            if (!File.Exists(path)) return null;
            string text = File.ReadAllText(path);
            if (text.Trim().Length == 0) { fault = "the file is empty"; return null; }
            if (JsonNode.Parse(text) is not JsonObject o) { fault = "not a JSON object"; return null; }
            string id = AuthClient.Text(o, "userId"), token = AuthClient.Text(o, "token");
            if (id.Length == 0 || token.Length == 0) { fault = "no user id or token in it"; return null; }
            return new AuthSession(id, AuthClient.Text(o, "userName"), token);
        }
        catch (System.Text.Json.JsonException ex)
        {
            fault = "not JSON: " + ex.Message;
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Unreadable as a file (rights, a device error): not damage that can be moved aside; signing in afresh.
            Log.Warning($"Session - '{path}' can't be read ({ex.GetType().Name}); signing in afresh");
            return null;
        }
    }

    private static string? MoveAside(string path)
    {
        string aside = AtomicFile.AsideName(path);
        try
        {
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Session - '{path}' can't be moved aside ({ex.GetType().Name})");
            return null;
        }
    }

    public bool Save(AuthSession session)
    {
        if (!Write(FilePath, session)) return false;
        WriteCopy(session);
        return true;
    }

    private void WriteCopy(AuthSession session) => Write(CopyPath, session);

    private static bool Write(string path, AuthSession session)
    {
        string json = new JsonObject
        {
            ["userId"] = session.UserId,
            ["userName"] = session.UserName,
            ["token"] = session.Token,
        }.ToJsonString();
        string tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            AtomicFile.ClearTemporary(tmp);
            // Whatever stands in the file's place and can't be read is kept, not written over.
            if (Directory.Exists(path)) MoveAside(path);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(tmp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(json);
            // A file left from before with wider rights is narrowed too.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, OwnerOnly);
            File.Move(tmp, path, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Session - '{path}' can't be written ({ex.GetType().Name})");
            return false;
        }
    }

    /// <summary>Sign-out: the session and its copy are forgotten.</summary>
    public void Delete()
    {
        foreach (string path in new[] { FilePath, CopyPath })
        {
            try { File.Delete(path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Session - '{path}' can't be removed"); }
        }
    }
}

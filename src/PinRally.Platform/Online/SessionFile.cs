using System.Text.Json.Nodes;
using PinRally.Engine.Core;

namespace PinRally.Platform.Online;

/// <summary>
/// The stored session of this profile: user id, user name and token in one file that only the user may read or
/// write (mode 0600 where the system has modes), written through a temporary file of the same mode and a rename.
/// </summary>
public sealed class SessionFile
{
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    public SessionFile(string path) => FilePath = path;

    public static SessionFile InProfile(string profileDir) => new(Path.Combine(profileDir, "session.json"));

    public string FilePath { get; }

    public AuthSession? Load()
    {
        try
        {
            if (!File.Exists(FilePath)) return null;
            if (JsonNode.Parse(File.ReadAllText(FilePath)) is not JsonObject o) return null;
            string id = AuthClient.Text(o, "userId"), token = AuthClient.Text(o, "token");
            if (id.Length == 0 || token.Length == 0) return null;
            return new AuthSession(id, AuthClient.Text(o, "userName"), token);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Warning($"Session - '{FilePath}' can't be read ({ex.GetType().Name}); signing in afresh");
            return null;
        }
    }

    public bool Save(AuthSession session)
    {
        string json = new JsonObject
        {
            ["userId"] = session.UserId,
            ["userName"] = session.UserName,
            ["token"] = session.Token,
        }.ToJsonString();
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(tmp, options))
            using (var writer = new StreamWriter(stream))
                writer.Write(json);
            // A file left from before with wider rights is narrowed too.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(tmp, OwnerOnly);
            File.Move(tmp, FilePath, true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Session - '{FilePath}' can't be written ({ex.GetType().Name})");
            return false;
        }
    }

    public void Delete()
    {
        try { File.Delete(FilePath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"Session - '{FilePath}' can't be removed"); }
    }
}

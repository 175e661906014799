using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace PinRally.Server.Hosting;

/// <summary>
/// How a game window knows that the server listening on this machine's port was started by the same user. Any
/// user's process can listen on a local port, and a window hands the server it joins the player's session; so a
/// background server holds a secret from the user's own data folder (readable by that user only) and proves it:
/// the window sends a fresh random challenge, the server answers with an HMAC of it under the secret (bound to
/// its process id and data folder, which it names), and the window checks the answer with its own copy of the
/// secret. The secret itself never goes over the wire.
/// </summary>
public static class OwnerProof
{
    /// <summary>Where a server with a secret answers the challenge.</summary>
    public const string Path = "/owner";

    /// <summary>The secret's file in a server's data folder.</summary>
    public const string KeyFileName = "owner.key";

    private const int KeyBytes = 32;

    /// <summary>
    /// The secret in <paramref name="folder"/>, made on first use: 32 random bytes in a file only its owner may read
    /// or write (the folder only its owner may enter). A file others can read is not trusted: it is made anew.
    /// </summary>
    public static byte[] LoadOrCreateKey(string folder)
    {
        CreatePrivateFolder(folder);
        string path = System.IO.Path.Combine(folder, KeyFileName);
        if (TryRead(path) is { } key) return key;
        key = RandomNumberGenerator.GetBytes(KeyBytes);
        string temp = path + "." + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options)) f.Write(Convert.ToHexString(key).ToLowerInvariant().Select(c => (byte)c).ToArray());
        try
        {
            // Two processes making the secret at once: the first one's stays, and both use it.
            File.Move(temp, path, overwrite: false);
        }
        catch (IOException)
        {
            File.Delete(temp);
            if (TryRead(path) is { } theirs) return theirs;
            throw;
        }
        return key;
    }

    private static void CreatePrivateFolder(string folder)
    {
        if (Directory.Exists(folder)) return;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static byte[]? TryRead(string path)
    {
        if (!File.Exists(path)) return null;
        if (!OperatingSystem.IsWindows()
            && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.OtherRead | UnixFileMode.OtherWrite)) != 0)
        {
            File.Delete(path);
            return null;
        }
        string text = File.ReadAllText(path).Trim();
        try { return text.Length == KeyBytes * 2 ? Convert.FromHexString(text) : null; }
        catch (FormatException) { return null; }
    }

    /// <summary>A fresh challenge: 32 random bytes in hex.</summary>
    public static string NewChallenge() => Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();

    /// <summary>A challenge the server takes: 32 to 128 hex digits.</summary>
    public static bool IsChallenge(string? text) =>
        text is { Length: >= 32 and <= 128 } && text.All(Uri.IsHexDigit);

    /// <summary>The answer: the HMAC of the challenge, the process id and the data folder under the secret.</summary>
    public static string Answer(byte[] key, string challenge, int processId, string dataFolder)
    {
        byte[] message = Encoding.UTF8.GetBytes(challenge + "\n" + processId.ToString(CultureInfo.InvariantCulture) + "\n" + dataFolder);
        return Convert.ToHexString(HMACSHA256.HashData(key, message)).ToLowerInvariant();
    }

    /// <summary>Whether <paramref name="answer"/> is the right one, compared in constant time.</summary>
    public static bool Check(byte[] key, string challenge, int processId, string dataFolder, string? answer)
    {
        if (answer == null) return false;
        byte[] want = Encoding.ASCII.GetBytes(Answer(key, challenge, processId, dataFolder));
        byte[] got = Encoding.ASCII.GetBytes(answer);
        return got.Length == want.Length && CryptographicOperations.FixedTimeEquals(want, got);
    }

    /// <summary>The challenge's answer on a server that holds a secret; a server without one answers 404.</summary>
    internal static void Map(WebApplication app, ServerSettings settings)
    {
        if (settings.OwnerKey is not { Length: > 0 } key) return;
        string folder = System.IO.Path.GetFullPath(string.IsNullOrEmpty(settings.DataFolder) ? AppContext.BaseDirectory : settings.DataFolder);
        int pid = Environment.ProcessId;
        app.MapGet(Path, (HttpContext context) =>
        {
            string? challenge = context.Request.Query["challenge"];
            if (!IsChallenge(challenge)) return Results.BadRequest();
            var body = new JsonObject
            {
                ["process"] = pid,
                ["data"] = folder,
                ["answer"] = Answer(key, challenge!, pid, folder),
            };
            return Results.Text(body.ToJsonString(), "application/json");
        });
    }
}

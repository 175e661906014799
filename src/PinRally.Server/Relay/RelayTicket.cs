using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace PinRally.Server.Relay;

/// <summary>
/// A relay ticket: what the backend signs for a signed-in player so a relay in another process can trust who
/// it is without asking the backend. "rt1." + base64url("user|expiry-unix-seconds|room") + "." +
/// base64url(HMAC-SHA256 of the part before the last dot). The room is empty for a plain connection ticket and
/// names the room a directory seat was taken in otherwise.
/// </summary>
public sealed class RelayTicket
{
    private const string Prefix = "rt1.";
    private readonly byte[] _key;

    /// <param name="key">The shared secret; at least 32 bytes.</param>
    public RelayTicket(byte[] key)
    {
        if (key.Length < 32) throw new ArgumentException("a relay ticket key needs at least 32 bytes", nameof(key));
        _key = key;
    }

    /// <summary>The key a setting names (base64), or a random one for this process alone when it names none.</summary>
    public static RelayTicket FromSetting(string base64Key)
    {
        if (string.IsNullOrWhiteSpace(base64Key)) return new RelayTicket(RandomNumberGenerator.GetBytes(32));
        byte[] key;
        try { key = Convert.FromBase64String(base64Key.Trim()); }
        catch (FormatException) { throw new ArgumentException("the relay ticket key is not base64"); }
        return new RelayTicket(key);
    }

    public static bool LooksLikeTicket(string credential) => credential.StartsWith(Prefix, StringComparison.Ordinal);

    public string Issue(string userId, DateTimeOffset expires, string room = "")
    {
        if (userId.Length == 0 || userId.Contains('|') || room.Contains('|')) throw new ArgumentException("bad ticket field");
        string body = Prefix + B64(Encoding.UTF8.GetBytes(
            userId + "|" + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "|" + room));
        return body + "." + B64(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>The user and room a good, unexpired ticket names; false for anything else.</summary>
    public bool TryRead(string ticket, DateTimeOffset now, out string userId, out string room)
    {
        userId = ""; room = "";
        if (!LooksLikeTicket(ticket) || ticket.Length > 1024) return false;
        int dot = ticket.LastIndexOf('.');
        if (dot <= Prefix.Length) return false;
        string body = ticket[..dot];
        byte[]? mac = FromB64(ticket[(dot + 1)..]);
        if (mac == null || mac.Length != 32) return false;
        if (!CryptographicOperations.FixedTimeEquals(mac, HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body)))) return false;
        byte[]? payload = FromB64(body[Prefix.Length..]);
        if (payload == null) return false;
        var parts = Encoding.UTF8.GetString(payload).Split('|');
        if (parts.Length != 3 || parts[0].Length == 0) return false;
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expiry)) return false;
        if (now.ToUnixTimeSeconds() > expiry) return false;
        userId = parts[0];
        room = parts[2];
        return true;
    }

    private static string B64(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static byte[]? FromB64(string text)
    {
        if (text.Length == 0 || text.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))) return null;
        string s = text.Replace('-', '+').Replace('_', '/');
        s += new string('=', (4 - s.Length % 4) % 4);
        try { return Convert.FromBase64String(s); }
        catch (FormatException) { return null; }
    }
}

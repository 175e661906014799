using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace PinRally.Server.Relay;

/// <summary>
/// A relay ticket: what the backend signs for a signed-in player so a relay in another process can trust who
/// it is. "rt1." + base64url("user|expiry-unix-seconds|room|session") + "." + base64url(HMAC-SHA256 of the part
/// before the last dot). The room is empty for a plain connection ticket and names the room a directory seat was
/// taken in otherwise. The session is the backend session the ticket was issued on (its end ends the ticket), or
/// empty for a ticket a server signs for its own player without one.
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
    public static RelayTicket FromSetting(string base64Key) =>
        new(string.IsNullOrWhiteSpace(base64Key) ? RandomNumberGenerator.GetBytes(32) : KeyOfSetting(base64Key));

    /// <summary>The key a setting names (base64); throws a clear error for anything else.</summary>
    public static byte[] KeyOfSetting(string base64Key)
    {
        try { return Convert.FromBase64String(base64Key.Trim()); }
        catch (FormatException) { throw new ArgumentException("the relay ticket key is not base64"); }
    }

    /// <summary>Whether this signs and checks with the given key.</summary>
    public bool UsesKey(byte[] key) => CryptographicOperations.FixedTimeEquals(key, _key);

    public static bool LooksLikeTicket(string credential) => credential.StartsWith(Prefix, StringComparison.Ordinal);

    public string Issue(string userId, DateTimeOffset expires, string room = "", string session = "")
    {
        if (userId.Length == 0 || userId.Contains('|') || room.Contains('|') || session.Contains('|')) throw new ArgumentException("bad ticket field");
        string body = Prefix + B64(Encoding.UTF8.GetBytes(
            userId + "|" + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture) + "|" + room + "|" + session));
        return body + "." + B64(HMACSHA256.HashData(_key, Encoding.ASCII.GetBytes(body)));
    }

    /// <summary>The user and room a good, unexpired ticket names; false for anything else.</summary>
    public bool TryRead(string ticket, DateTimeOffset now, out string userId, out string room) =>
        TryRead(ticket, now, out userId, out room, out _);

    /// <summary>The user, room and session a good, unexpired ticket names; false for anything else.</summary>
    public bool TryRead(string ticket, DateTimeOffset now, out string userId, out string room, out string session)
    {
        userId = ""; room = ""; session = "";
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
        if (parts.Length != 4 || parts[0].Length == 0) return false;
        if (!long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expiry)) return false;
        if (now.ToUnixTimeSeconds() > expiry) return false;
        userId = parts[0];
        room = parts[2];
        session = parts[3];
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

using Npgsql;

namespace PinRally.Server.Matchmaking;

/// <summary>Turns a "postgres://user:password@host:port/database?option=value" address into Npgsql's connection string.</summary>
public static class PostgresAddress
{
    public static bool IsPostgres(string? text) =>
        text != null && (text.StartsWith("postgres://", StringComparison.Ordinal) || text.StartsWith("postgresql://", StringComparison.Ordinal));

    /// <summary>The connection string, or null with an error text for an address that is not one.</summary>
    public static string? ToConnectionString(string text, out string error)
    {
        error = "";
        if (!IsPostgres(text) || !Uri.TryCreate(text, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            error = "not a postgres:// address";
            return null;
        }
        var b = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port <= 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')) is { Length: > 0 } db ? db : "postgres",
        };
        if (uri.UserInfo.Length > 0)
        {
            var parts = uri.UserInfo.Split(':', 2);
            b.Username = Uri.UnescapeDataString(parts[0]);
            if (parts.Length > 1) b.Password = Uri.UnescapeDataString(parts[1]);
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = pair.Split('=', 2);
            try { b[Uri.UnescapeDataString(kv[0])] = kv.Length > 1 ? Uri.UnescapeDataString(kv[1]) : ""; }
            catch (ArgumentException) { error = "unknown option in the address: " + kv[0]; return null; }
        }
        return b.ConnectionString;
    }
}

using System.Security.Cryptography;
using Npgsql;
using PinRally.Server.Backend;
using PinRally.Server.Relay;

namespace PinRally.Server.Hosting;

/// <summary>
/// Where the relay ticket key comes from. On PostgreSQL every node of a deployment must sign and check with one
/// key, so the database keeps it: the first node to start stores its configured key or a random one, and every
/// node after reads it. A node given a key of its own that differs from the stored one uses its own (the operator
/// asked for it) and says so, since tickets will then not pass between it and the others.
/// </summary>
internal static class RelayKeyStore
{
    private static readonly string[] Steps =
    [
        "CREATE TABLE relay_key (id INTEGER PRIMARY KEY CHECK (id = 1), key BYTEA NOT NULL);",
    ];

    /// <summary>The tickets to sign with, and the line to print when this node's key is not the deployment's.</summary>
    public static (RelayTicket Tickets, string? Warning) Settle(string setting, PostgresDatabase? db)
    {
        if (db == null) return (RelayTicket.FromSetting(setting), null);
        byte[]? configured = string.IsNullOrWhiteSpace(setting) ? null : RelayTicket.KeyOfSetting(setting);
        var tickets = new RelayTicket(configured ?? RandomNumberGenerator.GetBytes(32)); // checks the key's length first
        db.Upgrade("relay-key", Steps);
        byte[] stored = StoreOnce(db, configured ?? RandomNumberGenerator.GetBytes(32));
        if (configured == null) return (new RelayTicket(stored), null);
        return tickets.UsesKey(stored) ? (tickets, null)
            : (tickets, "PinRally server: this node's relay key (PINRALLY_RELAY_KEY) differs from the one the database keeps for every node: "
                        + "tickets will not pass between this node and the others; give every node the same key, or none to use the stored one");
    }

    /// <summary>Stores the key unless one is stored already; answers the one stored.</summary>
    private static byte[] StoreOnce(PostgresDatabase db, byte[] candidate)
    {
        using var c = db.DataSource.OpenConnection();
        using (var put = new NpgsqlCommand("INSERT INTO relay_key (id, key) VALUES (1, @k) ON CONFLICT (id) DO NOTHING;", c))
        {
            put.Parameters.AddWithValue("k", candidate);
            put.ExecuteNonQuery();
        }
        using var get = new NpgsqlCommand("SELECT key FROM relay_key WHERE id = 1;", c);
        return (byte[])get.ExecuteScalar()!;
    }
}

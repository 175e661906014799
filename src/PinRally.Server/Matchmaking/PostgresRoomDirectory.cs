using Npgsql;

namespace PinRally.Server.Matchmaking;

/// <summary>
/// The directory every relay and backend node shares, in PostgreSQL. A seat is taken in one transaction: the
/// oldest waiting room of the tier on a live relay is locked (FOR UPDATE SKIP LOCKED, so searches of one tier
/// never queue behind each other) and its seat counted; when there is none, the tier's advisory lock is taken
/// and the look repeated before a room is made, so two searchers arriving together on different nodes still
/// end in one room. Parameterised SQL only; the data source pools connections.
/// </summary>
public sealed class PostgresRoomDirectory : IRoomDirectory
{
    private readonly NpgsqlDataSource _db;

    /// <summary>The directory's tables, in order; a landed step is never edited, later changes are new steps.</summary>
    private static readonly string[] Schema =
    [
        """
        CREATE TABLE relay_nodes (
            id text PRIMARY KEY,
            host text NOT NULL,
            port integer NOT NULL,
            seen_at timestamptz NOT NULL);
        CREATE TABLE relay_rooms (
            name text PRIMARY KEY,
            relay_id text NOT NULL REFERENCES relay_nodes(id) ON DELETE CASCADE,
            scope text NOT NULL,
            match_key text NOT NULL,
            creator text NOT NULL,
            seats integer NOT NULL,
            max_seats integer NOT NULL,
            created_at timestamptz NOT NULL);
        CREATE INDEX relay_rooms_waiting ON relay_rooms (scope, match_key, max_seats, created_at) WHERE seats < max_seats;
        CREATE INDEX relay_rooms_relay ON relay_rooms (relay_id);
        """,
    ];

    /// <param name="database">The server's PostgreSQL database (the backend's own; the directory adds its tables).</param>
    public PostgresRoomDirectory(Backend.PostgresDatabase database)
    {
        _db = database.DataSource;
        database.Upgrade("rooms", Schema);
    }

    public bool IsShared => true;

    public void Announce(RelayNode node)
    {
        using var c = _db.OpenConnection();
        using (var cmd = new NpgsqlCommand("""
            INSERT INTO relay_nodes (id, host, port, seen_at) VALUES ($1, $2, $3, now())
            ON CONFLICT (id) DO UPDATE SET host = EXCLUDED.host, port = EXCLUDED.port, seen_at = now()
            """, c))
        {
            cmd.Parameters.Add(new() { Value = node.Id });
            cmd.Parameters.Add(new() { Value = node.Host });
            cmd.Parameters.Add(new() { Value = node.Port });
            cmd.ExecuteNonQuery();
        }
        // Relays long dead take their rooms with them; rooms nobody came to are forgotten.
        using (var cmd = new NpgsqlCommand("DELETE FROM relay_nodes WHERE seen_at < now() - $1", c))
        {
            cmd.Parameters.Add(new() { Value = DirectoryTiming.Forget });
            cmd.ExecuteNonQuery();
        }
        using (var cmd = new NpgsqlCommand("DELETE FROM relay_rooms WHERE created_at < now() - $1", c))
        {
            cmd.Parameters.Add(new() { Value = DirectoryTiming.Forget });
            cmd.ExecuteNonQuery();
        }
    }

    public DirectorySeat TakeSeat(SeatRequest q)
    {
        using var c = _db.OpenConnection();
        using var tx = c.BeginTransaction();
        var found = FindWaiting(c, tx, q);
        if (found == null)
        {
            using (var cmd = new NpgsqlCommand("SELECT pg_advisory_xact_lock(hashtext($1))", c, tx))
            {
                cmd.Parameters.Add(new() { Value = q.Scope + "\u0001" + q.MatchKey });
                cmd.ExecuteNonQuery();
            }
            found = FindWaiting(c, tx, q);
        }
        if (found != null)
        {
            using var take = new NpgsqlCommand("UPDATE relay_rooms SET seats = seats + 1 WHERE name = $1", c, tx);
            take.Parameters.Add(new() { Value = found.Room });
            take.ExecuteNonQuery();
            tx.Commit();
            return found;
        }
        string name = DirectoryTiming.NewRoomName();
        // The nearest relay is announced again here, so a seat never names a relay the table lacks.
        using (var node = new NpgsqlCommand("""
            INSERT INTO relay_nodes (id, host, port, seen_at) VALUES ($1, $2, $3, now())
            ON CONFLICT (id) DO NOTHING
            """, c, tx))
        {
            node.Parameters.Add(new() { Value = q.Nearest.Id });
            node.Parameters.Add(new() { Value = q.Nearest.Host });
            node.Parameters.Add(new() { Value = q.Nearest.Port });
            node.ExecuteNonQuery();
        }
        using (var make = new NpgsqlCommand("""
            INSERT INTO relay_rooms (name, relay_id, scope, match_key, creator, seats, max_seats, created_at)
            VALUES ($1, $2, $3, $4, $5, 1, $6, now())
            """, c, tx))
        {
            make.Parameters.Add(new() { Value = name });
            make.Parameters.Add(new() { Value = q.Nearest.Id });
            make.Parameters.Add(new() { Value = q.Scope });
            make.Parameters.Add(new() { Value = q.MatchKey });
            make.Parameters.Add(new() { Value = q.UserId });
            make.Parameters.Add(new() { Value = q.MaxPlayers });
            make.ExecuteNonQuery();
        }
        tx.Commit();
        return new DirectorySeat(q.Nearest, name, true);
    }

    private static DirectorySeat? FindWaiting(NpgsqlConnection c, NpgsqlTransaction tx, SeatRequest q)
    {
        using var cmd = new NpgsqlCommand("""
            SELECT r.name, n.id, n.host, n.port FROM relay_rooms r JOIN relay_nodes n ON n.id = r.relay_id
            WHERE r.scope = $1 AND r.match_key = $2 AND r.max_seats = $3 AND r.seats < r.max_seats
              AND r.creator <> $4 AND r.created_at > now() - $5 AND n.seen_at > now() - $6
            ORDER BY r.created_at
            LIMIT 1
            FOR UPDATE OF r SKIP LOCKED
            """, c, tx);
        cmd.Parameters.Add(new() { Value = q.Scope });
        cmd.Parameters.Add(new() { Value = q.MatchKey });
        cmd.Parameters.Add(new() { Value = q.MaxPlayers });
        cmd.Parameters.Add(new() { Value = q.UserId });
        cmd.Parameters.Add(new() { Value = DirectoryTiming.SeatWait });
        cmd.Parameters.Add(new() { Value = DirectoryTiming.NodeAlive });
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return null;
        return new DirectorySeat(new RelayNode(r.GetString(1), r.GetString(2), r.GetInt32(3)), r.GetString(0), false);
    }

    public void RoomDone(string relayId, string room)
    {
        using var cmd = _db.CreateCommand("DELETE FROM relay_rooms WHERE name = $1 AND relay_id = $2");
        cmd.Parameters.Add(new() { Value = room });
        cmd.Parameters.Add(new() { Value = relayId });
        cmd.ExecuteNonQuery();
    }

    public void Withdraw(string relayId)
    {
        using var cmd = _db.CreateCommand("DELETE FROM relay_nodes WHERE id = $1");
        cmd.Parameters.Add(new() { Value = relayId });
        cmd.ExecuteNonQuery();
    }

    /// <summary>Rooms the directory holds (tests and the bench).</summary>
    public int RoomCount()
    {
        using var cmd = _db.CreateCommand("SELECT count(*) FROM relay_rooms");
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The database is the server's: it is closed with the server, not here.</summary>
    public void Dispose() { }
}

using PinRally.Server.Backend;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Server.Storage;

/// <summary>The embedded store: one SQLite file in a temporary folder per test class.</summary>
public sealed class SqliteStoreContractTests : BackendStorageContract, IClassFixture<SqliteStoreContractTests.File>
{
    private readonly File _file;
    public SqliteStoreContractTests(File file) => _file = file;
    protected override IBackendStorage Store => _file.Storage;

    public sealed class File : IDisposable
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "pinrally-store-" + Guid.NewGuid().ToString("N"));
        public File() => Storage = new SqliteBackendStorage(Path.Combine(_folder, "backend.db"));
        public SqliteBackendStorage Storage { get; }
        public void Dispose()
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(_folder, true); } catch (IOException) { }
        }
    }
}

/// <summary>The shared store: a database of its own on the test run's PostgreSQL cluster.</summary>
public sealed class PostgresStoreContractTests : BackendStorageContract, IPostgresTestClass, IClassFixture<PostgresStoreContractTests.Db>
{
    private readonly Db _db;
    public PostgresStoreContractTests(Db db) => _db = db;
    protected override IBackendStorage Store => _db.Storage;

    public sealed class Db : IDisposable
    {
        // The contract is about what the store keeps, threads at once included: on a busy machine a statement of
        // the many-threads case can take longer than the server's short limit, which the stall tests check.
        private readonly Lazy<PostgresBackendStorage> _storage = new(() =>
            new PostgresBackendStorage(new PostgresDatabase(PostgresTestCluster.CreateDatabase("contract"), commandSeconds: 30), ownsDatabase: true));
        public PostgresBackendStorage Storage => _storage.Value;
        public void Dispose()
        {
            if (_storage.IsValueCreated) _storage.Value.Dispose();
        }
    }
}

/// <summary>The storage's session, counter, quota and change-number rules on PostgreSQL, each test on emptied tables.</summary>
public sealed class PostgresBackendStorageTests : BackendStorageTests, IPostgresTestClass, IClassFixture<PostgresBackendStorageTests.Db>
{
    public PostgresBackendStorageTests(Db db) : base(db.Emptied()) { }

    public sealed class Db : IDisposable
    {
        private readonly Lazy<PostgresBackendStorage> _storage = new(() => new PostgresBackendStorage(PostgresTestCluster.CreateDatabase("rules")));

        public PostgresBackendStorage Emptied()
        {
            using var cmd = _storage.Value.Database.DataSource.CreateCommand("TRUNCATE accounts, sessions, nodes, cloud, counters, owner_bytes;");
            cmd.ExecuteNonQuery();
            return _storage.Value;
        }

        public void Dispose()
        {
            if (_storage.IsValueCreated) _storage.Value.Dispose();
        }
    }
}

using System.Data.Common;
using Npgsql;

namespace Wallwarden.Services.Storage;

/// <summary>The store on PostgreSQL, for a server past one machine; the same SQL as SQLite.</summary>
public sealed class PostgresStore : SqlStore
{
    // Any fixed number: every node of one deployment takes the same lock before migrating.
    private const long MigrationLock = 0x5741_4C4C;

    private readonly NpgsqlDataSource _source;

    public PostgresStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        // The same few statements run all day: prepared once per connection, planned once.
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 32;
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override string Kind => "postgres";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct) => await _source.OpenConnectionAsync(ct).ConfigureAwait(false);

    protected override async Task LockForMigrationAsync(DbConnection c, DbTransaction tx, CancellationToken ct)
    {
        await using var cmd = c.Command("SELECT pg_advisory_xact_lock(@k)", tx, ("@k", MigrationLock));
        await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
    }

    // Two reports of one player at once: the second waits for the first, then reads the score it left.
    protected override string LockRow => " FOR UPDATE";

    protected override string AfterBulkLoad => "VACUUM ANALYZE";

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}

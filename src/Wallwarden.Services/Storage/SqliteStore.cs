using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Wallwarden.Services.Storage;

/// <summary>
/// The default store: one SQLite file in write-ahead-log mode, every commit synced to disk
/// (synchronous=FULL), so an acknowledged save survives a killed process or a power cut.
/// </summary>
public sealed class SqliteStore : SqlStore
{
    private readonly string _connectionString;

    public SqliteStore(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Writers queue behind the one write lock instead of failing at once.
            DefaultTimeout = 30,
        }.ToString();
        FilePath = full;
    }

    public string FilePath { get; }

    public override string Kind => "sqlite";

    protected override async ValueTask<DbConnection> OpenAsync(CancellationToken ct)
    {
        var c = new SqliteConnection(_connectionString);
        try
        {
            await c.OpenAsync(ct).ConfigureAwait(false);
            await c.ExecAsync(null, "PRAGMA synchronous = FULL; PRAGMA foreign_keys = ON; PRAGMA busy_timeout = 30000;", ct).ConfigureAwait(false);
            return c;
        }
        catch
        {
            await c.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    // BEGIN IMMEDIATE: the write lock is taken up front, so two transactions never both read and then fail to upgrade.
    protected override ValueTask<DbTransaction> BeginAsync(DbConnection c, CancellationToken ct)
        => ValueTask.FromResult<DbTransaction>(((SqliteConnection)c).BeginTransaction(deferred: false));

    // WAL is a property of the file, set once outside any transaction; every later connection uses it.
    protected override async Task BeforeMigrationAsync(DbConnection c, CancellationToken ct)
    {
        await using var cmd = c.Command("PRAGMA journal_mode = WAL", null);
        var mode = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false) as string;
        if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            throw new InvalidOperationException($"SQLite at '{FilePath}' refused write-ahead logging (journal mode '{mode}').");
    }

    public override ValueTask DisposeAsync()
    {
        // Only this file's pooled connections; other stores in the process keep theirs.
        using var c = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(c);
        return ValueTask.CompletedTask;
    }
}

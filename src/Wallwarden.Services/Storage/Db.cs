/*
 * Runs the storage layer's SQL over a connection the caller has already opened. The query helpers
 * build their command through Command, run it, and dispose of it and of any reader before they
 * return. The connection and the transaction stay the caller's to commit and close. A null
 * transaction runs the statement outside any explicit one.
 */
using System.Data.Common;

namespace Wallwarden.Services.Storage;

/// <summary>Small ADO helpers: every value goes in as a parameter, never into the SQL text.</summary>
internal static class Db
{
    /// <summary>
    /// The caller owns the returned command and must dispose of it; SeedScoresAsync keeps two and
    /// changes their parameter values between runs.
    /// </summary>
    public static DbCommand Command(this DbConnection connection, string sql, DbTransaction? tx, params (string Name, object? Value)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            // ADO.NET marks SQL NULL with DBNull.Value, so a C# null is swapped for it here.
            p.Value = value ?? DBNull.Value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    /// <summary>
    /// Returns the affected row count, by which ReportScoreAsync tells a fresh insert (1) from a
    /// conflict that did nothing (0).
    /// </summary>
    public static async Task<int> ExecAsync(this DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = c.Command(sql, tx, args);
        return await cmd.ExecuteNonQueryAsync(ct).ConfigureAwait(false);
    }

    public static async Task<long> ScalarLongAsync(this DbConnection c, DbTransaction? tx, string sql, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = c.Command(sql, tx, args);
        var value = await cmd.ExecuteScalarAsync(ct).ConfigureAwait(false);
        // No row and a NULL result both become 0, so callers cannot tell either from a stored
        // zero.
        return value is null or DBNull ? 0 : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Only the first row is read; null means the query gave none.
    /// </summary>
    public static async Task<T?> FirstAsync<T>(this DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> read, CancellationToken ct, params (string, object?)[] args)
        where T : class
    {
        await using var cmd = c.Command(sql, tx, args);
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        return await r.ReadAsync(ct).ConfigureAwait(false) ? read(r) : null;
    }

    public static async Task<List<T>> ListAsync<T>(this DbConnection c, DbTransaction? tx, string sql, Func<DbDataReader, T> read, CancellationToken ct, params (string, object?)[] args)
    {
        await using var cmd = c.Command(sql, tx, args);
        await using var r = await cmd.ExecuteReaderAsync(ct).ConfigureAwait(false);
        var list = new List<T>();
        while (await r.ReadAsync(ct).ConfigureAwait(false)) list.Add(read(r));
        return list;
    }

    public static long Ms(DateTimeOffset t) => t.ToUnixTimeMilliseconds();

    public static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    public static string? NullableString(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetString(i);

    public static long? NullableLong(this DbDataReader r, int i) => r.IsDBNull(i) ? null : r.GetInt64(i);
}

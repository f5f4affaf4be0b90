using Npgsql;
using Wallwarden.Services.Storage;

namespace Wallwarden.Services.Tests.Support;

/// <summary>A fresh, empty database of one kind: a SQLite file in a temp folder, or a PostgreSQL schema of its own.</summary>
public sealed class TestStore : IAsyncDisposable
{
    private readonly Func<IServiceStore> _open;
    private readonly Func<Task> _cleanUp;
    private readonly List<IServiceStore> _opened = [];

    private TestStore(string kind, Func<IServiceStore> open, Func<Task> cleanUp)
    {
        Kind = kind;
        _open = open;
        _cleanUp = cleanUp;
    }

    public string Kind { get; }

    /// <summary>SQLite's file, or PostgreSQL's connection string with its own search path.</summary>
    public string Location { get; private init; } = "";

    /// <summary>The kinds every contract case runs on here.</summary>
    public static TheoryData<string> Kinds()
    {
        var kinds = new TheoryData<string> { "sqlite" };
        if (Postgres.Wanted) kinds.Add("postgres");
        return kinds;
    }

    /// <summary>A new store object over the same database, as after a restart (not migrated yet).</summary>
    public IServiceStore Open()
    {
        var s = _open();
        _opened.Add(s);
        return s;
    }

    public async Task<IServiceStore> OpenMigratedAsync()
    {
        var s = Open();
        await s.MigrateAsync();
        return s;
    }

    public static async Task<TestStore> CreateAsync(string kind)
    {
        if (kind == "sqlite")
        {
            var dir = Directory.CreateTempSubdirectory("ww-store-").FullName;
            var file = Path.Combine(dir, "services.db");
            return new TestStore(kind, () => new SqliteStore(file), () =>
            {
                Directory.Delete(dir, recursive: true);
                return Task.CompletedTask;
            }) { Location = file };
        }
        var admin = Postgres.Required;
        var schema = "t_" + Guid.NewGuid().ToString("N");
        await using (var c = new NpgsqlConnection(admin))
        {
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c);
            await cmd.ExecuteNonQueryAsync();
        }
        var own = new NpgsqlConnectionStringBuilder(admin) { SearchPath = schema }.ToString();
        return new TestStore(kind, () => new PostgresStore(own), async () =>
        {
            await using var c = new NpgsqlConnection(admin);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }) { Location = own };
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var s in _opened) await s.DisposeAsync();
        await _cleanUp();
    }
}

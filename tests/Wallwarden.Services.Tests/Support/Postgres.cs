namespace Wallwarden.Services.Tests.Support;

/// <summary>
/// The PostgreSQL that .ci/run starts, named by WALLWARDEN_TEST_PG. Without it the PostgreSQL
/// cases are left out on a developer machine, but must run (and fail) when CI=true.
/// </summary>
public static class Postgres
{
    public const string Variable = "WALLWARDEN_TEST_PG";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static bool IsCi => Environment.GetEnvironmentVariable("CI") == "true";

    /// <summary>Whether the PostgreSQL cases run: always on CI, elsewhere only with a server named.</summary>
    public static bool Wanted => ConnectionString is not null || IsCi;

    public static string Required => ConnectionString
        ?? throw new InvalidOperationException($"{Variable} is not set: CI must start PostgreSQL (.ci/run does) and name it there.");
}

/// <summary>A test that needs PostgreSQL: skipped without one locally, run (and failing) on CI.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (!Postgres.Wanted) Skip = $"No {Postgres.Variable}: PostgreSQL tests need a server (run .ci/run).";
    }
}

/// <summary>
/// The API classes' PostgreSQL runs, one class at a time: each of their servers costs a schema, a
/// migration and a start, and side by side they would crowd the relay's timed tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PostgresServers
{
    public const string Name = "PostgreSQL servers";
}

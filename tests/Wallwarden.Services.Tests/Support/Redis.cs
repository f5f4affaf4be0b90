namespace Wallwarden.Services.Tests.Support;

/// <summary>
/// The Redis that .ci/run starts, named by WALLWARDEN_TEST_REDIS. Like PostgreSQL: its cases
/// are left out on a developer machine without one, but must run (and fail) when CI=true.
/// </summary>
public static class Redis
{
    public const string Variable = "WALLWARDEN_TEST_REDIS";

    public static string? ConnectionString => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static bool Wanted => ConnectionString is not null || Postgres.IsCi;

    public static string Required => ConnectionString
        ?? throw new InvalidOperationException($"{Variable} is not set: CI must start Redis (.ci/run does) and name it there.");

    /// <summary>Why several nodes cannot be tried here, or null when PostgreSQL and Redis are both at hand (or CI wants them).</summary>
    public static string? ClusterSkip => !Wanted ? $"No {Variable}: cross-node tests need Redis (run .ci/run)."
        : !Postgres.Wanted ? $"No {Postgres.Variable}: cross-node tests need PostgreSQL (run .ci/run)." : null;
}

/// <summary>A test of several nodes: skipped without PostgreSQL and Redis locally, run (and failing) on CI.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute() => Skip = Redis.ClusterSkip;
}

/// <summary>A table of cases over several nodes (see <see cref="ClusterFactAttribute"/>).</summary>
public sealed class ClusterTheoryAttribute : TheoryAttribute
{
    public ClusterTheoryAttribute() => Skip = Redis.ClusterSkip;
}

/// <summary>A test of one in-process server on Redis: skipped without Redis locally, run (and failing) on CI.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (!Redis.Wanted) Skip = $"No {Redis.Variable}: Redis tests need a server (run .ci/run).";
    }
}

using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Wallwarden.Services;

public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>How a services server runs. Defaults suit an embedded server: loopback, a free port, SQLite, no log output.</summary>
public sealed class ServicesOptions
{
    /// <summary>Addresses to listen on, ';'-separated; port 0 takes a free one.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    public StoreKind Store { get; set; } = StoreKind.Sqlite;

    /// <summary>The SQLite file (created with its folder when missing).</summary>
    public string SqlitePath { get; set; } = "wallwarden-services.db";

    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// Redis for the short-lived state that several nodes share (rate counters, the relay's
    /// allocations and nodes) and for the live channel's backplane; empty: all of it in this process.
    /// </summary>
    public string RedisConnectionString { get; set; } = "";

    /// <summary>Names this node in its id, logs and /health; a random suffix keeps restarts apart.</summary>
    public string NodeName { get; set; } = Environment.MachineName;

    /// <summary>Prefixes every Redis key and channel, so several deployments may share one Redis.</summary>
    public string RedisPrefix { get; set; } = "ww:";

    /// <summary>The key that signs access tokens: at least <see cref="MinSigningKeyLength"/> characters, never a built-in value.</summary>
    public string SigningKey { get; set; } = "";

    /// <summary>The operators' key for the admin routes; empty: those routes are closed.</summary>
    public string AdminKey { get; set; } = "";

    /// <summary>The audience player tokens are issued for and checked against.</summary>
    public string Audience { get; set; } = "wallwarden-player";

    public TimeSpan AccessTokenLifetime { get; set; } = TimeSpan.FromMinutes(15);

    public TimeSpan RefreshTokenLifetime { get; set; } = TimeSpan.FromDays(60);

    public TimeSpan LinkCodeLifetime { get; set; } = TimeSpan.FromMinutes(10);

    public RateLimitOptions RateLimits { get; set; } = new();

    /// <summary>The UDP relay started with the server.</summary>
    public Relay.RelayOptions Relay { get; set; } = new();

    /// <summary>The clock every expiry and rate limit reads; tests pass a fake one.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>The logger hook: null keeps the server silent (the embedded default).</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Extra configuration whose "Kestrel" section sets endpoints and TLS certificates (the standalone server's).</summary>
    public IConfiguration? Configuration { get; set; }

    public const int MinSigningKeyLength = 32;

    /// <summary>Example values from our own docs and samples: a server never signs with a key anyone can read.</summary>
    public static readonly IReadOnlyList<string> BuiltInKeys =
    [
        "change-me",
        "change-me-to-a-long-random-secret",
        "development-signing-key-change-me-0000",
    ];

    /// <summary>A fresh random key, for an embedded server that keeps it where its database is.</summary>
    public static string NewKey() => Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    /// <summary>Why these options cannot run, or null when they can.</summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(SigningKey)) return "No signing key: set Wallwarden:SigningKey (WALLWARDEN_SIGNING_KEY) to a long random secret.";
        if (BuiltInKeys.Contains(SigningKey.Trim(), StringComparer.OrdinalIgnoreCase)) return "The signing key is a built-in example value; set a random secret of your own.";
        if (SigningKey.Length < MinSigningKeyLength) return $"The signing key is shorter than {MinSigningKeyLength} characters.";
        if (AdminKey.Length > 0 && AdminKey.Length < 16) return "The admin key is shorter than 16 characters.";
        if (AdminKey.Length > 0 && BuiltInKeys.Contains(AdminKey.Trim(), StringComparer.OrdinalIgnoreCase)) return "The admin key is a built-in example value; set a random secret of your own.";
        if (AdminKey.Length > 0 && AdminKey == SigningKey) return "The admin key must differ from the signing key.";
        if (Store == StoreKind.Postgres && string.IsNullOrWhiteSpace(PostgresConnectionString)) return "The PostgreSQL store needs a connection string (ConnectionStrings:Postgres, WALLWARDEN_POSTGRES).";
        if (Store == StoreKind.Sqlite && string.IsNullOrWhiteSpace(SqlitePath)) return "The SQLite store needs a file path.";
        if (AccessTokenLifetime < TimeSpan.FromSeconds(1) || RefreshTokenLifetime <= AccessTokenLifetime) return "Token lifetimes must be a second or more, refresh longer than access.";
        if (LinkCodeLifetime < TimeSpan.FromSeconds(1)) return "Link codes must live a second or more.";
        foreach (var rule in RateLimits.All())
            if (rule.Count < 1 || rule.Window <= TimeSpan.Zero) return "Every rate limit needs a count of 1 or more and a window longer than zero.";
        if (RedisConnectionString.Length > 0)
        {
            try
            {
                StackExchange.Redis.ConfigurationOptions.Parse(RedisConnectionString);
            }
            catch (ArgumentException e)
            {
                return "The Redis connection string cannot be read: " + e.Message;
            }
            if (string.IsNullOrWhiteSpace(NodeName) || NodeName.Length > 64) return "The node name must be 1 to 64 characters.";
            // Other nodes hand out this relay's address: it has to be one players can reach.
            if (Relay.Enabled && Relay.PublicHost.Length == 0 && Relay.BindsWildcard)
                return "With Redis, a relay bound to every address needs its public host (Wallwarden:Relay:PublicHost, WALLWARDEN_RELAY_PUBLIC_HOST).";
        }
        return Relay.Problem();
    }
}

/// <summary>Requests allowed per window; a burst may use the whole allowance at once, then it refills evenly.</summary>
public sealed record RateRule(int Count, TimeSpan Window);

/// <summary>The abuse limits of each area, counted across every node that shares a Redis (else in this process).</summary>
public sealed class RateLimitOptions
{
    /// <summary>Sign-in, refresh and link attempts from one address.</summary>
    public RateRule AuthPerAddress { get; set; } = new(30, TimeSpan.FromMinutes(1));

    /// <summary>Saves, scores and link codes of one player.</summary>
    public RateRule WritesPerPlayer { get; set; } = new(60, TimeSpan.FromMinutes(1));

    /// <summary>All writes from one address (several players behind it).</summary>
    public RateRule WritesPerAddress { get; set; } = new(600, TimeSpan.FromMinutes(1));

    /// <summary>Challenges one player sends to friends.</summary>
    public RateRule ChallengesPerPlayer { get; set; } = new(10, TimeSpan.FromMinutes(1));

    /// <summary>Lobbies one player creates (quick join that creates included).</summary>
    public RateRule LobbyCreationsPerPlayer { get; set; } = new(20, TimeSpan.FromMinutes(1));

    /// <summary>Lobbies created from one address.</summary>
    public RateRule LobbyCreationsPerAddress { get; set; } = new(200, TimeSpan.FromMinutes(1));

    internal IEnumerable<RateRule> All() =>
        [AuthPerAddress, WritesPerPlayer, WritesPerAddress, ChallengesPerPlayer, LobbyCreationsPerPlayer, LobbyCreationsPerAddress];
}

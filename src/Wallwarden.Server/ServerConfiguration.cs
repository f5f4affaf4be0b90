/*
 * Merges the server's settings into one configuration and turns them into a ServicesOptions with a
 * verdict on whether it can run. Build layers the sources and maps short switches and WALLWARDEN_*
 * variables onto the section keys that Options reads. Options fills in defaults, parses limits and
 * relay numbers, and reports the first problem through its out parameter instead of throwing. It
 * returns an options object even then, so a caller must look at the problem before using it.
 */
using Microsoft.Extensions.Configuration;
using Wallwarden.Services;

namespace Wallwarden.Server;

/// <summary>
/// Settings from appsettings.json beside the program, then the environment, then the command line
/// (later ones win). The short options and WALLWARDEN_* variables are spelled out here.
/// </summary>
public static class ServerConfiguration
{
    /// <summary>
    /// The defaults quoted here are literals again in Options (ports 5080 and 5081,
    /// wallwarden-services.db), and the AREA names must match its Limit calls, so change both
    /// together.
    /// </summary>
    public const string Usage = """
        Wallwarden services server.

          --urls URLS          addresses to listen on, ';'-separated (default http://127.0.0.1:5080; port 0 picks a free one)
          --store KIND         sqlite (default) or postgres
          --db PATH            the SQLite file (default wallwarden-services.db)
          --redis CONFIG       Redis shared by several nodes (e.g. 10.0.0.5:6379,password=...,ssl=true)
          --node NAME          this node's name in logs and /health (default: the machine's name)
          --help               this text

        Settings (appsettings.json, environment, or --Section:Key=value):
          Wallwarden:SigningKey   WALLWARDEN_SIGNING_KEY   required: a random secret of 32 characters or more
          Wallwarden:AdminKey     WALLWARDEN_ADMIN_KEY     opens /v1/admin/counters (X-Admin-Key); empty: closed
          ConnectionStrings:Postgres  WALLWARDEN_POSTGRES  for --store postgres
          ConnectionStrings:Redis     WALLWARDEN_REDIS     for several nodes: all of them name the same Redis and database
          Wallwarden:NodeName         WALLWARDEN_NODE_NAME
          Wallwarden:RedisPrefix      prefix of every Redis key (default ww:), so deployments may share a Redis
          Wallwarden:Limits:AREA      COUNT/SECONDS per caller, AREA one of Auth, Writes, WritesPerAddress,
                                      Join, JoinPerAddress, Challenge, LobbyCreate, LobbyCreatePerAddress
          Wallwarden:Relay:Port       WALLWARDEN_RELAY_PORT         the relay's UDP port (default 5081; 0 picks a free one)
          Wallwarden:Relay:Bind       WALLWARDEN_RELAY_BIND         the address its socket binds to (default 127.0.0.1)
          Wallwarden:Relay:PublicHost WALLWARDEN_RELAY_PUBLIC_HOST  the host players are told to reach it at
          Wallwarden:Relay:PacketsPerSecond / :BytesPerSecond     each peer's cap on this node (default 1000 / 524288)
          Kestrel:Certificates:Default:Path / :Password    TLS for https:// addresses
        """;

    /// <summary>
    /// Build hands this map to AddCommandLine, which throws on a key that does not start with a
    /// dash. A switch that is not listed keeps its own name as the key, which is how
    /// --Wallwarden:Limits:Auth=30/60 works.
    /// </summary>
    private static readonly Dictionary<string, string> s_switches = new(StringComparer.Ordinal)
    {
        ["--urls"] = "Wallwarden:Urls",
        ["--store"] = "Wallwarden:Store",
        ["--db"] = "Wallwarden:SqlitePath",
        ["--redis"] = "ConnectionStrings:Redis",
        ["--node"] = "Wallwarden:NodeName",
    };

    /// <summary>
    /// The values must be exactly the keys Options reads; a misspelt one would be stored and never
    /// looked up.
    /// </summary>
    private static readonly Dictionary<string, string> s_environment = new(StringComparer.Ordinal)
    {
        ["WALLWARDEN_URLS"] = "Wallwarden:Urls",
        ["WALLWARDEN_STORE"] = "Wallwarden:Store",
        ["WALLWARDEN_SQLITE_PATH"] = "Wallwarden:SqlitePath",
        ["WALLWARDEN_SIGNING_KEY"] = "Wallwarden:SigningKey",
        ["WALLWARDEN_ADMIN_KEY"] = "Wallwarden:AdminKey",
        ["WALLWARDEN_POSTGRES"] = "ConnectionStrings:Postgres",
        ["WALLWARDEN_REDIS"] = "ConnectionStrings:Redis",
        ["WALLWARDEN_NODE_NAME"] = "Wallwarden:NodeName",
        ["WALLWARDEN_REDIS_PREFIX"] = "Wallwarden:RedisPrefix",
        ["WALLWARDEN_RELAY_PORT"] = "Wallwarden:Relay:Port",
        ["WALLWARDEN_RELAY_BIND"] = "Wallwarden:Relay:Bind",
        ["WALLWARDEN_RELAY_PUBLIC_HOST"] = "Wallwarden:Relay:PublicHost",
    };

    /// <summary>
    /// The last source added wins: with WALLWARDEN_STORE=postgres and --store sqlite,
    /// Wallwarden:Store is sqlite. Nothing is validated here; Options does that.
    /// </summary>
    public static IConfiguration Build(string[] args)
    {
        // Only non-empty variables are collected, so one set to nothing does not blank out a value
        // from appsettings.json. The collection is added after AddEnvironmentVariables, so
        // WALLWARDEN_STORE also beats Wallwarden__Store.
        var named = new Dictionary<string, string?>();
        foreach (var (variable, key) in s_environment)
            if (Environment.GetEnvironmentVariable(variable) is { Length: > 0 } value) named[key] = value;
        return new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables()
            .AddInMemoryCollection(named)
            .AddCommandLine(args, s_switches)
            .Build();
    }

    /// <summary>The server's options from the settings; <paramref name="problem"/> says what is wrong when they cannot run.</summary>
    public static ServicesOptions Options(IConfiguration config, out string? problem)
    {
        var section = config.GetSection("Wallwarden");
        // Trimmed and lower-cased, so " Postgres " selects postgres.
        var store = (section["Store"] ?? "sqlite").Trim().ToLowerInvariant();
        // Urls and NodeName take their default when missing or empty, SqlitePath only when
        // missing. An unknown store becomes Sqlite here, and the problem set further down is what
        // tells the caller.
        var options = new ServicesOptions
        {
            Urls = section["Urls"] is { Length: > 0 } urls ? urls : "http://127.0.0.1:5080",
            Store = store == "postgres" ? StoreKind.Postgres : StoreKind.Sqlite,
            SqlitePath = section["SqlitePath"] ?? "wallwarden-services.db",
            PostgresConnectionString = config.GetConnectionString("Postgres"),
            RedisConnectionString = config.GetConnectionString("Redis") ?? "",
            NodeName = section["NodeName"] is { Length: > 0 } node ? node : Environment.MachineName,
            SigningKey = section["SigningKey"] ?? "",
            AdminKey = section["AdminKey"] ?? "",
            Configuration = config,
        };
        // Assigned only when given, so the default held by ServicesOptions stays otherwise.
        if (section["RedisPrefix"] is { Length: > 0 } prefix) options.RedisPrefix = prefix;
        var limits = section.GetSection("Limits");
        var rates = options.RateLimits;
        // Kept apart from problem because a local function may not capture an out parameter; the
        // two are joined once the limits are read.
        string? limitProblem = null;
        // A missing or empty setting leaves the built-in rule alone. A malformed one also leaves
        // it, and only the first such message is kept.
        void Limit(string area, Action<RateRule> set)
        {
            if (limits[area] is not { Length: > 0 } text) return;
            if (ParseRule(text) is { } rule) set(rule);
            else limitProblem ??= $"The limit Wallwarden:Limits:{area} '{text}' is not COUNT/SECONDS (e.g. 30/60).";
        }
        Limit("Auth", r => rates.AuthPerAddress = r);
        Limit("Writes", r => rates.WritesPerPlayer = r);
        Limit("WritesPerAddress", r => rates.WritesPerAddress = r);
        Limit("Challenge", r => rates.ChallengesPerPlayer = r);
        Limit("LobbyCreate", r => rates.LobbyCreationsPerPlayer = r);
        Limit("LobbyCreatePerAddress", r => rates.LobbyCreationsPerAddress = r);
        // The join limits belong to the relay's options, not to RateLimits, though they are
        // configured in the same Limits section.
        Limit("Join", r => options.Relay.JoinsPerPlayer = r);
        Limit("JoinPerAddress", r => options.Relay.JoinsPerAddress = r);
        var relay = section.GetSection("Relay");
        options.Relay.BindAddress = relay["Bind"] is { Length: > 0 } bind ? bind : "127.0.0.1";
        options.Relay.PublicHost = relay["PublicHost"] ?? "";
        var relayPort = relay["Port"] ?? "5081";
        // First assignment of problem, so an unknown store outranks a bad limit. The later checks
        // use ??= and so never replace an earlier message.
        problem = store is "sqlite" or "postgres" ? limitProblem : $"Unknown store '{store}': use sqlite or postgres.";
        // NumberStyles.None takes digits alone: "5081" and "0" parse, while "-1", " 5081" and an
        // empty text are reported.
        if (!int.TryParse(relayPort, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port)) problem ??= $"The relay port '{relayPort}' is not a number.";
        else options.Relay.Port = port;
        // How soon the relay drops a peer it no longer hears (a game that died), e.g. "00:00:04".
        if (TimeSpan.TryParse(relay["SilentPeerTimeout"], System.Globalization.CultureInfo.InvariantCulture, out var silent)) options.Relay.SilentPeerTimeout = silent;
        // Each name is paired with its setter so both caps share the same parsing. A number too
        // large for an int is reported like any other bad text.
        foreach (var (name, set) in new (string, Action<int>)[] { ("PacketsPerSecond", v => options.Relay.PacketsPerSecond = v), ("BytesPerSecond", v => options.Relay.BytesPerSecond = v) })
        {
            if (relay[name] is not { Length: > 0 } text) continue;
            if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var cap)) set(cap);
            else problem ??= $"Wallwarden:Relay:{name} '{text}' is not a number.";
        }
        // Several nodes on SQLite would each keep their own accounts: they must share one PostgreSQL.
        if (options.RedisConnectionString.Length > 0 && options.Store == StoreKind.Sqlite)
            problem ??= "Several nodes (Redis is set) need the shared PostgreSQL store: --store postgres.";
        // Evaluated only when nothing was found above, since ??= skips its right side otherwise.
        problem ??= options.Problem();
        return options;
    }

    /// <summary>
    /// Reads COUNT/SECONDS: "30/60" becomes 30 per 60 seconds, and " 30 / 60 " does too because the
    /// parts are trimmed. "30", "30/60/1", "0/60" and "-5/60" give null, which Limit turns into a
    /// message.
    /// </summary>
    private static RateRule? ParseRule(string text)
    {
        var parts = text.Split('/', StringSplitOptions.TrimEntries);
        var n = System.Globalization.NumberStyles.None;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return parts.Length == 2 && int.TryParse(parts[0], n, c, out var count) && count > 0
            && int.TryParse(parts[1], n, c, out var seconds) && seconds > 0
            ? new RateRule(count, TimeSpan.FromSeconds(seconds)) : null;
    }
}

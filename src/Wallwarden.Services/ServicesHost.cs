using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using IConnectionMultiplexer = StackExchange.Redis.IConnectionMultiplexer;
using RedisChannel = StackExchange.Redis.RedisChannel;
using Wallwarden.Contracts;
using Wallwarden.Services.Auth;
using Wallwarden.Services.Events;
using Wallwarden.Services.Http;
using Wallwarden.Services.Leaderboards;
using Wallwarden.Services.Ops;
using Wallwarden.Services.Relay;
using Wallwarden.Services.Saves;
using Wallwarden.Services.ShortLived;
using Wallwarden.Services.Storage;
using Wallwarden.Services.Time;

namespace Wallwarden.Services;

/// <summary>
/// Starts a services server in this process: the store migrated, Kestrel listening, every route
/// mapped. Safe to call off the main thread; nothing is written to the console unless
/// <see cref="ServicesOptions.ConfigureLogging"/> asks for it.
/// </summary>
public static class ServicesHost
{
    /// <summary>Largest body Kestrel reads for any route; each route checks its own smaller limit first.</summary>
    private const long MaxBody = 1024 * 1024;

    /// <summary>Largest message a live-channel client may send.</summary>
    internal const int MaxHubMessage = 4 * 1024;

    /// <exception cref="ArgumentException">The options cannot run (see <see cref="ServicesOptions.Problem"/>).</exception>
    public static Task<RunningServices> StartAsync(ServicesOptions options, CancellationToken ct = default)
    {
        if (options.Problem() is { } problem) throw new ArgumentException(problem, nameof(options));
        // On the thread pool, whatever context the caller has: a game's main thread may block or pump as it likes.
        return Task.Run(() => StartCoreAsync(options, ct), ct);
    }

    private static async Task<RunningServices> StartCoreAsync(ServicesOptions options, CancellationToken ct)
    {
        IServiceStore store = options.Store == StoreKind.Postgres
            ? new PostgresStore(options.PostgresConnectionString!)
            : new SqliteStore(options.SqlitePath);
        WebApplication? app = null;
        IShortLivedState? state = null;
        var migrating = Task.CompletedTask;
        var nodeId = NewNodeId(options.NodeName);
        try
        {
            // The schema and the web host are readied side by side: one waits on the disk, the other on the JIT.
            migrating = Task.Run(() => store.MigrateAsync(ct), ct);
            state = options.RedisConnectionString.Length > 0
                ? await RedisState.ConnectAsync(options, nodeId, LogsOf(options)).ConfigureAwait(false)
                : new MemoryState(nodeId, options.Time);
            app = Build(options, store, state);
            await migrating.ConfigureAwait(false);
            RelayServer? relay = null;
            if (options.Relay.Enabled)
            {
                // The relay binds before Kestrel, so no join data names a port nobody listens on.
                relay = app.Services.GetRequiredService<RelayServer>();
                relay.Start();
                await app.Services.GetRequiredService<IRelayDirectory>()
                    .AnnounceAsync(new RelayNode(nodeId, RelayEndpoints.AnnouncedHost(options.Relay), relay.Port, 0), ct).ConfigureAwait(false);
            }
            await app.StartAsync(ct).ConfigureAwait(false);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
                .Select(a => new Uri(a.Replace("://[::]", "://[::1]", StringComparison.Ordinal).Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal)))
                .ToList();
            return new RunningServices(app, store, state, addresses, relay);
        }
        catch
        {
            // The store closes only once nothing uses it; the first failure is the one reported.
            await migrating.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).ConfigureAwait(false);
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            if (state is not null) await state.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static string NewNodeId(string name)
    {
        var clean = new string([.. (string.IsNullOrWhiteSpace(name) ? "node" : name).Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.').Take(48)]);
        return (clean.Length > 0 ? clean : "node") + "-" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
    }

    // The Redis client's own warnings go where the server's go (nowhere for a silent embedded one).
    private static ILoggerFactory LogsOf(ServicesOptions options)
        => options.ConfigureLogging is { } configure ? LoggerFactory.Create(configure) : Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance;

    private static WebApplication Build(ServicesOptions options, IServiceStore store, IShortLivedState state)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = "Wallwarden.Services",
            ContentRootPath = AppContext.BaseDirectory,
        });
        if (options.Configuration is { } configuration) builder.Configuration.AddConfiguration(configuration);
        builder.WebHost.UseKestrelCore();
        // TLS only where configuration can name certificates (the standalone server); an embedded one stays plain loopback.
        if (options.Configuration is not null) builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxBody;
            if (options.Configuration is { } cfg) k.Configure(cfg.GetSection("Kestrel"), reloadOnChange: false);
        });
        builder.WebHost.UseUrls(options.Urls);
        options.ConfigureLogging?.Invoke(builder.Logging);

        var services = builder.Services;
        services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, EmbeddedLifetime>();
        services.AddRouting();
        services.AddAuthentication(PlayerAuthHandler.SchemeName)
            .AddScheme<Microsoft.AspNetCore.Authentication.AuthenticationSchemeOptions, PlayerAuthHandler>(PlayerAuthHandler.SchemeName, null);
        services.AddAuthorization();
        var signalR = services.AddSignalR(o =>
        {
            // Players send nothing on the live channel but its handshake and pings.
            o.MaximumReceiveMessageSize = MaxHubMessage;
        });
        // One node's event reaches a player connected to another through Redis, on the node's one connection.
        if (state is RedisState redis)
            signalR.AddStackExchangeRedis(o =>
            {
                o.Configuration.ChannelPrefix = RedisChannel.Literal(options.RedisPrefix + "events");
                o.ConnectionFactory = _ => Task.FromResult<IConnectionMultiplexer>(redis.Connection);
            });
        services.AddOpenApi();
        services.AddSingleton(options);
        services.AddSingleton(store);
        services.AddSingleton(new AccessTokens(options.SigningKey, options.Audience, options.AccessTokenLifetime, options.Time));
        services.AddSingleton(state);
        services.AddSingleton(state.Rates);
        services.AddSingleton(state.Signals);
        services.AddSingleton<RequestCounters>();
        services.AddSingleton<LiveConnections>();
        services.AddSingleton<AuthService>();
        services.AddSingleton(new RelayKeys(options.SigningKey));
        services.AddSingleton(sp => new RelayRegistry(options.Relay, sp.GetRequiredService<RelayKeys>(), options.Time));
        services.AddSingleton(sp => state.RelayDirectory(sp.GetRequiredService<RelayRegistry>(), options.Relay));
        services.AddSingleton(sp => new RelayServer(options.Relay, sp.GetRequiredService<RelayRegistry>(), sp.GetRequiredService<RelayKeys>(), options.Time));

        var app = builder.Build();
        app.Use(CountAndGuardAsync);
        app.UseRouting();
        app.UseAuthentication();
        app.UseAuthorization();
        AuthEndpoints.Map(app);
        SaveEndpoints.Map(app);
        LeaderboardEndpoints.Map(app);
        TimeEndpoints.Map(app);
        OpsEndpoints.Map(app);
        // With Redis a node without a relay of its own still hands out the others'.
        if (options.Relay.Enabled || state is RedisState) RelayEndpoints.Map(app);
        app.MapHub<EventsHub>(Routes.Events);
        app.MapOpenApi();
        return app;
    }

    // Every answer is counted; a failure nobody handled becomes a 500 in the shared error shape, logged, never a stack trace to the caller.
    private static async Task CountAndGuardAsync(HttpContext http, RequestDelegate next)
    {
        try
        {
            await next(http).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!http.Response.HasStarted)
        {
            http.Response.Clear();
            var code = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? ErrorCodes.PayloadTooLarge : ErrorCodes.InvalidRequest;
            http.Response.StatusCode = code.Status;
            await http.Response.WriteAsJsonAsync(code.With(e.Message), ServiceJson.Options).ConfigureAwait(false);
        }
        catch (Exception e) when (!http.Response.HasStarted && !http.RequestAborted.IsCancellationRequested)
        {
            http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Wallwarden.Services")
                .LogError(e, "{Method} {Path} failed", http.Request.Method, http.Request.Path);
            http.Response.Clear();
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await http.Response.WriteAsJsonAsync(ErrorCodes.Internal.With("The server failed to answer; try again."), ServiceJson.Options).ConfigureAwait(false);
        }
        finally
        {
            http.RequestServices.GetRequiredService<RequestCounters>().Count(http.Response.StatusCode);
        }
    }
}

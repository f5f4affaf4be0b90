using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;
using Wallwarden.Contracts;
using Wallwarden.Services.Auth;
using Wallwarden.Services.Events;
using Wallwarden.Services.Http;
using Wallwarden.Services.Leaderboards;
using Wallwarden.Services.Ops;
using Wallwarden.Services.Relay;
using Wallwarden.Services.Saves;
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
        var migrating = Task.CompletedTask;
        try
        {
            // The schema and the web host are readied side by side: one waits on the disk, the other on the JIT.
            migrating = Task.Run(() => store.MigrateAsync(ct), ct);
            app = Build(options, store);
            await migrating.ConfigureAwait(false);
            // The relay binds before Kestrel, so no join data names a port nobody listens on.
            if (options.Relay.Enabled) app.Services.GetRequiredService<RelayServer>().Start();
            await app.StartAsync(ct).ConfigureAwait(false);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
                .Select(a => new Uri(a.Replace("://[::]", "://[::1]", StringComparison.Ordinal).Replace("://0.0.0.0", "://127.0.0.1", StringComparison.Ordinal)))
                .ToList();
            return new RunningServices(app, store, addresses, options.Relay.Enabled ? app.Services.GetRequiredService<RelayServer>() : null);
        }
        catch
        {
            // The store closes only once nothing uses it; the first failure is the one reported.
            await migrating.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).ConfigureAwait(false);
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    private static WebApplication Build(ServicesOptions options, IServiceStore store)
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
        services.AddSignalR();
        services.AddOpenApi();
        services.AddSingleton(options);
        services.AddSingleton(store);
        services.AddSingleton(new AccessTokens(options.SigningKey, options.Audience, options.AccessTokenLifetime, options.Time));
        services.AddSingleton(new RateLimiter(options.Time));
        services.AddSingleton<RequestCounters>();
        services.AddSingleton<LiveConnections>();
        services.AddSingleton<AuthService>();
        services.AddSingleton(new RelayKeys(options.SigningKey));
        services.AddSingleton(sp => new RelayRegistry(options.Relay, sp.GetRequiredService<RelayKeys>(), options.Time));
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
        if (options.Relay.Enabled) RelayEndpoints.Map(app);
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

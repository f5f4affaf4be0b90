/*
 * Starts the services host inside the test process and gives tests an HTTP client and helpers to
 * call it with. StartAsync is the way in: it prepares a database, fills in the options, lets the
 * caller change them and starts the host. SignInAsync then yields a session whose token can be
 * passed to SendAsync. The instance owns the client, the host and any storage StartAsync made for
 * it, and DisposeAsync releases them.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Time.Testing;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;

namespace Wallwarden.Services.Tests.Support;

/// <summary>A real services server on 127.0.0.1 (Kestrel, a free port, SQLite in a temp folder) on a fake clock.</summary>
public sealed class TestServer : IAsyncDisposable
{
    public static readonly DateTimeOffset T0 = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Set only for PostgreSQL runs; null means there is no schema to drop at the end.
    /// </summary>
    private TestStore? _db;

    private TestServer(RunningServices running, FakeTimeProvider clock, ServicesOptions options, string? dir)
    {
        Running = running;
        Clock = clock;
        Options = options;
        Dir = dir;
        Http = new HttpClient { BaseAddress = running.Address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public RunningServices Running { get; }

    public FakeTimeProvider Clock { get; }

    public ServicesOptions Options { get; }

    public HttpClient Http { get; }

    /// <summary>
    /// Null when the caller named the SQLite file or PostgreSQL is used. A named file is therefore
    /// not deleted, and a second server can be started on it.
    /// </summary>
    private string? Dir { get; }

    public const string AdminKey = "test-admin-key-0123456789";

    /// <param name="store">"sqlite" (a file in a temp folder) or "postgres" (a schema of its own; skipped where there is none, but not on CI).</param>
    public static async Task<TestServer> StartAsync(Action<ServicesOptions>? tweak = null, string? sqlitePath = null, string store = "sqlite")
    {
        if (store == "postgres") Skip.IfNot(Postgres.Wanted, $"No {Postgres.Variable}: PostgreSQL tests need a server (run .ci/run).");
        var clock = new FakeTimeProvider(T0);
        var dir = sqlitePath is null && store == "sqlite" ? Directory.CreateTempSubdirectory("ww-server-").FullName : null;
        var db = store == "postgres" ? await TestStore.CreateAsync("postgres") : null;
        var options = new ServicesOptions
        {
            Store = db is null ? StoreKind.Sqlite : StoreKind.Postgres,
            SqlitePath = sqlitePath ?? Path.Combine(dir ?? Path.GetTempPath(), "services.db"),
            PostgresConnectionString = db?.Location,
            SigningKey = "test-signing-key-0123456789-abcdefghij",
            AdminKey = AdminKey,
            Time = clock,
        };
        // Runs after the defaults are set, so a test can override any of them.
        tweak?.Invoke(options);
        try
        {
            return new TestServer(await ServicesHost.StartAsync(options), clock, options, dir) { _db = db };
        }
        catch
        {
            // No TestServer exists yet if the start fails, so its DisposeAsync cannot clean up;
            // the schema or folder is removed here before the error goes on.
            if (db is not null) await db.DisposeAsync();
            if (dir is not null) Directory.Delete(dir, recursive: true);
            throw;
        }
    }

    /// <summary>
    /// Eight random bytes give "dev-" and 16 hex digits. The 32-byte secret becomes 43 characters
    /// of URL-safe Base64 without padding.
    /// </summary>
    public static (string DeviceId, string Secret) NewDevice()
        => ("dev-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)), Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'));

    public async Task<SessionResponse> SignInAsync((string DeviceId, string Secret)? device = null)
    {
        var (id, secret) = device ?? NewDevice();
        var reply = await Http.PostAsJsonAsync(Routes.AuthDevice, new DeviceSignInRequest(id, secret));
        // A failed sign-in stops the test here instead of surfacing later as a missing token.
        Assert.Equal(System.Net.HttpStatusCode.OK, reply.StatusCode);
        return (await reply.Content.ReadFromJsonAsync<SessionResponse>())!;
    }

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token = null, object? body = null, Action<HttpRequestHeaders>? headers = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        // A string goes out as it is, so a test can send broken JSON; other objects are serialized
        // by their runtime type.
        if (body is string raw) request.Content = new StringContent(raw, Encoding.UTF8, "application/json");
        else if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
        // Runs last, so a test can replace even the Authorization header set above.
        headers?.Invoke(request.Headers);
        return Http.SendAsync(request);
    }

    public static async Task<ServiceError> ErrorOf(HttpResponseMessage reply) => (await reply.Content.ReadFromJsonAsync<ServiceError>())!;

    public async ValueTask DisposeAsync()
    {
        // The host stops before its database or folder is removed, since it may still be using
        // them.
        Http.Dispose();
        await Running.DisposeAsync();
        if (_db is not null) await _db.DisposeAsync();
        if (Dir is not null) Directory.Delete(Dir, recursive: true);
    }
}

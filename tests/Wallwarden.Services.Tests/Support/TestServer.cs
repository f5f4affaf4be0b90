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

    private string? Dir { get; }

    public const string AdminKey = "test-admin-key-0123456789";

    public static async Task<TestServer> StartAsync(Action<ServicesOptions>? tweak = null, string? sqlitePath = null)
    {
        var clock = new FakeTimeProvider(T0);
        var dir = sqlitePath is null ? Directory.CreateTempSubdirectory("ww-server-").FullName : null;
        var options = new ServicesOptions
        {
            SqlitePath = sqlitePath ?? Path.Combine(dir!, "services.db"),
            SigningKey = "test-signing-key-0123456789-abcdefghij",
            AdminKey = AdminKey,
            Time = clock,
        };
        tweak?.Invoke(options);
        return new TestServer(await ServicesHost.StartAsync(options), clock, options, dir);
    }

    public static (string DeviceId, string Secret) NewDevice()
        => ("dev-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)), Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_'));

    public async Task<SessionResponse> SignInAsync((string DeviceId, string Secret)? device = null)
    {
        var (id, secret) = device ?? NewDevice();
        var reply = await Http.PostAsJsonAsync(Routes.AuthDevice, new DeviceSignInRequest(id, secret));
        Assert.Equal(System.Net.HttpStatusCode.OK, reply.StatusCode);
        return (await reply.Content.ReadFromJsonAsync<SessionResponse>())!;
    }

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? token = null, object? body = null, Action<HttpRequestHeaders>? headers = null)
    {
        var request = new HttpRequestMessage(method, path);
        if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        if (body is string raw) request.Content = new StringContent(raw, Encoding.UTF8, "application/json");
        else if (body is not null) request.Content = JsonContent.Create(body, body.GetType());
        headers?.Invoke(request.Headers);
        return Http.SendAsync(request);
    }

    public static async Task<ServiceError> ErrorOf(HttpResponseMessage reply) => (await reply.Content.ReadFromJsonAsync<ServiceError>())!;

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Running.DisposeAsync();
        if (Dir is not null) Directory.Delete(Dir, recursive: true);
    }
}

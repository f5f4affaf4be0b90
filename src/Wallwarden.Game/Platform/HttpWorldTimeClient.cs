namespace Wallwarden.Game.Platform;

/// <summary>The world-time service over HTTP: GET of the zone's path under the configured base address.</summary>
public sealed class HttpWorldTimeClient : IWorldTimeClient, IDisposable
{
    /// <summary>The zone whose wall-clock time the bank counts in.</summary>
    public const string Path = "/api/timezone/Asia/Colombo";

    private readonly HttpClient _http;

    /// <exception cref="ArgumentException">The base address is not an absolute http or https address.</exception>
    public HttpWorldTimeClient(string baseAddress)
    {
        if (!Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"'{baseAddress}' is not an absolute http or https address.", nameof(baseAddress));
        // A stalled service must not hold the routine for the default hundred seconds.
        _http = new HttpClient { BaseAddress = uri, Timeout = TimeSpan.FromSeconds(15) };
    }

    public async Task<string> GetTimeJsonAsync(CancellationToken cancellation = default)
    {
        using var reply = await _http.GetAsync(Path, cancellation).ConfigureAwait(false);
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
    }

    /// <summary>The client the settings name, or null when no world-time service is configured.</summary>
    public static HttpWorldTimeClient? FromSettings(GameSettings settings)
        => string.IsNullOrEmpty(settings.WorldTimeUrl) ? null : new HttpWorldTimeClient(settings.WorldTimeUrl);

    public void Dispose() => _http.Dispose();
}

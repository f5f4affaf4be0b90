namespace Wallwarden.Game.Platform;

/// <summary>The world-time service over HTTP: GET of the zone's path under the configured base address (a path in it included).</summary>
public sealed class HttpWorldTimeClient : IWorldTimeClient, IDisposable
{
    /// <summary>The zone whose wall-clock time the bank counts in.</summary>
    public const string Path = "/api/timezone/Asia/Colombo";

    // Relative, under a base that ends in "/": "http://host/tz" asks "http://host/tz/api/...", not "http://host/api/...".
    private static readonly string s_relativePath = Path.TrimStart('/');

    /// <summary>The largest reply read: the service answers a few hundred bytes, so more is not its answer.</summary>
    public const int MaxReplyBytes = 64 * 1024;

    private readonly HttpClient _http;

    /// <exception cref="ArgumentException">The base address is not an absolute http or https address.</exception>
    public HttpWorldTimeClient(string baseAddress)
    {
        if (!GameSettings.IsWebAddress(baseAddress))
            throw new ArgumentException($"'{baseAddress}' is not an absolute http or https address.", nameof(baseAddress));
        var root = new UriBuilder(baseAddress);
        if (!root.Path.EndsWith('/')) root.Path += "/";
        // A stalled service must not hold the routine for the default hundred seconds.
        _http = new HttpClient { BaseAddress = root.Uri, Timeout = TimeSpan.FromSeconds(15), MaxResponseContentBufferSize = MaxReplyBytes };
    }

    /// <summary>The whole exchange runs on the thread pool, so name look-up and connecting never hold a frame.</summary>
    public Task<string> GetTimeJsonAsync(CancellationToken cancellation = default) => Task.Run(() => Fetch(cancellation), cancellation);

    private async Task<string> Fetch(CancellationToken cancellation)
    {
        using var reply = await _http.GetAsync(s_relativePath, cancellation).ConfigureAwait(false);
        reply.EnsureSuccessStatusCode();
        return await reply.Content.ReadAsStringAsync(cancellation).ConfigureAwait(false);
    }

    /// <summary>The client the settings name, or null when no world-time service is configured.</summary>
    public static HttpWorldTimeClient? FromSettings(GameSettings settings)
        => string.IsNullOrEmpty(settings.WorldTimeUrl) ? null : new HttpWorldTimeClient(settings.WorldTimeUrl);

    public void Dispose() => _http.Dispose();
}

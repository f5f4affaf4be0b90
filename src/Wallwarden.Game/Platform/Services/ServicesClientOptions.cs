namespace Wallwarden.Game.Platform.Services;

/// <summary>Where the services are and how patiently to talk to them.</summary>
public sealed class ServicesClientOptions
{
    /// <summary>The server's base address (http or https).</summary>
    public required Uri BaseAddress { get; init; }

    /// <summary>A call that has no answer by then fails with "timeout".</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>An access token this close to its expiry is refreshed before it is sent.</summary>
    public TimeSpan RefreshMargin { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The live channel's first pause before connecting again; it doubles up to <see cref="MaxReconnectDelay"/>.</summary>
    public TimeSpan FirstReconnectDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxReconnectDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The clock that judges token expiry (the server's clock decides in the end).</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>For tests and proxies: the handler every HTTP call goes through.</summary>
    public HttpMessageHandler? Handler { get; init; }
}

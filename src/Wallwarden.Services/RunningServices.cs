using Microsoft.Extensions.Hosting;
using Wallwarden.Services.Relay;
using Wallwarden.Services.ShortLived;
using Wallwarden.Services.Storage;

namespace Wallwarden.Services;

/// <summary>A started services server: where it listens, and how to stop it. Disposing stops it and closes the store.</summary>
public sealed class RunningServices : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IServiceStore _store;
    private readonly IShortLivedState _state;
    private int _stopped;

    private readonly RelayServer? _relay;

    internal RunningServices(WebApplication app, IServiceStore store, IShortLivedState state, IReadOnlyList<Uri> addresses, RelayServer? relay)
    {
        _app = app;
        _store = store;
        _state = state;
        _relay = relay;
        Addresses = addresses;
        RelayPort = relay?.Port ?? 0;
    }

    /// <summary>The UDP port the relay listens on (0 when the relay is off).</summary>
    public int RelayPort { get; }

    internal RelayServer? Relay => _relay;

    /// <summary>The first bound address, with the real port (e.g. http://127.0.0.1:41234/).</summary>
    public Uri Address => Addresses[0];

    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>"sqlite" or "postgres".</summary>
    public string StoreKind => _store.Kind;

    internal IServiceProvider Services => _app.Services;

    internal IServiceStore Store => _store;

    /// <summary>This node's id (its name and a random part).</summary>
    public string NodeId => _state.NodeId;

    /// <summary>"memory" (one node) or "redis" (shared with other nodes).</summary>
    public string ShortLivedKind => _state.Kind;

    /// <summary>Ends when the server stops (also when its host shuts it down).</summary>
    public Task WaitForShutdownAsync(CancellationToken ct = default) => _app.WaitForShutdownAsync(ct);

    // Stopping runs on the thread pool: called from a game's main thread (whose context only frames pump), it still ends.
    public Task StopAsync(CancellationToken ct = default)
        => Interlocked.Exchange(ref _stopped, 1) == 1 ? Task.CompletedTask : Task.Run(async () =>
        {
            if (_relay is not null)
            {
                // Other nodes stop sending players here before the socket closes.
                await _app.Services.GetRequiredService<IRelayDirectory>().WithdrawAsync().ConfigureAwait(false);
                _relay.Stop();
            }
            await _app.StopAsync(ct).ConfigureAwait(false);
        }, CancellationToken.None);

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await Task.Run(async () =>
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            await _state.DisposeAsync().ConfigureAwait(false);
            await _store.DisposeAsync().ConfigureAwait(false);
        }).ConfigureAwait(false);
    }
}

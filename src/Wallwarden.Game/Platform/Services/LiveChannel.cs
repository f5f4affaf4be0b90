using Microsoft.AspNetCore.SignalR.Client;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Events;

namespace Wallwarden.Game.Platform.Services;

public enum LiveState
{
    Stopped,
    Connecting,
    Connected,
    Reconnecting,
}

/// <summary>
/// The live channel to the services' event hub. Once started it stays connected while the player
/// is signed in: a drop or a failed connect is retried after a pause that doubles (capped), with a
/// fresh access token each time. Events and state changes are posted to the game's context.
/// </summary>
public sealed class LiveChannel : IDisposable
{
    private readonly GameServicesClient _client;
    private readonly ServicesClientOptions _options;
    private readonly SynchronizationContext _context;
    private readonly Lock _lock = new();
    private CancellationTokenSource? _running;
    private Task _loop = Task.CompletedTask;
    private volatile LiveState _state;

    internal LiveChannel(GameServicesClient client, ServicesClientOptions options, SynchronizationContext context)
    {
        _client = client;
        _options = options;
        _context = context;
    }

    public LiveState State => _state;

    /// <summary>Raised on the context at every change of <see cref="State"/>.</summary>
    public event Action<LiveState>? StateChanged;

    /// <summary>Raised on the context when the server ends this session; the client is then signed out.</summary>
    public event Action<SessionRevokedEvent>? SessionRevoked;

    /// <summary>The pause before connect attempt number <paramref name="failures"/> + 1 (failures ≥ 1).</summary>
    public static TimeSpan Delay(int failures, TimeSpan first, TimeSpan max)
    {
        var delay = first;
        for (var i = 1; i < failures && delay < max; i++) delay *= 2;
        return delay < max ? delay : max;
    }

    /// <summary>Starts connecting in the background; does nothing while it already runs.</summary>
    public void Start()
    {
        lock (_lock)
        {
            if (_running is not null) return;
            _running = new CancellationTokenSource();
            var stop = _running.Token;
            _loop = Task.Run(() => RunAsync(stop));
        }
    }

    public async Task StopAsync()
    {
        CancellationTokenSource? running;
        Task loop;
        lock (_lock)
        {
            running = _running;
            loop = _loop;
            _running = null;
        }
        if (running is null) return;
        await running.CancelAsync().ConfigureAwait(false);
        await loop.ConfigureAwait(false);
        running.Dispose();
    }

    private async Task RunAsync(CancellationToken stop)
    {
        var failures = 0;
        while (!stop.IsCancellationRequested && _client.IsSignedIn)
        {
            SetState(failures == 0 ? LiveState.Connecting : LiveState.Reconnecting);
            var hub = Build(_client.Generation);
            var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            hub.Closed += _ =>
            {
                closed.TrySetResult();
                return Task.CompletedTask;
            };
            try
            {
                await hub.StartAsync(stop).ConfigureAwait(false);
                failures = 0;
                SetState(LiveState.Connected);
                await closed.Task.WaitAsync(stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
            }
            catch (Exception)
            {
                // Refused or unreachable: counted as a failure and tried again after the pause.
            }
            finally
            {
                await hub.DisposeAsync().ConfigureAwait(false);
            }
            if (stop.IsCancellationRequested || !_client.IsSignedIn) break;
            failures++;
            SetState(LiveState.Reconnecting);
            try
            {
                await Task.Delay(Delay(failures, _options.FirstReconnectDelay, _options.MaxReconnectDelay), stop).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
        }
        SetState(LiveState.Stopped);
    }

    // The connection belongs to one server session: its revocation ends that session only, not a newer one.
    private HubConnection Build(long generation)
    {
        var hub = new HubConnectionBuilder()
            .WithUrl(new Uri(_client.BaseAddress, Routes.Events.TrimStart('/')), o =>
            {
                o.AccessTokenProvider = async () => (await _client.AccessTokenAsync().ConfigureAwait(false)).Value;
                if (_options.Handler is { } handler) o.HttpMessageHandlerFactory = _ => handler;
            })
            .Build();
        hub.On<SessionRevokedEvent>(ServiceEvents.SessionRevoked, e =>
        {
            if (_client.EndSession(e.reason, generation)) Post(() => SessionRevoked?.Invoke(e));
        });
        return hub;
    }

    private void SetState(LiveState state)
    {
        if (_state == state) return;
        _state = state;
        Post(() => StateChanged?.Invoke(state));
    }

    private void Post(Action action) => _context.Post(static s => ((Action)s!)(), action);

    public void Dispose()
    {
        CancellationTokenSource? running;
        lock (_lock)
        {
            running = _running;
            _running = null;
        }
        running?.Cancel();
        running?.Dispose();
    }
}

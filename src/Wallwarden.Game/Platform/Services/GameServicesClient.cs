using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Wallwarden.Contracts;
using Wallwarden.Contracts.Auth;

namespace Wallwarden.Game.Platform.Services;

/// <summary>
/// The game's side of its services: sign-in, cloud saves, leaderboards and the live channel.
/// Every call runs off the main thread and hands its result to the given context (the world's
/// main-thread context), so game code only ever sees results on the main thread, and never an
/// exception. Access tokens are refreshed before they expire and once more when the server says
/// one has; a session that can no longer be refreshed ends as signed out.
/// </summary>
public sealed partial class GameServicesClient : IDisposable
{
    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web);

    private readonly ServicesClientOptions _options;
    private readonly SynchronizationContext _context;
    private readonly HttpClient _http;
    private readonly SemaphoreSlim _refreshing = new(1, 1);
    private readonly CancellationTokenSource _closing = new();
    private readonly Lock _lock = new();
    private SessionResponse? _session;

    // Counts server sessions (sign-in, link), not refreshes: news about an old session never ends a newer one.
    private long _generation;

    // The session a link in flight will replace: the server revokes it as it links, which is no sign-out.
    private long _replacing = -1;

    /// <exception cref="ArgumentException">The base address is not an absolute http or https address.</exception>
    public GameServicesClient(ServicesClientOptions options, SynchronizationContext context)
    {
        if (!options.BaseAddress.IsAbsoluteUri || options.BaseAddress.Scheme is not ("http" or "https"))
            throw new ArgumentException($"'{options.BaseAddress}' is not an absolute http or https address.", nameof(options));
        _options = options;
        _context = context;
        var root = new UriBuilder(options.BaseAddress);
        if (!root.Path.EndsWith('/')) root.Path += "/";
        BaseAddress = root.Uri;
        // The timeout is per call (below), so a slow body read counts too.
        _http = options.Handler is null ? new HttpClient() : new HttpClient(options.Handler, disposeHandler: false);
        _http.BaseAddress = BaseAddress;
        _http.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        Live = new LiveChannel(this, options, context);
    }

    public Uri BaseAddress { get; }

    /// <summary>The live channel to /v1/events; start it after signing in.</summary>
    public LiveChannel Live { get; }

    public bool IsSignedIn
    {
        get
        {
            lock (_lock) return _session is not null;
        }
    }

    public string? PlayerId
    {
        get
        {
            lock (_lock) return _session?.playerId;
        }
    }

    /// <summary>The current session, for tests that act as a second party.</summary>
    internal SessionResponse? Session
    {
        get
        {
            lock (_lock) return _session;
        }
    }

    /// <summary>Raised on the context when the session ends without the player asking (revoked, or no longer refreshable), with the reason.</summary>
    public event Action<string>? SignedOut;

    // ---- auth ----

    /// <summary>Signs this install in (its first sign-in registers it as a new player).</summary>
    public void SignInWithDevice(string deviceId, string secret, Action<ServiceResult<SessionResponse>> done) => Run(() => SignInWithDeviceAsync(deviceId, secret), done);

    public async Task<ServiceResult<SessionResponse>> SignInWithDeviceAsync(string deviceId, string secret)
    {
        if ((Validation.DeviceId(deviceId) ?? Validation.Secret(secret)) is { } problem) return ServiceResult<SessionResponse>.Failure(ErrorCodes.InvalidRequest, problem);
        var result = await SendAsync<SessionResponse>(HttpMethod.Post, Routes.AuthDevice, new DeviceSignInRequest(deviceId, secret), authorized: false).ConfigureAwait(false);
        if (result.Ok) SetSession(result.Value!, newSession: true);
        return result;
    }

    /// <summary>Makes this install the player whose one-time code was typed; this install's own session ends.</summary>
    public void Link(string code, string deviceId, string secret, Action<ServiceResult<SessionResponse>> done) => Run(() => LinkAsync(code, deviceId, secret), done);

    public async Task<ServiceResult<SessionResponse>> LinkAsync(string code, string deviceId, string secret)
    {
        var normal = Validation.NormaliseLinkCode(code);
        if (normal is null) return ServiceResult<SessionResponse>.Failure(ErrorCodes.InvalidRequest, $"A link code is {Validation.LinkCodeLength} letters and digits.");
        lock (_lock) _replacing = _session is null ? -1 : _generation;
        try
        {
            var result = await SendAsync<SessionResponse>(HttpMethod.Post, Routes.AuthLink, new LinkRequest(normal, deviceId, secret), authorized: false).ConfigureAwait(false);
            if (result.Ok) SetSession(result.Value!, newSession: true);
            return result;
        }
        finally
        {
            lock (_lock) _replacing = -1;
        }
    }

    /// <summary>A one-time code (10 minutes) that another install types to become this player.</summary>
    public void CreateLinkCode(Action<ServiceResult<LinkCodeResponse>> done) => Run(CreateLinkCodeAsync, done);

    public Task<ServiceResult<LinkCodeResponse>> CreateLinkCodeAsync() => SendAsync<LinkCodeResponse>(HttpMethod.Post, Routes.AuthLinkCode, null, authorized: true);

    /// <summary>Ends the session on the server and here; signed out even when the server cannot be told.</summary>
    public void Logout(Action<ServiceResult<bool>>? done = null) => Run(LogoutAsync, done);

    public async Task<ServiceResult<bool>> LogoutAsync()
    {
        var result = await SendAsync<bool>(HttpMethod.Post, Routes.AuthLogout, null, authorized: true).ConfigureAwait(false);
        lock (_lock) _session = null;
        return result;
    }

    /// <summary>A current access token, refreshed first when it is about to expire; fails as signed out without a session.</summary>
    public async Task<ServiceResult<string>> AccessTokenAsync()
    {
        SessionResponse? session;
        lock (_lock) session = _session;
        if (session is null) return ServiceResult<string>.Failure(ErrorCodes.SignedOut, "Not signed in.");
        if (session.accessExpiresAt - _options.RefreshMargin > _options.Time.GetUtcNow()) return ServiceResult<string>.Success(session.accessToken);
        return await RefreshAsync(session).ConfigureAwait(false);
    }

    /// <summary>Which server session is current; taken before a call so that its answer is judged against the session it used.</summary>
    internal long Generation
    {
        get
        {
            lock (_lock) return _generation;
        }
    }

    /// <summary>Ends the session if it is still the one of <paramref name="generation"/> (the live channel heard it was revoked, or the server refused it).</summary>
    internal bool EndSession(string reason, long generation)
    {
        lock (_lock)
        {
            if (_session is null || generation != _generation || generation == _replacing) return false;
            _session = null;
        }
        Post(() => SignedOut?.Invoke(reason));
        return true;
    }

    private void SetSession(SessionResponse session, bool newSession)
    {
        lock (_lock)
        {
            _session = session;
            if (newSession) _generation++;
        }
    }

    // One refresh at a time: the others wait and take its result, so a refresh token is never sent twice (that would end the session).
    private async Task<ServiceResult<string>> RefreshAsync(SessionResponse stale)
    {
        await _refreshing.WaitAsync(_closing.Token).ConfigureAwait(false);
        try
        {
            SessionResponse? current;
            long generation;
            lock (_lock)
            {
                current = _session;
                generation = _generation;
            }
            if (current is null) return ServiceResult<string>.Failure(ErrorCodes.SignedOut, "Not signed in.");
            if (!ReferenceEquals(current, stale)) return ServiceResult<string>.Success(current.accessToken);
            var result = await SendAsync<SessionResponse>(HttpMethod.Post, Routes.AuthRefresh, new RefreshRequest(current.refreshToken), authorized: false).ConfigureAwait(false);
            if (result.Ok)
            {
                lock (_lock)
                {
                    // A sign-in or link meanwhile made a newer session: that one stays.
                    if (generation == _generation) _session = result.Value!;
                }
                return ServiceResult<string>.Success(result.Value!.accessToken);
            }
            // Refused by the server: this session is over. No answer: keep it and try again later.
            if (result.Status == (int)HttpStatusCode.Unauthorized) EndSession(result.Error!.message, generation);
            return ServiceResult<string>.Failure(result.Error!, result.Status);
        }
        finally
        {
            _refreshing.Release();
        }
    }

    // ---- transport ----

    private void Run<T>(Func<Task<ServiceResult<T>>> call, Action<ServiceResult<T>>? done)
    {
        // The whole exchange runs on the thread pool: name look-up and connecting never hold a frame.
        _ = Task.Run(async () =>
        {
            ServiceResult<T> result;
            try
            {
                result = await call().ConfigureAwait(false);
            }
            catch (Exception e)
            {
                result = ServiceResult<T>.Failure(ErrorCodes.BadResponse, e.Message);
            }
            if (done is not null) Post(() => done(result));
        });
    }

    private void Post(Action action) => _context.Post(static s => ((Action)s!)(), action);

    private async Task<ServiceResult<T>> SendAsync<T>(HttpMethod method, string path, object? body, bool authorized, Action<HttpRequestHeaders>? headers = null)
    {
        for (var attempt = 0; ; attempt++)
        {
            var generation = Generation;
            string? token = null;
            if (authorized)
            {
                var access = await AccessTokenAsync().ConfigureAwait(false);
                if (!access.Ok) return ServiceResult<T>.Failure(access.Error!, access.Status);
                token = access.Value;
            }
            using var request = new HttpRequestMessage(method, path.TrimStart('/'));
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            if (body is not null) request.Content = JsonContent.Create(body, body.GetType(), options: s_json);
            headers?.Invoke(request.Headers);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            timeout.CancelAfter(_options.Timeout);
            try
            {
                using var reply = await _http.SendAsync(request, timeout.Token).ConfigureAwait(false);
                var status = (int)reply.StatusCode;
                if (reply.IsSuccessStatusCode) return await ReadAsync<T>(reply, timeout.Token).ConfigureAwait(false);
                var error = await ReadErrorAsync(reply, timeout.Token).ConfigureAwait(false);
                if (status == (int)HttpStatusCode.Unauthorized && token is not null)
                {
                    // The server's clock said the token is past its time: refresh once and ask again.
                    if (attempt == 0 && error.code == ErrorCodes.TokenExpired.Code && await RefreshIfStillAsync(token).ConfigureAwait(false)) continue;
                    if (error.code == ErrorCodes.SessionRevoked.Code || error.code == ErrorCodes.TokenInvalid.Code) EndSession(error.message, generation);
                }
                return ServiceResult<T>.Failure(error, status);
            }
            catch (OperationCanceledException) when (!_closing.IsCancellationRequested)
            {
                return ServiceResult<T>.Failure(ErrorCodes.Timeout, $"No answer from the services within {_options.Timeout.TotalSeconds:0.#} s.");
            }
            catch (OperationCanceledException)
            {
                return ServiceResult<T>.Failure(ErrorCodes.Unreachable, "The services client was closed.");
            }
            catch (HttpRequestException e)
            {
                return ServiceResult<T>.Failure(ErrorCodes.Unreachable, "The services cannot be reached: " + e.Message);
            }
        }
    }

    private async Task<bool> RefreshIfStillAsync(string usedToken)
    {
        SessionResponse? session;
        lock (_lock) session = _session;
        if (session is null) return false;
        if (session.accessToken != usedToken) return true;
        return (await RefreshAsync(session).ConfigureAwait(false)).Ok;
    }

    private static async Task<ServiceResult<T>> ReadAsync<T>(HttpResponseMessage reply, CancellationToken ct)
    {
        var status = (int)reply.StatusCode;
        if (typeof(T) == typeof(bool)) return ServiceResult<T>.Success((T)(object)true, status);
        try
        {
            var value = await reply.Content.ReadFromJsonAsync<T>(s_json, ct).ConfigureAwait(false);
            return value is null
                ? ServiceResult<T>.Failure(ErrorCodes.BadResponse.With("The services answered with an empty body."), status)
                : ServiceResult<T>.Success(value, status);
        }
        catch (JsonException e)
        {
            return ServiceResult<T>.Failure(ErrorCodes.BadResponse.With("The services' answer could not be read: " + e.Message), status);
        }
    }

    private static async Task<ServiceError> ReadErrorAsync(HttpResponseMessage reply, CancellationToken ct)
    {
        try
        {
            var error = await reply.Content.ReadFromJsonAsync<ServiceError>(s_json, ct).ConfigureAwait(false);
            if (error is { name.Length: > 0 }) return error;
        }
        catch (JsonException)
        {
        }
        return ErrorCodes.BadResponse.With(string.Create(CultureInfo.InvariantCulture, $"The services answered {(int)reply.StatusCode} {reply.ReasonPhrase}."));
    }

    public void Dispose()
    {
        _closing.Cancel();
        Live.Dispose();
        _http.Dispose();
        _refreshing.Dispose();
        _closing.Dispose();
    }
}

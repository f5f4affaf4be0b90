/*
 * Builds the cloud save and leaderboard requests of a signed-in player and hands them to
 * SendAsync, which adds the access token and sends the request again once if the server calls that
 * token expired. Each operation has a Task form that does the work and a callback form that passes
 * it to Run, which moves it to the thread pool and posts the result to the game's context.
 * Arguments go through Validation first, where null means acceptable and a text is the problem; a
 * problem becomes a completed failure without any request. Code awaiting a Task form directly gets
 * neither the posting nor Run's conversion of stray exceptions into failures.
 */
using Wallwarden.Contracts;
using Wallwarden.Contracts.Leaderboards;
using Wallwarden.Contracts.Saves;

namespace Wallwarden.Game.Platform.Services;

/// <summary>Cloud saves and leaderboards; checked here by the same rules the server applies, so a bad request never leaves.</summary>
public sealed partial class GameServicesClient
{
    /// <summary>The player's save of that name; a missing one fails with "not_found".</summary>
    public void GetSave(string name, Action<ServiceResult<SaveResponse>> done) => Run(() => GetSaveAsync(name), done);

    /// <summary>
    /// The name becomes part of the request path, so it is checked before Routes.Save sees it.
    /// </summary>
    public Task<ServiceResult<SaveResponse>> GetSaveAsync(string name)
        => Validation.SaveName(name) is { } problem
            ? Task.FromResult(ServiceResult<SaveResponse>.Failure(ErrorCodes.InvalidRequest, problem))
            : SendAsync<SaveResponse>(HttpMethod.Get, Routes.Save(name), null, authorized: true);

    /// <summary>
    /// Writes the save only if the server still holds <paramref name="expectedVersion"/> (0: no save yet);
    /// otherwise fails with "version_conflict" and nothing changes.
    /// </summary>
    public void PutSave(string name, string data, double playedSeconds, long expectedVersion, Action<ServiceResult<PutSaveResponse>> done)
        => Run(() => PutSaveAsync(name, data, playedSeconds, expectedVersion), done);

    public Task<ServiceResult<PutSaveResponse>> PutSaveAsync(string name, string data, double playedSeconds, long expectedVersion)
    {
        // The chain stops at the first problem, so a caller hears of one at a time; version 0
        // passes and -1 is refused.
        var problem = Validation.SaveName(name) ?? Validation.SaveData(data) ?? Validation.PlayedSeconds(playedSeconds)
            ?? (expectedVersion < 0 ? "expectedVersion must not be negative." : null);
        if (problem is not null) return Task.FromResult(ServiceResult<PutSaveResponse>.Failure(ErrorCodes.InvalidRequest, problem));
        // Size is tested apart from the other rules because it fails with its own code,
        // PayloadTooLarge instead of InvalidRequest.
        if (Validation.SaveTooLarge(data))
            return Task.FromResult(ServiceResult<PutSaveResponse>.Failure(ErrorCodes.PayloadTooLarge, $"A save holds at most {Validation.MaxSaveBytes} bytes; this one has {data.Length}."));
        return SendAsync<PutSaveResponse>(HttpMethod.Put, Routes.Save(name), new PutSaveRequest(data, playedSeconds), authorized: true, h =>
        {
            // The condition makes the write atomic on the server: 0 sends If-None-Match: *, which
            // matches only when no save exists, while 7 sends If-Match: "7", with the quotes an
            // entity tag requires. SendAsync runs this callback for each attempt, so a resend
            // after a token refresh carries the same condition.
            if (expectedVersion == 0) h.IfNoneMatch.ParseAdd("*");
            else h.TryAddWithoutValidation("If-Match", "\"" + expectedVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\"");
        });
    }

    /// <summary>Reports a score; the board keeps the player's best.</summary>
    public void ReportScore(string board, long score, Action<ServiceResult<ScoreResponse>>? done = null) => Run(() => ReportScoreAsync(board, score), done);

    /// <summary>
    /// The score is looked at only once the board id has passed.
    /// </summary>
    public Task<ServiceResult<ScoreResponse>> ReportScoreAsync(string board, long score)
        => (Validation.LeaderboardId(board) ?? Validation.Score(score)) is { } problem
            ? Task.FromResult(ServiceResult<ScoreResponse>.Failure(ErrorCodes.InvalidRequest, problem))
            : SendAsync<ScoreResponse>(HttpMethod.Post, Routes.Scores(board), new ScoreReport(score), authorized: true);

    public void GetTop(string board, int limit, Action<ServiceResult<LeaderboardPage>> done) => Run(() => GetTopAsync(board, limit), done);

    /// <summary>
    /// Only this form has a default limit; callers of the callback form must pass one.
    /// </summary>
    public Task<ServiceResult<LeaderboardPage>> GetTopAsync(string board, int limit = Validation.DefaultTopLimit)
        => (Validation.LeaderboardId(board) ?? Validation.TopLimit(limit)) is { } problem
            ? Task.FromResult(ServiceResult<LeaderboardPage>.Failure(ErrorCodes.InvalidRequest, problem))
            : SendAsync<LeaderboardPage>(HttpMethod.Get, Routes.Top(board, limit), null, authorized: true);

    public void GetAroundMe(string board, int range, Action<ServiceResult<AroundMeResponse>> done) => Run(() => GetAroundMeAsync(board, range), done);

    public Task<ServiceResult<AroundMeResponse>> GetAroundMeAsync(string board, int range = Validation.DefaultAroundRange)
        => (Validation.LeaderboardId(board) ?? Validation.AroundRange(range)) is { } problem
            ? Task.FromResult(ServiceResult<AroundMeResponse>.Failure(ErrorCodes.InvalidRequest, problem))
            : SendAsync<AroundMeResponse>(HttpMethod.Get, Routes.AroundMe(board, range), null, authorized: true);
}

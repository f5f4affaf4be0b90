using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Bank;

/// <summary>
/// The trusted clock: fetches the current time once per run from the world-time service,
/// then counts forward on the engine's real-time clock. Until a fetch succeeds it counts from
/// the local clock. Without a service the local clock is announced instead, so the bank still
/// works out the time away. Persistent; later copies destroy themselves.
/// </summary>
public sealed partial class WorldTime : Component
{
    /// <summary>The first pause after a failed fetch, in seconds of real time; it doubles up to <see cref="MaxRetryDelay"/>.</summary>
    public const float FirstRetryDelay = 1f;

    public const float MaxRetryDelay = 60f;

    /// <summary>
    /// How far an answer may lie from the local clock: the zone's time and the local one differ by
    /// at most a day and a bit. A farther answer is a broken service (or a broken computer clock),
    /// and the time away is not counted from it.
    /// </summary>
    public const double MaxSkewMinutes = 3 * 24 * 60;

    /// <summary>The years an answer may name.</summary>
    public const int FirstYear = 2000, LastYear = 2199;

    public static WorldTime? Instance { get; private set; }

    /// <summary>The service to ask, set by the scene builder; null: the local clock is all there is.</summary>
    public IWorldTimeClient? client;

    /// <summary>Raised once, with the current time in minutes, when someone listens: after a fetch succeeded, or at once without a service.</summary>
    public event EventHandler<double>? GetDate;

    public bool isload;

    public bool IsTimeLodaed;

    /// <summary>The running fetch, so a new fetch replaces it.</summary>
    public Routine? co;

    private readonly CancellationTokenSource _cancel = new();
    private DateTime _currentDateTime;
    private string? _reply;
    private string? _failure;

    protected override void Awake()
    {
        // The engine never starts a copy that destroyed itself here.
        if (Instance)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
        _currentDateTime = new DateTime((long)(Clock.Current.NowMinutes * BankRules.TicksPerMinute), DateTimeKind.Unspecified);
    }

    protected override IEnumerator? Start()
    {
        if (co is not null) StopCoroutine(co);
        if (client is null)
        {
            Log.Info("World time: no service configured; the bank counts on the local clock.");
            co = StartCoroutine(Announce());
            return null;
        }
        co = StartCoroutine(GetRealDateTimeFromAPI());
        return null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // A request still out ends before its client goes.
        _cancel.Cancel();
        (client as IDisposable)?.Dispose();
        _cancel.Dispose();
    }

    /// <summary>The base time plus the real time since the game started (pause and game speed do not touch it); never past the calendar's ends.</summary>
    public DateTime GetCurrentDateTime()
    {
        var ticks = _currentDateTime.Ticks + Time.UnscaledTimeAsDouble * TimeSpan.TicksPerSecond;
        return new DateTime((long)Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks), DateTimeKind.Unspecified);
    }

    /// <summary>Why an answer cannot be the time of now, or null when it can be: a year outside the game's, or far from the local clock.</summary>
    public static string? Refused(DateTime answer, double localMinutes)
    {
        if (answer.Year is < FirstYear or > LastYear) return $"the year is outside {FirstYear}-{LastYear}";
        var skew = answer.Ticks / BankRules.TicksPerMinute - localMinutes;
        if (Math.Abs(skew) > MaxSkewMinutes) return string.Format(CultureInfo.InvariantCulture, "it is {0:0.#} days from the local clock", skew / 1440);
        return null;
    }

    /// <summary>The current time in minutes since 0001-01-01, whole and fractional.</summary>
    public double GetMin() => GetCurrentDateTime().Ticks / BankRules.TicksPerMinute;

    public bool getIsload() => isload;

    /// <summary>Seconds of real time to wait after the given number of failed fetches in a row (1 or more).</summary>
    public static float RetryDelay(int failures)
    {
        var delay = FirstRetryDelay;
        for (var n = 1; n < failures && delay < MaxRetryDelay; n++) delay *= 2f;
        return Math.Min(delay, MaxRetryDelay);
    }

    /// <summary>The wall-clock date and time of a reply's <c>datetime</c>, to the second; the fraction and the zone offset are dropped.</summary>
    /// <exception cref="FormatException">No date at the start or no time in the text.</exception>
    public static DateTime ParseDateTime(string datetime)
    {
        var date = DatePattern().Match(datetime);
        var time = TimePattern().Match(datetime);
        if (!date.Success || !time.Success) throw new FormatException($"'{datetime}' holds no date and time.");
        var joined = string.Format(CultureInfo.InvariantCulture, "{0} {1}", date.Value, time.Value);
        return DateTime.ParseExact(joined, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None);
    }

    private IEnumerator GetRealDateTimeFromAPI()
    {
        // A failed fetch is tried again after a pause that doubles, so an offline game does not hammer the service.
        for (var failures = 1; ; failures++)
        {
            _reply = null;
            _failure = null;
            yield return new WaitForTask(Request(client!));
            if (_reply is not null) break;
            var delay = RetryDelay(failures);
            Log.Warn($"World time fetch {failures} failed ({_failure}); trying again in {delay:0} s.");
            yield return new WaitForSecondsRealtime(delay);
        }

        DateTime answer;
        try
        {
            var data = JsonSerializer.Deserialize<TimeData>(_reply);
            answer = ParseDateTime(data?.datetime ?? "");
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            Log.Error($"World time reply could not be read ({e.Message}); the bank keeps the local clock.");
            yield break;
        }
        // The answer is the time of now; the local clock's now is its time at start plus the real time since.
        var local = _currentDateTime.Ticks / BankRules.TicksPerMinute + Time.UnscaledTimeAsDouble / 60;
        if (Refused(answer, local) is { } why)
        {
            Log.Error($"World time answer {answer:yyyy-MM-dd HH:mm:ss} refused ({why}); the bank keeps the local clock for this run and counts no time away.");
            yield break;
        }
        _currentDateTime = answer;
        IsTimeLodaed = true;
        isload = true;
        Log.Info($"World time loaded: {_currentDateTime:yyyy-MM-dd HH:mm:ss}.");
        yield return Announce();
    }

    // Nothing fetched leaves isload false: only the announcement is shared with a fetched time.
    private IEnumerator Announce()
    {
        if (GetDate is null) yield return new WaitUntil(() => GetDate is not null);
        GetDate?.Invoke(this, GetMin());
    }

    // Every failure is a failed fetch, whatever the client threw. The client works off the main thread; the await resumes on it (the host's context), so the fields are only touched there.
    private async Task Request(IWorldTimeClient c)
    {
        try
        {
            _reply = await c.GetTimeJsonAsync(_cancel.Token);
        }
        catch (Exception e)
        {
            _failure = e.Message;
        }
    }

    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2}")]
    private static partial Regex DatePattern();

    [GeneratedRegex(@"\d{2}:\d{2}:\d{2}")]
    private static partial Regex TimePattern();
}

using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Game.Platform;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.State;

/// <summary>
/// A real host whose scenes 0 and 1 each hold a state store object, with a fixed clock and
/// the log captured. Preferences live in memory; set them before <see cref="Start"/>.
/// </summary>
internal sealed class StoreHost : IDisposable
{
    public const double Now = 1063987654.25;
    public static readonly DateTime UtcNow = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    private readonly IClock _previousClock = Clock.Current;
    private readonly IGameServices _previousServices = GameServices.Current;

    public StoreHost()
    {
        Clock.Current = new FixedClock(Now, UtcNow);
        Host = new GameHost(new HostOptions { StrictErrors = true, LogToFile = false });
        Host.RegisterScene(0, "A", static () => new GameObject("Save").AddComponent<SaveSerial>());
        Host.RegisterScene(1, "B", static () => new GameObject("Save").AddComponent<SaveSerial>());
        Log.Written += OnLog;
    }

    public GameHost Host { get; }

    public List<string> LogLines { get; } = [];

    public SaveSerial Store => SaveSerial.Instance ?? throw new InvalidOperationException("No store is live.");

    public SaveSerial Start()
    {
        Host.Start(0);
        return Store;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Host.Dispose();
        Clock.Current = _previousClock;
        GameServices.Current = _previousServices;
    }

    private void OnLog(LogLevel level, string message) => LogLines.Add($"{level} {message}");
}

using Wallwarden.Engine.Core;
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

    private readonly TestHost _test;

    public StoreHost()
    {
        _test = new TestHost(seed: 1, setUp: static () => Clock.Current = new FixedClock(Now, UtcNow));
        Host.RegisterScene(0, "A", static () => new GameObject("Save").AddComponent<SaveSerial>());
        Host.RegisterScene(1, "B", static () => new GameObject("Save").AddComponent<SaveSerial>());
    }

    public GameHost Host => _test.Host;

    /// <summary>Each line as "level message".</summary>
    public IEnumerable<string> LogLines => _test.Log.Select(static l => $"{l.Level} {l.Message}");

    public SaveSerial Store => SaveSerial.Instance ?? throw new InvalidOperationException("No store is live.");

    public SaveSerial Start()
    {
        Host.Start(0);
        return Store;
    }

    public void Dispose() => _test.Dispose();
}

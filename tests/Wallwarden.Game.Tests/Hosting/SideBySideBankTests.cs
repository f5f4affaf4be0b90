using System.Diagnostics;
using System.Globalization;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Bank;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;
using Wallwarden.Game.Tests.Bank;
using Wallwarden.Game.Tests.State;

namespace Wallwarden.Game.Tests.Hosting;

/// <summary>
/// Two games in one process with different computer clocks, each asking its own world-time
/// service on loopback, stepped alternately: each bank counts the time away, pays, is collected
/// and schedules its reminder exactly as when its game runs alone.
/// </summary>
public sealed class SideBySideBankTests : IDisposable
{
    private readonly List<IDisposable> _made = [];

    public void Dispose()
    {
        foreach (var d in _made) d.Dispose();
    }

    [Fact]
    public void Two_worlds_with_their_own_clocks_count_and_pay_their_banks_as_when_run_alone()
    {
        var a = new Setting(Served: new DateTime(2024, 3, 1, 9, 15, 30), ClockAhead: 0, Colonies: 4, Level: 5, AwayMinutes: 37.4);
        var b = new Setting(Served: new DateTime(2025, 7, 20, 18, 40, 10), ClockAhead: 5, Colonies: 2, Level: 3, AwayMinutes: 12.2);
        var alone = (A: Run(a), B: Run(b));

        var first = New(a);
        var second = New(b);
        while (!first.Done || !second.Done)
        {
            first.Frame();
            second.Frame();
        }
        var together = (A: first.Finish(), B: second.Finish());

        Assert.Equal(alone.A, together.A);
        Assert.Equal(alone.B, together.B);
        // 40 and 12 coins a minute over 37 and 12 whole minutes away, each collected once; one payment a minute while running.
        Assert.Contains("earned 1480 collected 1480 paid 40", together.A, StringComparison.Ordinal);
        Assert.Contains("earned 144 collected 144 paid 12", together.B, StringComparison.Ordinal);
    }

    private string Run(Setting s)
    {
        var side = New(s);
        while (!side.Done) side.Frame();
        return side.Finish();
    }

    private Side New(Setting s)
    {
        var side = new Side(s);
        _made.Add(side);
        return side;
    }

    /// <param name="Served">The zone time the world's service answers.</param>
    /// <param name="ClockAhead">Minutes the computer's clock is ahead of it.</param>
    /// <param name="AwayMinutes">How long ago the bank was last settled.</param>
    private sealed record Setting(DateTime Served, double ClockAhead, int Colonies, int Level, double AwayMinutes);

    /// <summary>One game: its data folder, its world-time service, and a player who opens the bank and collects.</summary>
    private sealed class Side : IDisposable
    {
        // Frames of the player's actions, counted from the start; the service answers long before.
        private const int OpenAt = 300;
        private const int CollectAt = 305;
        private const int CountAt = 310;
        private const int CloseAt = 60 * 75;

        private readonly WorldTimeServer _server;
        private readonly TestHost _test;
        private readonly List<LocalNotification> _shown = [];
        private readonly string _dir;
        private readonly Stopwatch _waited = new();
        private BankSetup? _bank;
        private int _earned;
        private int _beforeCollect;
        private int _afterCollect;

        public Side(Setting s)
        {
            _server = new WorldTimeServer(s.Served);
            _dir = Directory.CreateTempSubdirectory("wallwarden-sidebank-").FullName;
            File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), $"{{ \"worldTimeUrl\": \"{_server.BaseAddress}\" }}");
            File.WriteAllText(Path.Combine(_dir, "prefs.json"), $"{{ \"{Tutorial.PrefsKey}\": {Tutorial.Finished} }}");
            var served = BankHost.Minutes(s.Served);
            _test = new TestHost(seed: 5, dataDir: _dir, setUp: () =>
            {
                GameSettings.Current = GameSettings.Load(_dir, static _ => null);
                Clock.Current = new FixedClock(served + s.ClockAhead, StoreHost.UtcNow);
                LocalNotifications.Current = new StoredNotifications(_shown.Add);
            });
            var host = _test.Host;
            GameScenes.Install(host);
            host.RegisterScene(SceneIndex.Home, "Home", () =>
            {
                HomeScene.Build();
                _bank = HomeScene.Screens!.Bank;
            });
            host.Start(SceneIndex.Home);
            using (host.Enter())
            {
                var store = SaveSerial.Instance!;
                for (var n = 1; n <= s.Colonies; n++)
                    for (var l = 0; l < s.Level; l++) store.AddPointLevel(n);
                store.SetLastTime(served - s.AwayMinutes);
            }
            _waited.Start();
        }

        private GameHost Host => _test.Host;

        private int At => Host.World.Clock.FrameCount;

        public bool Done => Host.IsShutDown;

        /// <summary>One frame of this game; until its service has answered, a moment for the reply to come in first.</summary>
        public void Frame()
        {
            if (Done) return;
            using (Host.Enter())
            {
                if (!WorldTime.Instance!.getIsload())
                {
                    Assert.True(At < OpenAt && _waited.Elapsed < TimeSpan.FromSeconds(20), "the world-time service did not answer in time");
                    // Generous: a loaded machine may take a while to answer on loopback; the wait ends as soon as the reply is queued.
                    SpinWait.SpinUntil(() => Host.Context.Pending > 0, TimeSpan.FromMilliseconds(50));
                }
                if (At == OpenAt)
                {
                    _earned = BankManager.Instance!.GetBankMoney();
                    Ui.Click(_bank!.OpenButton);
                }
                if (At == CollectAt)
                {
                    _beforeCollect = SaveSerial.Instance!.GetCoin();
                    Ui.Click(_bank!.Gui.button!);
                }
                if (At == CountAt) _afterCollect = SaveSerial.Instance!.GetCoin();
            }
            if (At == CloseAt) Host.Shutdown();
            else Host.Step();
        }

        /// <summary>What this game ended with: its coins and settle time, its reminder, what its service was asked.</summary>
        public string Finish()
        {
            string record;
            int coins;
            using (Host.Enter())
            {
                var text = Host.World.Prefs.GetString(SaveSerial.PrefsKey);
                var data = Helper.Deserialize<SaveData>(text);
                record = data.ToXml();
                coins = data.coin;
            }
            var collected = _afterCollect - _beforeCollect;
            var paid = coins - _afterCollect;
            var reminders = new StoredNotifications(() => _dir, static _ => { });
            var pending = string.Join(";", reminders.Pending.Select(static n => string.Create(CultureInfo.InvariantCulture, $"{n.Title} at {n.FireAtMinutes:R}")));
            var log = string.Join("\n", _test.Messages
                .Where(static m => !m.StartsWith("Managed heap", StringComparison.Ordinal) && !m.StartsWith("Shut down.", StringComparison.Ordinal))
                .Select(m => m.Replace(_dir, "<data>", StringComparison.Ordinal).Replace(_server.BaseAddress, "<service>", StringComparison.Ordinal)));
            return string.Create(CultureInfo.InvariantCulture, $"earned {_earned} collected {collected} paid {paid}\nasked {string.Join(",", _server.Paths)}\nreminders {pending}\nshown {_shown.Count}\n{record}\n{log}");
        }

        public void Dispose()
        {
            _test.Dispose();
            _server.Dispose();
            Directory.Delete(_dir, recursive: true);
        }
    }
}

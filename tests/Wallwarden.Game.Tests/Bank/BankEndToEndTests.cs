using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Bank;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;
using Wallwarden.Game.Tests.State;

namespace Wallwarden.Game.Tests.Bank;

/// <summary>
/// Two runs of the game on one data folder, headless, against a world-time service on
/// loopback (or with none set): the first closes with an empty bank, the clock moves on 100
/// minutes, and the second run's bank panel offers what the colonies earned meanwhile.
/// </summary>
public sealed class BankEndToEndTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wallwarden-bank-").FullName;
    private readonly WorldTimeServer _server = new(BankHost.Served);
    private readonly List<LocalNotification> _shown = [];
    private TestHost? _test;
    private GameHost? _host;
    private BankSetup? _bank;

    public BankEndToEndTests()
    {
        File.WriteAllText(Path.Combine(_dir, GameSettings.FileName), $"{{ \"worldTimeUrl\": \"{_server.BaseAddress}\" }}");
        // A player who has finished the first-battle guide.
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), $"{{ \"{Tutorial.PrefsKey}\": {Tutorial.Finished} }}");
    }

    public void Dispose()
    {
        _test?.Dispose();
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Starts the game as a new process would: settings from the data folder, the machine's clock, its own notification store.</summary>
    private void StartGame(double localNow)
    {
        _test = new TestHost(seed: 1, dataDir: _dir, setUp: () =>
        {
            GameSettings.Current = GameSettings.Load(_dir, static _ => null);
            Clock.Current = new FixedClock(localNow, StoreHost.UtcNow);
            LocalNotifications.Current = new StoredNotifications(_shown.Add);
        });
        _host = _test.Host;
        GameScenes.Install(_host);
        _host.RegisterScene(SceneIndex.Home, "Home", () =>
        {
            HomeScene.Build();
            _bank = HomeScene.Screens!.Bank;
        });
        _host.Start(SceneIndex.Home);
    }

    /// <summary>Colonies 1 to 4 at level 5: 20 coins a minute, doubled by the bank to 40.</summary>
    private static void Conquer40()
    {
        for (var n = 1; n <= 4; n++)
            for (var l = 0; l < 5; l++) SaveSerial.Instance!.AddPointLevel(n);
    }

    private void WaitForWorldTime() => Assert.True(RealIo.StepUntil(_host!, static () => WorldTime.Instance!.getIsload()), "no world time");

    private void Click(UIElement element)
    {
        Ui.Click(element);
        _host!.Steps(2);
    }

    [Fact]
    public void A_hundred_minutes_away_fill_the_bank_to_its_capacity_which_is_collected_once()
    {
        var local = BankHost.ServedMinutes;
        StartGame(local);
        Conquer40();
        WaitForWorldTime();
        _host!.Steps(2);
        Assert.Equal(0, BankManager.Instance!.GetBankMoney());
        Assert.Equal(40, BankManager.Instance.GetCoinPerMin());
        var settle = WorldTime.Instance!.GetMin();
        _test!.Dispose();
        _test = null;

        var saved = new Engine.Storage.PreferenceStore(Path.Combine(_dir, "prefs.json")).GetString(SaveSerial.PrefsKey);
        using (new TestHost()) Assert.Equal(settle, Helper.Deserialize<SaveData>(saved).lastTime);
        Assert.InRange(settle - BankHost.ServedMinutes, 0, 1);
        var reminder = Assert.Single(new StoredNotifications(() => _dir, _shown.Add).Pending);
        Assert.Equal(("Bank Full", "Collect Your Money", local + 76), (reminder.Title, reminder.Text, reminder.FireAtMinutes));

        _server.Now = BankHost.Served.AddMinutes(100);
        StartGame(local + 100);
        var coins = SaveSerial.Instance!.GetCoin();
        Assert.Equal(settle, SaveSerial.Instance.GetLastTime());
        // The reminder came due while the game was closed: shown once as the game opens, then gone.
        Assert.Equal([reminder], _shown);
        Assert.Empty(LocalNotifications.Current.Pending);

        WaitForWorldTime();
        _host!.Steps(2);
        // The home menu tells of the full bank before the chest is opened.
        Assert.True(_bank!.Gui.badge!.ActiveInHierarchy);
        Assert.Equal("THE BANK IS FULL: +3000 WAIT FOR YOU", Toast.Instance!.Showing);
        Click(_bank!.OpenButton);
        Assert.True(_bank.IsOpen);
        Assert.Equal("+3000", _bank.Gui.coinTxt!.Value);
        Assert.Equal("BANK CAPACITY \n3000", _bank.Gui.capasityTxt!.Value);

        Click(_bank.Gui.button!);
        Assert.Equal(coins + 3000, SaveSerial.Instance.GetCoin());
        Click(_bank.Gui.button!);
        Assert.Equal(coins + 3000, SaveSerial.Instance.GetCoin());
        Assert.False(_bank.OpenButton.Interactable);
        Assert.False(_bank.Gui.badge.ActiveInHierarchy);

        Assert.Equal(["/api/timezone/Asia/Colombo", "/api/timezone/Asia/Colombo"], _server.Paths);
        Assert.Single(_shown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(9999)]
    [InlineData(1970)]
    [InlineData(1)]
    public void A_run_that_never_hears_a_sane_world_time_keeps_the_settle_time_so_the_next_run_counts_all_the_time_away(int answeredYear)
    {
        var local = BankHost.ServedMinutes;
        StartGame(local);
        Conquer40();
        WaitForWorldTime();
        var settle = WorldTime.Instance!.GetMin();
        _host!.Dispose();

        // Thirty minutes later a run in which the service is down, or answers a time that cannot be now.
        if (answeredYear == 0) _server.FailFirst = 1000;
        else _server.Now = new DateTime(answeredYear, answeredYear == 9999 ? 12 : 1, answeredYear == 9999 ? 31 : 1, answeredYear == 9999 ? 23 : 0, 59, 59);
        StartGame(local + 30);
        var asked = _server.Paths.Length + (answeredYear == 0 ? 2 : 1);
        Assert.True(RealIo.StepUntil(_host!, () => _server.Paths.Length >= asked));
        _host!.RunSeconds(2);
        Assert.False(WorldTime.Instance!.getIsload());
        Assert.InRange(WorldTime.Instance.GetMin() - (local + 30), 0, 1);
        _host.Dispose();
        var stored = new Engine.Storage.PreferenceStore(Path.Combine(_dir, "prefs.json")).GetString(SaveSerial.PrefsKey);
        using (new TestHost()) Assert.Equal(settle, Helper.Deserialize<SaveData>(stored).lastTime);

        _server.FailFirst = 0;
        // Half a minute over, so the seconds each run stepped before its answer cannot tip the whole minutes either way.
        _server.Now = BankHost.Served.AddMinutes(60.5);
        StartGame(local + 60);
        WaitForWorldTime();
        _host!.Steps(2);
        Assert.Equal(40 * 60, BankManager.Instance!.GetBankMoney());
    }

    [Fact]
    public void Without_a_world_time_service_the_time_away_is_counted_on_the_computer_clock()
    {
        File.Delete(Path.Combine(_dir, GameSettings.FileName));
        var local = BankHost.ServedMinutes;
        StartGame(local);
        Conquer40();
        _host!.Steps(5);
        Assert.Equal(0, BankManager.Instance!.GetBankMoney());
        _test!.Dispose();
        _test = null;

        StartGame(local + 100);
        var coins = SaveSerial.Instance!.GetCoin();
        _host!.Steps(5);
        Assert.False(WorldTime.Instance!.getIsload());
        Assert.Equal(3000, BankManager.Instance!.GetBankMoney());
        Click(_bank!.OpenButton);
        Assert.Equal("+3000", _bank.Gui.coinTxt!.Value);
        Click(_bank.Gui.button!);
        Assert.Equal(coins + 3000, SaveSerial.Instance.GetCoin());
        Assert.Empty(_server.Paths);
    }

    [Fact]
    public void A_later_scene_copy_of_the_clock_gets_no_client_and_the_first_keeps_asking_with_its_own()
    {
        StartGame(BankHost.ServedMinutes);
        var first = WorldTime.Instance!;
        var client = Assert.IsType<HttpWorldTimeClient>(first.client);

        SceneManager.LoadScene(SceneIndex.Home);
        _host!.Steps(2);
        Assert.NotSame(first, _bank!.Clock);
        Assert.Null(_bank.Clock.client);
        Assert.Same(first, WorldTime.Instance);
        Assert.Same(client, first.client);

        WaitForWorldTime();
        Assert.Equal(["/api/timezone/Asia/Colombo"], _server.Paths);

        // The copies went without starting: one clock, one bank, and one payment a minute.
        Assert.Single(World.Current.FindObjectsOfType<WorldTime>(includeInactive: true));
        Assert.Single(World.Current.FindObjectsOfType<BankManager>(includeInactive: true));
        Conquer40();
        var coins = SaveSerial.Instance!.GetCoin();
        _host.RunSeconds(60.2f);
        Assert.Equal(coins + 40, SaveSerial.Instance.GetCoin());
    }
}

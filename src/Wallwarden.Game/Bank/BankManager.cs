using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Platform;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Bank;

/// <summary>
/// The bank: pays the colonies' income into the wallet once a minute of real time while the
/// game runs, works out what the closed time earned when world time arrives, and at the end
/// of the run stores the settle time (only when the bank is empty) and schedules "Bank Full".
/// Persistent; later copies destroy themselves.
/// </summary>
public sealed class BankManager : Component, IBankReadout
{
    public const string ChannelId = "bank";

    private static readonly WorldLocal<BankManager?> s_instance = new();

    public static BankManager? Instance
    {
        get => s_instance.Value;
        private set
        {
            s_instance.Value = value;
            // The wallet reads the bank it shows through this, from below.
            CoinManager.Bank = value;
        }
    }

    /// <summary>Capacity at bank level 0, halved (the capacity is twice this plus <see cref="incMoney"/> per level).</summary>
    public int initMoney = 1000;

    /// <summary>What each bank level adds to the halved capacity.</summary>
    public float incMoney = 500f;

    public int coinpermin;

    public int bankMoney;

    /// <summary>Raised when the closed time's earnings are known.</summary>
    public event EventHandler? BankMoenyCal;

    private int _step;
    private double _nextStep;

    // Whether this run worked out the time away: only then may its end move the settle time.
    private bool _settled;
    private SaveSerial? _store;
    private WorldTime? _worldTime;
    private WaitUntil? _stepWait;

    /// <summary>The mining step, 0 to 600; the wallet's bar shows it.</summary>
    public int i => _step;

    protected override void Awake()
    {
        // The engine never starts a copy that destroyed itself here.
        if (Instance)
        {
            Destroy(GameObject);
            return;
        }
        var notes = LocalNotifications.Current;
        notes.RegisterChannel(ChannelId, "Default Channel", "Generic Notification", 4);
        // Nothing shows notifications for a closed game on a desktop: what came due meanwhile is shown now, once.
        notes.DeliverDue(Clock.Current.NowMinutes);
        // A reminder still ahead is stale now that the player is back.
        notes.CancelAll();
        Instance = this;
        // One collect per run: a new bank is a new run.
        BankGUI.isColect = false;
        DontDestroyOnLoad(GameObject);
    }

    protected override IEnumerator? Start() => Starting();

    private IEnumerator Starting()
    {
        if (!SaveSerial.Instance) yield return new WaitUntil(() => SaveSerial.Instance);
        _store = SaveSerial.Instance!;
        _store.ChangedBankLevel += init;
        _store.ChangedSkillLevel += init;
        coinpermin = GetCoinPerMin();
        // The colonies pay while the game runs, trusted clock or not.
        StartCoroutine(StartMine());
        if (!WorldTime.Instance) yield return new WaitUntil(() => WorldTime.Instance);
        _worldTime = WorldTime.Instance!;
        _worldTime.GetDate += CalculateBankMoney;
    }

    protected override void OnDisable()
    {
        if (_store is null) return;
        _store.ChangedBankLevel -= init;
        _store.ChangedSkillLevel -= init;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        if (_worldTime is not null) _worldTime.GetDate -= CalculateBankMoney;
        if (_store is null) return;
        // Money still waiting keeps the old settle time, so the next run counts from it again (up to the capacity);
        // so does a run that never heard the time, or the time away before it would be lost.
        if (bankMoney <= 0 && _settled) _store.SetLastTime(_worldTime?.GetMin() ?? Clock.Current.NowMinutes);
        else if (!_settled) Log.Info("Bank: the time away was not worked out this run; the settle time stays as it was.");
        SendNotification();
    }

    public void init(object? sender, EventArgs e) => coinpermin = GetCoinPerMin();

    public int GetCoinPerMin()
    {
        var store = _store ?? SaveSerial.Instance;
        if (store is null) return 0;
        var mines = 0;
        var count = store.GetPointCount();
        for (var n = 0; n < count; n++) mines += Colonies.ColonyManager.GetMine(n, store.GetPointLevel(n));
        return BankRules.CoinPerMin(mines, store.GetSkillLevel(Skilltype.GoldPerColony));
    }

    public int GetBankCapasity()
    {
        var store = _store ?? SaveSerial.Instance;
        return BankRules.Capacity(initMoney, incMoney, store?.GetBankLevel() ?? 1);
    }

    public int GetBankMoney() => bankMoney;

    public int getCoinSecond() => _step;

    public double GetBankToFullMins() => BankRules.MinutesToFull(GetBankCapasity(), bankMoney, GetCoinPerMin());

    /// <summary>Works out what the closed time earned, from the world time in minutes.</summary>
    public void CalculateBankMoney(object? sender, double curmin)
    {
        coinpermin = GetCoinPerMin();
        var store = _store ?? SaveSerial.Instance;
        if (store is null) return;
        bankMoney = BankRules.Earned(coinpermin, curmin, store.GetLastTime(), GetBankCapasity());
        _settled = true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Bank: {0} coins earned while the game was closed.", bankMoney));
        BankMoenyCal?.Invoke(this, EventArgs.Empty);
    }

    public void Collect()
    {
        Pay(bankMoney);
        bankMoney = 0;
    }

    public void AdCollect()
    {
        Pay(BankRules.WithAdBonus(bankMoney));
        bankMoney = 0;
    }

    private void Pay(int coins)
    {
        if (coins <= 0) return;
        if (CoinManager.Instance is { } wallet)
        {
            wallet.AddCoinandSave(coins);
            return;
        }
        // A scene without a wallet display still banks the coins in the record.
        var store = _store ?? SaveSerial.Instance;
        if (store is null)
        {
            Log.Warn(string.Format(CultureInfo.InvariantCulture, "Bank: {0} coins not paid, there is no saved game to pay them into.", coins));
            return;
        }
        store.AddCoin(coins);
        store.SaveGame();
    }

    private IEnumerator StartMine()
    {
        _step = 0;
        _nextStep = Time.UnscaledTimeAsDouble;
        // One wait object, and steps measured from a running target so 600 of them make exactly a minute.
        _stepWait ??= new WaitUntil(() => Time.UnscaledTimeAsDouble + 1e-6 >= _nextStep);
        while (true)
        {
            if (_step >= BankRules.StepsPerPayment)
            {
                coinpermin = GetCoinPerMin();
                Pay(coinpermin);
                _step = 0;
            }
            _step++;
            _nextStep += 0.1;
            yield return _stepWait;
        }
    }

    private void SendNotification()
    {
        var m = GetBankToFullMins();
        if (m <= 0) return;
        LocalNotifications.Current.Schedule(new LocalNotification(ChannelId, "Bank Full", "Collect Your Money", ShowTimestamp: true, Clock.Current.NowMinutes + m));
        Log.Info(string.Format(CultureInfo.InvariantCulture, " notification {0}", m));
    }
}

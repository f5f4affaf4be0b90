using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.State;

/// <summary>
/// The wallet: every earning and spending of coins and gems goes through it. It checks that
/// a price can be paid, saves after spending, and keeps the scene's currency display current.
/// </summary>
public sealed class CoinManager : Component
{
    private static readonly WorldLocal<CoinManager?> s_instance = new();

    public static CoinManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private static readonly WorldLocal<IBankReadout?> s_bank = new();

    /// <summary>The world's bank, whose income and minute bar the wallet shows (set by the bank itself).</summary>
    public static IBankReadout? Bank { get => s_bank.Value; set => s_bank.Value = value; }

    public Text? coinTxt;
    public Text? gemTxt;
    public Text? coinperminTxt;

    /// <summary>The bank's mining progress, 0 to 600.</summary>
    public Slider? slider;

    private SaveSerial? _store;
    private int _shownCoin = int.MinValue;
    private int _shownGem = int.MinValue;
    private int _shownPerMin = int.MinValue;

    protected override void Awake() => Instance = this;

    protected override IEnumerator? Start() => Init();

    private IEnumerator Init()
    {
        yield return Partner(static () => SaveSerial.Instance, Subscribe, Unsubscribe).Wait();
        init();
    }

    private void Subscribe(SaveSerial store)
    {
        _store = store;
        store.ChangedCoinGem += init;
        store.ChangedPointLevel += init;
        store.ChangedSkillLevel += init;
    }

    private void Unsubscribe(SaveSerial store)
    {
        store.ChangedCoinGem -= init;
        store.ChangedPointLevel -= init;
        store.ChangedSkillLevel -= init;
        _store = null;
    }

    protected override void OnDestroy()
    {
        // Coins earned with AddCoin during the scene reach storage here.
        SaveSerial.Instance?.SaveGame();
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (slider is not null) slider.Value = Bank?.i ?? 0;
    }

    public int GetCoin() => SaveSerial.Instance!.GetCoin();

    public int GetGem() => SaveSerial.Instance!.GetGem();

    /// <summary>Adds coins without saving (kill rewards during a battle).</summary>
    public void AddCoin(int c)
    {
        SaveSerial.Instance!.AddCoin(c);
        Refresh();
    }

    public void AddCoinandSave(int c)
    {
        var s = SaveSerial.Instance!;
        s.AddCoin(c);
        s.SaveGame();
        Refresh();
    }

    public void AddGem(int c)
    {
        var s = SaveSerial.Instance!;
        s.AddGem(c);
        s.SaveGame();
        Refresh();
    }

    /// <summary>Pays a coin price; with too few coins shows the not-enough message and changes nothing.</summary>
    public bool RemoveCoinandSave(int c)
    {
        var s = SaveSerial.Instance!;
        if (s.GetCoin() < c)
        {
            NotEnough.Instance?.SetPanel(NotEnough.type.coin);
            return false;
        }
        s.AddCoin(-c);
        s.SaveGame();
        Refresh();
        return true;
    }

    public bool RemoveGemandSave(int c)
    {
        var s = SaveSerial.Instance!;
        if (s.GetGem() < c)
        {
            NotEnough.Instance?.SetPanel(NotEnough.type.gem);
            return false;
        }
        s.AddGem(-c);
        s.SaveGame();
        Refresh();
        return true;
    }

    // The store's change event refreshes a listening wallet; one more refresh would walk every colony again for each kill.
    private void Refresh()
    {
        if (_store is null) init();
    }

    /// <summary>Refreshes the display (also the handler of the store's change events).</summary>
    public void init(object? sender, EventArgs args) => init();

    public void init()
    {
        var s = SaveSerial.Instance;
        if (s is null) return;
        // Labels change only when their number does, so no text is built every frame.
        Show(coinTxt, s.GetCoin(), ref _shownCoin);
        Show(gemTxt, s.GetGem(), ref _shownGem);
        var perMin = Bank?.GetCoinPerMin() ?? 0;
        if (coinperminTxt is not null && perMin != _shownPerMin)
        {
            _shownPerMin = perMin;
            coinperminTxt.Value = "+" + perMin.ToString(CultureInfo.InvariantCulture);
        }
        if (slider is not null)
        {
            slider.MaxValue = 600;
            slider.Value = Bank?.i ?? 0;
        }
    }

    private static void Show(Text? label, int value, ref int shown)
    {
        if (label is null || value == shown) return;
        shown = value;
        label.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}

using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Ads;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Bank;

/// <summary>
/// The bank panel: what the closed time earned, the capacity, and the two ways to collect
/// (plainly, or with a tenth more after a rewarded ad). The bank is collected once per run;
/// after that the panel button stays off. A watched bank ad reaches it through <see cref="Instance"/>.
/// </summary>
public sealed class BankGUI : Component
{
    public const string AvailableParameter = "isAvailable";

    private static readonly WorldLocal<BankGUI?> s_instance = new();

    public static BankGUI? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The bank has been collected during this run.</summary>
    private static readonly WorldLocal<bool> s_isColect = new();

    public static bool isColect { get => s_isColect.Value; set => s_isColect.Value = value; }

    public GameObject? panel;

    /// <summary>Shown when there is money to collect.</summary>
    public GameObject? con;

    /// <summary>Shown when there is none.</summary>
    public GameObject? nocon;

    public Text? coinTxt;
    public Text? capasityTxt;
    public Button? button;
    public Button? adButton;
    public Button? Panelbutton;
    public Animator? btnAnimator;

    /// <summary>The panel button's mark while coins wait to be collected.</summary>
    public GameObject? badge;

    private bool _announced;

    protected override void Awake()
    {
        Instance = this;
    }

    protected override IEnumerator? Start()
    {
        if (button is not null) button.OnClick += Colect;
        if (adButton is not null) adButton.OnClick += ShowAd;
        // Opened again, the panel shows what the bank holds now.
        return WaitFor(
            Partner(static () => BankManager.Instance, b => b.BankMoenyCal += init, b => b.BankMoenyCal -= init),
            Partner(static () => SaveSerial.Instance, s =>
            {
                s.ChangedCoinGem += TxtUpdate;
                init();
            }, s => s.ChangedCoinGem -= TxtUpdate));
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void init()
    {
        var money = BankManager.Instance?.GetBankMoney() ?? 0;
        SetCon(money > 0);
        if (money > 0 && coinTxt is not null) coinTxt.Value = Amount(money);
        ShowWaiting(money, announce: false);
        if (Panelbutton is null) return;
        Panelbutton.Interactable = !isColect;
        btnAnimator?.SetBool(AvailableParameter, !isColect);
        if (capasityTxt is not null && BankManager.Instance is { } bank)
            capasityTxt.Value = string.Format(CultureInfo.InvariantCulture, "BANK CAPACITY \n{0}", bank.GetBankCapasity());
    }

    /// <summary>The closed time's earnings arrived.</summary>
    public void init(object? sender, EventArgs e)
    {
        var money = BankManager.Instance?.GetBankMoney() ?? 0;
        // Less than a minute away earns nothing: an open panel keeps its empty face rather than offer "+0".
        SetCon(money > 0);
        if (coinTxt is not null) coinTxt.Value = Amount(money);
        ShowWaiting(money, announce: true);
    }

    // Coins that the time away earned: the button is marked, and their arrival is told once a run.
    private void ShowWaiting(int money, bool announce)
    {
        var waiting = money > 0 && !isColect;
        badge?.SetActive(waiting);
        if (!waiting || !announce || _announced || panel is { ActiveSelf: true }) return;
        _announced = true;
        var full = BankManager.Instance is { } bank && money >= bank.GetBankCapasity();
        Toast.Instance?.Show(string.Format(CultureInfo.InvariantCulture, full ? "THE BANK IS FULL: +{0} WAIT FOR YOU" : "THE BANK HOLDS +{0} FOR YOU", money), Art.Palette.Gold);
    }

    public void TxtUpdate(object? sender, EventArgs e)
    {
        if (capasityTxt is not null && BankManager.Instance is { } bank)
            capasityTxt.Value = string.Format(CultureInfo.InvariantCulture, "BANK CAPACITY \n {0}", bank.GetBankCapasity());
    }

    public void SetCon(bool hasMoney)
    {
        con?.SetActive(hasMoney);
        nocon?.SetActive(!hasMoney);
    }

    public void Colect()
    {
        if (isColect || BankManager.Instance is not { } bank) return;
        isColect = true;
        bank.Collect();
        Spent();
    }

    public void ShowAd()
    {
        if ((BankManager.Instance?.GetBankMoney() ?? 0) <= 0) return;
        RewardedExample.Instance?.ShowRewarded(RewardedExample.RewardType.Bank10, PayAd);
    }

    /// <summary>Pays a watched bank ad to the bank panel of the scene the ad ends in.</summary>
    public static void PayAd()
    {
        if (Instance is { } gui) gui.AdCollect();
        else Log.Warn("Bank ad reward: no bank panel in this scene.");
    }

    /// <summary>A bank ad was watched to the end: collect with the bonus and close the panel.</summary>
    public void AdCollect()
    {
        if (isColect || BankManager.Instance is not { } bank) return;
        isColect = true;
        bank.AdCollect();
        Spent();
        // Over the map the panel's own lock lets the camera go as it hides.
        panel?.SetActive(false);
    }

    private void Spent()
    {
        badge?.SetActive(false);
        if (Panelbutton is not null) Panelbutton.Interactable = false;
        btnAnimator?.SetBool(AvailableParameter, false);
    }

    private static string Amount(int money) => string.Format(CultureInfo.InvariantCulture, "+{0}", money);
}

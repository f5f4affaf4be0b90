using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The colony upgrade panel: shows a conquered colony's level, coin mine and price, and buys its
/// next level. Also the coin-mine formula the bank sums over every colony.
/// </summary>
public sealed class ColonyManager : Component
{
    public Text? CostTxt;
    public Text? curLevelTxt;
    public Text? nextLevelTxt;
    public Text? curCoinMineTxt;
    public Text? nextCoinMineTxt;
    public Image? curColanyImage;
    public Image? NextColanyImage;

    /// <summary>Colony pictures by level, index = level − 1; at least five.</summary>
    public Sprite[] sprites = [];

    public Button? button;
    public GameObject? panel;

    private static readonly WorldLocal<ColonyManager?> s_instance = new();

    public static ColonyManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public int initCost = 100;
    public int addCost = 50;
    public int cost;
    public int level;

    /// <summary>The panel's heading, "COLONY 12".</summary>
    public Text? nameTxt;

    /// <summary>The coin beside the price, hidden when the price reads "MAX".</summary>
    public Image? priceIcon;

    protected override void Awake() => Instance = this;

    protected override IEnumerator? Start()
    {
        if (button is not null) button.OnClick += UpgradeColony;
        return null;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= UpgradeColony;
        if (Instance == this) Instance = null;
    }

    /// <summary>Coins a minute of colony <paramref name="level"/> at its saved colony level.</summary>
    public static int GetMine(int level) => GetMine(level, SaveSerial.Instance?.GetPointLevel(level) ?? 0);

    /// <summary>Coins a minute of colony <paramref name="level"/> at colony level <paramref name="coinLevel"/>.</summary>
    public static int GetMine(int level, int coinLevel) => ColonyRules.Mine(level, coinLevel);

    /// <summary>Opens the panel for colony <paramref name="level"/> at colony level <paramref name="coinLevel"/>; panning stops while it is open.</summary>
    public void ActivePanel(int level, int coinLevel)
    {
        this.level = level;
        if (panel is not null) CameraMovement.EnableDisableMove(panel, true);
        cost = ColonyRules.UpgradeCost(level, coinLevel, initCost, addCost);
        var d = Math.Clamp(coinLevel, 1, ColonyRules.MaxLevel);
        if (button is not null) button.Interactable = d != ColonyRules.MaxLevel;
        if (nameTxt is not null) nameTxt.Value = "COLONY " + Num(level);
        priceIcon?.GameObject.SetActive(d != ColonyRules.MaxLevel);
        Set(curLevelTxt, Num(d));
        Set(curCoinMineTxt, Num(GetMine(level, d)));
        if (d == ColonyRules.MaxLevel)
        {
            Set(CostTxt, "MAX");
            Set(nextLevelTxt, "MAX");
            Set(nextCoinMineTxt, "MAX");
            Show(curColanyImage, d - 1);
            Show(NextColanyImage, d - 1);
            return;
        }
        Set(CostTxt, Num(cost));
        Set(nextLevelTxt, Num(d + 1));
        Set(nextCoinMineTxt, Num(GetMine(level, d + 1)));
        Show(curColanyImage, d - 1);
        Show(NextColanyImage, d);
    }

    /// <summary>Closes the panel; the map unlocks once no other panel is open.</summary>
    public void ClosePanel() => panel?.SetActive(false);

    /// <summary>Buys one level for the colony on display; too few coins leaves everything as it was.</summary>
    public void UpgradeColony()
    {
        // The button is off at the top level; a call from elsewhere must not buy a sixth, nor take a colony unconquered.
        if (SaveSerial.Instance is not { } store) return;
        var now = store.GetPointLevel(level);
        if (now < 1 || now >= ColonyRules.MaxLevel) return;
        if (CoinManager.Instance is not { } wallet || !wallet.RemoveCoinandSave(cost)) return;
        store.AddPointLevel(level);
        AudioManager.instance?.play("upgrade");
        ActivePanel(level, store.GetPointLevel(level));
    }

    private void Show(Image? image, int index)
    {
        if (image is not null && index < sprites.Length) image.Sprite = sprites[index];
    }

    private static void Set(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}

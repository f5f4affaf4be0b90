using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.State;

/// <summary>The coins and gems in hand, on a screen that covers the wallet, so a player sees what a purchase leaves.</summary>
public sealed class BalanceLabel : Component
{
    public Text? coinTxt;
    public Text? gemTxt;

    /// <summary>Coins and gems in hand, right-aligned to end at <paramref name="right"/> on a screen's title bar.</summary>
    public static BalanceLabel Build(Component parent, float right, float y)
    {
        var group = Ui.Group(parent, new RectF(right - 150, y, 150, 16), "Balance");
        var balance = group.GameObject.AddComponent<BalanceLabel>();
        Ui.Image(group, new RectF(0, 0, 16, 16), Icons.Coin);
        balance.coinTxt = Ui.Text(group, new RectF(18, 1, 70, 14), "", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Image(group, new RectF(92, 0, 16, 16), Icons.Gem);
        balance.gemTxt = Ui.Text(group, new RectF(110, 1, 40, 14), "", 2, Palette.Ice, TextAlign.MiddleLeft, TextEffect.Shadow);
        return balance;
    }

    private int _shownCoin = int.MinValue;
    private int _shownGem = int.MinValue;

    protected override void OnEnable() => Refresh();

    // Runs only while its screen is open; the labels change only when a number does.
    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (SaveSerial.Instance is not { } s) return;
        Show(coinTxt, s.GetCoin(), ref _shownCoin);
        Show(gemTxt, s.GetGem(), ref _shownGem);
    }

    private static void Show(Text? label, int value, ref int shown)
    {
        if (label is null || value == shown) return;
        shown = value;
        label.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}

using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.State;

/// <summary>The coins and gems in hand, on a screen that covers the wallet, so a player sees what a purchase leaves.</summary>
public sealed class BalanceLabel : Component
{
    public Text? coinTxt;
    public Text? gemTxt;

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

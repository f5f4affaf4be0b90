/*
 * Runs the coin and gem wallet inside a real one-scene host and checks what the labels show
 * against what is in storage. xUnit builds a new instance per test, so the constructor starts a
 * fresh scene for each one and Dispose ends it. The tests spend or add through
 * CoinManager.Instance, then compare the text fields with the record that Stored reads back from
 * Prefs. The starting balances they rely on are 455 coins and 10 gems.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.State;

public sealed class WalletTests : IDisposable
{
    private readonly TestHost _test = new(seed: 1);

    private GameHost Host => _test.Host;
    private Text _coins = null!;
    private Text _gems = null!;
    private Text _message = null!;
    private Text _perMinute = null!;
    private Slider _bar = null!;
    private GameObject _panel = null!;

    public WalletTests()
    {
        // The callback runs when scene 0 starts, so the widget fields stay null until
        // Host.Start(0) has returned.
        Host.RegisterScene(0, "wallet", () =>
        {
            new GameObject("Save").AddComponent<SaveSerial>();
            var canvas = Ui.Canvas();
            var wallet = new GameObject("Wallet").AddComponent<CoinManager>();
            wallet.coinTxt = _coins = Ui.Text(canvas, new(0, 0, 80, 10), "");
            wallet.gemTxt = _gems = Ui.Text(canvas, new(0, 10, 80, 10), "");
            wallet.coinperminTxt = _perMinute = Ui.Text(canvas, new(0, 20, 80, 10), "");
            wallet.slider = _bar = Ui.ProgressBar(canvas, new(0, 30, 80, 6), 0);
            var panel = Ui.Panel(canvas, new(100, 100, 200, 80));
            _panel = panel.GameObject;
            var ne = new GameObject("Not enough").AddComponent<NotEnough>();
            ne.panel = _panel;
            ne.text = _message = Ui.Text(panel, new(0, 0, 200, 20), "");
            ne.button = Ui.Button(panel, new(60, 40, 80, 20), "OK");
            // Hidden last, after its children are wired, so that an active panel later on can only
            // come from a refused payment.
            _panel.SetActive(false);
        });
        Host.Start(0);
        Host.Step();
    }

    public void Dispose() => _test.Dispose();

    private static SaveData Stored() => Helper.Deserialize<SaveData>(Prefs.GetString("save"));

    [Fact]
    public void Without_a_bank_the_wallet_shows_no_income_and_an_empty_bar()
    {
        // A value other than 0 is planted first, so the final 0 proves that the wallet writes the
        // bar itself.
        _bar.Value = 123;
        Host.Steps(3);
        Assert.Equal("+0", _perMinute.Value);
        Assert.Equal((0f, 600f), (_bar.Value, _bar.MaxValue));
    }

    [Fact]
    public void A_price_equal_to_the_balance_is_paid_and_saved()
    {
        Assert.Equal("455", _coins.Value);
        // The price equals the whole balance, 455 - 455 = 0, so the check must allow equality.
        Assert.True(CoinManager.Instance!.RemoveCoinandSave(455));
        Assert.Equal(0, Stored().coin);
        Assert.Equal("0", _coins.Value);
        Assert.False(_panel.ActiveSelf);
    }

    [Theory]
    [InlineData(false, "NOT ENOUGH COINS")]
    [InlineData(true, "NOT ENOUGH GEMS")]
    public void A_price_one_over_the_balance_shows_the_message_and_changes_nothing(bool gems, string message)
    {
        // The raw stored text is kept, so the later comparison covers the whole record and not
        // just the two balances.
        var before = Prefs.GetString("save");
        // One more than is held in each currency: 11 against 10 gems, 456 against 455 coins.
        var paid = gems ? CoinManager.Instance!.RemoveGemandSave(11) : CoinManager.Instance!.RemoveCoinandSave(456);
        Assert.False(paid);
        Assert.True(_panel.ActiveSelf);
        Assert.Equal(message, _message.Value);
        Assert.Equal(before, Prefs.GetString("save"));
        Assert.Equal(("455", "10"), (_coins.Value, _gems.Value));

        Ui.Click(NotEnough.Instance!.button!);
        Host.Steps(2);
        Assert.False(_panel.ActiveSelf);
    }

    [Fact]
    public void Kill_coins_show_at_once_and_reach_storage_with_the_next_save_or_the_scene_end()
    {
        // 455 + 124 = 579 reaches the label at once, while the stored record keeps 455 until the
        // shutdown below writes it.
        CoinManager.Instance!.AddCoin(124);
        Assert.Equal("579", _coins.Value);
        Assert.Equal(455, Stored().coin);
        Host.Shutdown();
        using (Host.Enter()) Assert.Equal(579, Stored().coin);
    }

    [Fact]
    public void Spending_raises_the_change_event_before_the_wallet_refreshes_and_both_agree()
    {
        string? seen = null;
        // The ??= keeps only what the first event saw, so later events cannot hide a stale label.
        // 10 - 4 leaves 6 in both the label and the store.
        SaveSerial.Instance!.ChangedCoinGem += (_, _) => seen ??= _gems.Value + "|" + SaveSerial.Instance.GetGem();
        Assert.True(CoinManager.Instance!.RemoveGemandSave(4));
        Assert.Equal("6|6", seen);
        Assert.Equal("6", _gems.Value);
    }
}

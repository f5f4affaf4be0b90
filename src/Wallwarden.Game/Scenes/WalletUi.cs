using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// The pieces of a scene's top bar that every scene with a wallet shares: the wallet readout
/// (coins, gems, coins a minute and the bank's minute bar), the music and sound switches, and
/// the not-enough message the wallet opens when a price cannot be paid.
/// </summary>
public static class WalletUi
{
    /// <summary>Size of the wallet readout.</summary>
    public const float WalletWidth = 204;
    public const float WalletHeight = 44;

    /// <summary>The music and sound switches, top right.</summary>
    public static readonly RectF MusicRect = new(568, 6, 30, 30);
    public static readonly RectF SoundRect = new(604, 6, 30, 30);

    /// <summary>The short answer line, low in the middle: under the screens' contents and clear of their titles.</summary>
    public static readonly RectF ToastRect = new(170, 314, 300, 22);

    /// <summary>Sort order of the messages canvas: over every screen, under the loading overlay.</summary>
    public const int MessageOrder = 100;

    /// <summary>The wallet readout with its top-left at <paramref name="at"/>.</summary>
    public static CoinManager BuildWallet(Component parent, System.Numerics.Vector2 at)
    {
        var panel = Ui.Panel(parent, new RectF(at.X, at.Y, WalletWidth, WalletHeight));
        panel.GameObject.Name = "Wallet";
        var wallet = panel.GameObject.AddComponent<CoinManager>();

        Ui.Image(panel, new RectF(8, 8, 16, 16), Icons.Coin);
        wallet.coinTxt = Ui.Text(panel, new RectF(26, 9, 64, 14), "", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Image(panel, new RectF(92, 8, 16, 16), Icons.Gem);
        wallet.gemTxt = Ui.Text(panel, new RectF(110, 9, 44, 14), "", 2, Palette.Ice, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Image(panel, new RectF(154, 8, 16, 16), Icons.CoinsPerMinute);
        wallet.coinperminTxt = Ui.Text(panel, new RectF(171, 9, 30, 14), "", 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);

        Ui.Image(panel, new RectF(8, 27, 12, 12), Icons.CoinSmall);
        var bar = Ui.ProgressBar(panel, new RectF(24, 29, WalletWidth - 32, 8), 0, Palette.Gold);
        bar.MinValue = 0;
        bar.MaxValue = 600;
        wallet.slider = bar;
        return wallet;
    }

    /// <summary>The music and sound switches on <paramref name="canvas"/>.</summary>
    public static void BuildSwitches(Canvas canvas)
    {
        Switch(canvas, MusicRect, music: true, Icons.MusicOn, Icons.MusicOff);
        Switch(canvas, SoundRect, music: false, Icons.SoundOn, Icons.SoundOff);
    }

    private static void Switch(Canvas canvas, RectF rect, bool music, Sprite on, Sprite off)
    {
        var button = Ui.Button(canvas, rect, "");
        button.GameObject.Name = music ? "Music Switch" : "Sound Switch";
        var icon = Ui.Image(button, new RectF((rect.Width - 16) / 2, (rect.Height - 16) / 2 - 1, 16, 16), on);
        var sw = button.GameObject.AddComponent<AudioSwitch>();
        sw.music = music;
        sw.button = button;
        sw.icon = icon;
        sw.onSprite = on;
        sw.offSprite = off;
    }

    /// <summary>The not-enough message on a canvas of its own over every screen; returns its panel.</summary>
    /// <param name="openCoinShop">What its button does for missing coins where the scene has a shop; null: it only closes.</param>
    public static GameObject BuildNotEnough(Action? openCoinShop = null)
    {
        var canvas = Ui.Canvas("Messages", MessageOrder);
        // The message lives on the canvas, which stays active, so it is awake while its panel is hidden.
        var ne = canvas.GameObject.AddComponent<NotEnough>();
        ne.OpenCoinShop = openCoinShop;
        var panel = Ui.Panel(canvas, new RectF(200, 130, 240, 96));
        panel.GameObject.Name = "Not Enough";
        ne.panel = panel.GameObject;
        ne.text = Ui.Text(panel, new RectF(0, 22, 240, 14), "", 2, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
        ne.button = Ui.Button(panel, new RectF(80, 58, 80, 22), "OK");
        panel.GameObject.SetActive(false);

        var toast = canvas.GameObject.AddComponent<Toast>();
        var line = Ui.Panel(canvas, ToastRect);
        line.GameObject.Name = "Toast";
        line.RaycastTarget = false;
        toast.panel = line.GameObject;
        toast.text = Ui.Text(line, new RectF(0, 0, ToastRect.Width, ToastRect.Height - 1), "", 1, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);
        line.GameObject.SetActive(false);
        return panel.GameObject;
    }
}

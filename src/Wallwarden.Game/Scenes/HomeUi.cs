using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>The home scene's interface: wallet, sound switches, title and the not-enough message.</summary>
public static class HomeUi
{
    /// <summary>Builds the home interface; returns its canvas and the menu group shown between battles.</summary>
    public static (Canvas Canvas, UIGroup Menu) Build()
    {
        var canvas = Ui.Canvas("Home UI");
        BuildWallet(canvas);
        BuildSwitches(canvas);
        var menu = Ui.Group(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Menu");
        BuildTitle(menu);
        BuildNotEnough(Ui.Canvas("Messages", 100));
        return (canvas, menu);
    }

    /// <summary>The wallet sits right of the wall, whose crown and archers reach the top of the view.</summary>
    public static readonly RectF WalletRect = new(82, 6, 204, 44);

    private static void BuildWallet(Canvas canvas)
    {
        var panel = Ui.Panel(canvas, WalletRect);
        panel.GameObject.Name = "Wallet";
        var wallet = panel.GameObject.AddComponent<CoinManager>();

        Ui.Image(panel, new RectF(8, 8, 16, 16), Icons.Coin);
        wallet.coinTxt = Ui.Text(panel, new RectF(26, 9, 64, 14), "", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Image(panel, new RectF(92, 8, 16, 16), Icons.Gem);
        wallet.gemTxt = Ui.Text(panel, new RectF(110, 9, 44, 14), "", 2, Palette.Ice, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Image(panel, new RectF(154, 8, 16, 16), Icons.CoinsPerMinute);
        wallet.coinperminTxt = Ui.Text(panel, new RectF(171, 9, 30, 14), "", 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);

        Ui.Image(panel, new RectF(8, 27, 12, 12), Icons.CoinSmall);
        var bar = Ui.ProgressBar(panel, new RectF(24, 29, WalletRect.Width - 32, 8), 0, Palette.Gold);
        bar.MinValue = 0;
        bar.MaxValue = 600;
        wallet.slider = bar;
    }

    private static void BuildSwitches(Canvas canvas)
    {
        Switch(canvas, new RectF(568, 6, 30, 30), music: true, Icons.MusicOn, Icons.MusicOff);
        Switch(canvas, new RectF(604, 6, 30, 30), music: false, Icons.SoundOn, Icons.SoundOff);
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

    private static void BuildTitle(UIGroup canvas)
    {
        var logo = Logo.Title;
        Ui.Image(canvas, new RectF((Canvas.Width - logo.Width) / 2f, 78, logo.Width, logo.Height), logo);
        Ui.Text(canvas, new RectF(0, 118, Canvas.Width, 10), "HOLD THE WALL  •  BREAK THE WAVES", 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Outline);
    }

    private static void BuildNotEnough(Canvas canvas)
    {
        // The message lives on the canvas, which stays active, so it is awake while its panel is hidden.
        var ne = canvas.GameObject.AddComponent<NotEnough>();
        var panel = Ui.Panel(canvas, new RectF(200, 130, 240, 96));
        panel.GameObject.Name = "Not Enough";
        ne.panel = panel.GameObject;
        ne.text = Ui.Text(panel, new RectF(0, 22, 240, 14), "", 2, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
        ne.button = Ui.Button(panel, new RectF(80, 58, 80, 22), "OK");
        panel.GameObject.SetActive(false);
    }
}

using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Bank;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// The trusted clock, the bank, and the bank panel with the top-bar button that opens it. The
/// clock and the bank survive loads (a later scene's copies go); the panel belongs to the scene
/// and starts closed.
/// </summary>
public sealed class BankSetup
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>The bank button in the top bar: in the gap left of the settings button.</summary>
    public static readonly RectF ButtonRect = new(496, 6, 30, 30);

    /// <summary>The bank panel, centred on the 640x360 canvas.</summary>
    public static readonly RectF PanelRect = new(180, 70, 280, 200);

    /// <summary>Sort order of the bank panel's canvas: over the skill screen, under the not-enough message.</summary>
    public const int SortOrder = 55;

    /// <summary>Capacity settings of the bank (halved capacity at level 0, and what each level adds).</summary>
    public const int InitMoney = 1000;
    public const float IncMoney = 500f;

    private BankSetup(WorldTime clock, BankManager bank, BankGUI gui, GameObject panel, Button open, Button close, Text perMinute)
    {
        Clock = clock;
        Bank = bank;
        Gui = gui;
        Panel = panel;
        OpenButton = open;
        CloseButton = close;
        PerMinuteTxt = perMinute;
    }

    public WorldTime Clock { get; }

    public BankManager Bank { get; }

    public BankGUI Gui { get; }

    /// <summary>The panel's root: active while the bank panel is open.</summary>
    public GameObject Panel { get; }

    /// <summary>The top-bar button (the panel's <c>Panelbutton</c>).</summary>
    public Button OpenButton { get; }

    public Button CloseButton { get; }

    /// <summary>"+{0}" coins per minute, read when the panel opens.</summary>
    public Text PerMinuteTxt { get; }

    public bool IsOpen => Panel.ActiveSelf;

    public void Open()
    {
        Panel.SetActive(true);
        PerMinuteTxt.Value = "+" + (BankManager.Instance?.GetCoinPerMin() ?? 0);
        Gui.init();
    }

    public void Close() => Panel.SetActive(false);

    /// <summary>Builds the clock and the bank (objects of their own), the bank button on <paramref name="canvas"/> and the closed panel on a canvas of its own.</summary>
    public static BankSetup Build(Canvas canvas)
    {
        var clock = new GameObject("World Time").AddComponent<WorldTime>();
        clock.client = HttpWorldTimeClient.FromSettings(GameSettings.Current);
        var bankGo = new GameObject("Bank");
        var bank = bankGo.AddComponent<BankManager>();
        bank.initMoney = InitMoney;
        bank.incMoney = IncMoney;
        bankGo.AddComponent<NotificationDelivery>();

        var open = Ui.Button(canvas, ButtonRect, "");
        open.GameObject.Name = "Bank Button";
        Ui.Image(open, new RectF(7, 6, 16, 16), Icons.Bank);
        var animator = open.GameObject.AddComponent<Animator>();

        var screenCanvas = Ui.Canvas("Bank Screen", SortOrder);
        var gui = screenCanvas.GameObject.AddComponent<BankGUI>();
        gui.Panelbutton = open;
        gui.btnAnimator = animator;

        var root = Ui.Group(screenCanvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Bank Panel");
        // The veil takes every tap, so nothing behind the open panel reacts.
        Ui.Image(root, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f)).RaycastTarget = true;
        var panel = Ui.Panel(root, PanelRect);
        gui.panel = root.GameObject;

        Ui.Image(panel, new RectF(12, 9, 16, 16), Icons.Bank);
        Ui.Text(panel, new RectF(32, 10, 140, 14), "BANK", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        var close = Ui.Button(panel, new RectF(PanelRect.Width - 30, 6, 22, 22), "");
        close.GameObject.Name = "Close Bank";
        Ui.Image(close, new RectF(4, 3, 14, 14), Icons.Close);

        Ui.Image(panel, new RectF(12, 34, 16, 16), Icons.CoinsPerMinute);
        var perMinute = Ui.Text(panel, new RectF(32, 35, 80, 14), "+0", 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        Ui.Text(panel, new RectF(32, 47, 80, 10), "PER MINUTE", 1, Palette.Ash);
        gui.capasityTxt = Ui.Text(panel, new RectF(140, 34, 128, 24), "", 1, Palette.Cream, TextAlign.TopRight, TextEffect.Shadow);

        var inset = Ui.Panel(panel, new RectF(12, 64, PanelRect.Width - 24, 124), UiSkin.Current.Inset);
        var con = Ui.Group(inset, new RectF(0, 0, PanelRect.Width - 24, 124), "Bank Money");
        Ui.Image(con, new RectF(70, 14, 16, 16), Icons.Coin);
        gui.coinTxt = Ui.Text(con, new RectF(90, 14, 120, 16), "", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        gui.button = Ui.Button(con, new RectF(20, 50, 216, 24), "COLLECT");
        gui.button.GameObject.Name = "Collect";
        gui.adButton = Ui.Button(con, new RectF(20, 84, 216, 24), "COLLECT +10% (AD)", style: UiSkin.Current.ButtonAccent);
        gui.adButton.GameObject.Name = "Collect With Ad";
        gui.con = con.GameObject;

        var nocon = Ui.Group(inset, new RectF(0, 0, PanelRect.Width - 24, 124), "Bank Empty");
        Ui.Text(nocon, new RectF(0, 40, PanelRect.Width - 24, 44), "THE BANK IS EMPTY\n\nCOLONIES FILL IT WHILE YOU ARE AWAY", 1, Palette.Ash, TextAlign.TopCenter);
        gui.nocon = nocon.GameObject;

        var setup = new BankSetup(clock, bank, gui, root.GameObject, open, close, perMinute);
        open.OnClick += setup.Open;
        close.OnClick += setup.Close;
        root.GameObject.SetActive(false);
        return setup;
    }
}

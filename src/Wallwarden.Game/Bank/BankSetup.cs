using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Bank;

/// <summary>
/// The trusted clock, the bank, and the bank panel with the top-bar button that opens it. The
/// clock and the bank survive loads (a later scene's copies go); the panel belongs to the scene
/// and starts closed. Opening it over the map locks the map's panning.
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

    /// <summary>How often the button's chest hops while the bank can still be collected this run, in seconds.</summary>
    public const float HopSeconds = 1.6f;

    /// <summary>Where the chest sits on the button, and how high it hops.</summary>
    private static readonly RectF s_chestRest = new(7, 6, 16, 16);
    private const float HopPixels = 2f;

    public const string IdleState = "Idle";
    public const string AvailableState = "Available";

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

    /// <summary>The clock and bank objects this build made (copies that go when older ones live).</summary>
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
        // On the map the panel's own lock holds the camera while it is shown.
        Panel.SetActive(true);
        PerMinuteTxt.Value = "+" + (BankManager.Instance?.GetCoinPerMin() ?? 0);
        Gui.init();
    }

    public void Close() => Panel.SetActive(false);

    /// <summary>Builds the clock and the bank (objects of their own), the bank button on <paramref name="parent"/> (a top bar) and the closed panel on a canvas of its own.</summary>
    /// <param name="buttonRect">Where the button sits in the bar (default <see cref="ButtonRect"/>).</param>
    public static BankSetup Build(Component parent, RectF? buttonRect = null)
    {
        // A later scene's copy goes as it wakes: only the first clock gets a client to ask.
        var first = !WorldTime.Instance;
        var clock = new GameObject("World Time").AddComponent<WorldTime>();
        if (first) clock.client = HttpWorldTimeClient.FromSettings(GameSettings.Current);
        var bankGo = new GameObject("Bank");
        var bank = bankGo.AddComponent<BankManager>();
        bank.initMoney = InitMoney;
        bank.incMoney = IncMoney;
        bankGo.AddComponent<NotificationDelivery>();

        var open = Ui.Button(parent, buttonRect ?? ButtonRect, "");
        open.GameObject.Name = "Bank Button";
        var chest = Ui.Image(open, s_chestRest, Icons.Bank);
        var animator = open.GameObject.AddComponent<Animator>();
        // Interface time: the chest hops on while the game is paused.
        animator.UpdateMode = AnimatorUpdateMode.Unscaled;
        animator.Controller = ButtonController(chest);

        var screenCanvas = Ui.Canvas("Bank Screen", SortOrder);
        var gui = screenCanvas.GameObject.AddComponent<BankGUI>();
        gui.Panelbutton = open;
        gui.btnAnimator = animator;
        // Coins waiting (a full bank after a long time away) mark the button, so a player sees them from the menu.
        var badge = Ui.Image(open, new RectF(20, -3, 12, 12), null, Palette.Coral);
        badge.GameObject.Name = "Bank Badge";
        Ui.Text(badge, new RectF(0, 0, 12, 11), "!", 1, Palette.Cream, TextAlign.MiddleCenter, TextEffect.Shadow);
        badge.GameObject.SetActive(false);
        gui.badge = badge.GameObject;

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
        // Left-aligned: the label's own spaces (after the title, before the number) stay where they are.
        gui.capasityTxt = Ui.Text(panel, new RectF(176, 35, 94, 24), "", 1, Palette.Cream, TextAlign.TopLeft, TextEffect.Shadow);

        var inset = Ui.Panel(panel, new RectF(12, 64, PanelRect.Width - 24, 124), UiSkin.Current.Inset);
        var con = Ui.Group(inset, new RectF(0, 0, PanelRect.Width - 24, 124), "Bank Money");
        Ui.Text(con, new RectF(0, 8, PanelRect.Width - 24, 10), "WAITING FOR YOU", 1, Palette.Ash, TextAlign.TopCenter);
        Ui.Image(con, new RectF(70, 22, 16, 16), Icons.Coin);
        gui.coinTxt = Ui.Text(con, new RectF(90, 22, 120, 16), "", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
        gui.button = Ui.Button(con, new RectF(20, 52, 216, 24), "COLLECT");
        gui.button.GameObject.Name = "Collect";
        gui.adButton = Ui.Button(con, new RectF(20, 86, 216, 24), "COLLECT +10% (AD)", style: UiSkin.Current.ButtonAccent);
        gui.adButton.GameObject.Name = "Collect With Ad";
        gui.con = con.GameObject;

        var nocon = Ui.Group(inset, new RectF(0, 0, PanelRect.Width - 24, 124), "Bank Empty");
        Ui.Image(nocon, new RectF((PanelRect.Width - 24 - 16) / 2f, 26, 16, 16), Icons.Bank, Palette.Ash);
        Ui.Text(nocon, new RectF(0, 54, PanelRect.Width - 24, 44), "THE BANK IS EMPTY\n\nCOLONIES FILL IT WHILE YOU ARE AWAY", 1, Palette.Ash, TextAlign.TopCenter);
        gui.nocon = nocon.GameObject;

        var setup = new BankSetup(clock, bank, gui, root.GameObject, open, close, perMinute);
        open.OnClick += setup.Open;
        close.OnClick += setup.Close;
        root.GameObject.SetActive(false);
        return setup;
    }

    /// <summary>The button's "isAvailable" states: the chest hops now and then while the bank can be collected, and rests after.</summary>
    private static AnimatorController ButtonController(Image chest)
    {
        var c = new AnimatorController("Bank Button");
        c.AddState(IdleState, new AnimationClip(IdleState, 1f, loop: true) { Sampler = (_, _) => chest.Rect = s_chestRest });
        c.AddState(AvailableState, new AnimationClip(AvailableState, HopSeconds, loop: true) { Sampler = (_, t) => chest.Rect = Hop(t) });
        c.AddTransition(IdleState, AvailableState).WhenBool(BankGUI.AvailableParameter, true);
        c.AddTransition(AvailableState, IdleState).WhenBool(BankGUI.AvailableParameter, false);
        return c;
    }

    // A short hop in the first fifth of each pass, whole pixels only.
    private static RectF Hop(float t)
    {
        var up = t < 0.2f ? MathF.Round(MathF.Sin(t / 0.2f * MathF.PI) * HopPixels) : 0f;
        return s_chestRest with { Y = s_chestRest.Y - up };
    }
}

using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>
/// The shop: a coin tab (gems exchanged for coins, and an ad that pays coins) and a hero tab
/// (heroes bought with gems), in one scroll view. The shop starts closed.
/// </summary>
public sealed class ShopScreen
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>Sort order of the shop's canvas: over the upgrade screen, whose hero rows open it, below the not-enough message.</summary>
    public const int SortOrder = 55;

    /// <summary>The shop panel, centred on the 640x360 canvas.</summary>
    public static readonly RectF PanelRect = new(100, 26, 440, 308);

    /// <summary>The tab the shop shows on its first opening.</summary>
    public const Selection.Types FirstTab = Selection.Types.coin;

    /// <summary>Coins the ad offer's card promises; the rewarded-ad flow pays them.</summary>
    public const int AdCoins = 500;

    /// <summary>What the ad offer's button says in place of a price.</summary>
    public const string AdPriceText = "WATCH";

    private static readonly RectF s_view = new(12, 62, 416, 234);

    private ShopScreen(Selection selection, GameObject panel, Button close)
    {
        Selection = selection;
        Panel = panel;
        CloseButton = close;
    }

    public Selection Selection { get; }

    /// <summary>The shop's root: active while the shop is open.</summary>
    public GameObject Panel { get; }

    public Button CloseButton { get; }

    public SelectionBtn CoinTab { get; private set; } = null!;

    public SelectionBtn HeroTab { get; private set; } = null!;

    /// <summary>The coin offers in <see cref="BuyCoin.btnType"/> order: the ad, then the three gem exchanges.</summary>
    public IReadOnlyList<BuyCoin> CoinOffers { get; private set; } = [];

    /// <summary>The ad offer's button. Its click belongs to the rewarded-ad component added to its object.</summary>
    public Button AdButton => CoinOffers[0].button!;

    /// <summary>One per hero, in <see cref="HeroTypes"/> order.</summary>
    public IReadOnlyList<BuyWithGemButton> HeroOffers { get; private set; } = [];

    public bool IsOpen => Panel.ActiveSelf;

    /// <summary>Shows the shop at a tab.</summary>
    public void Open(Selection.Types tab) => Selection.Open(tab);

    public void Close() => Panel.SetActive(false);

    /// <summary>
    /// Builds the closed shop on <paramref name="canvas"/>, which should be a canvas of its own at
    /// <see cref="SortOrder"/>: <c>ShopScreen.Build(Ui.Canvas("Shop", ShopScreen.SortOrder))</c>.
    /// From then on the not-enough-coins message opens this shop at its coin tab.
    /// </summary>
    public static ShopScreen Build(Canvas canvas)
    {
        World.Current.BeginBuild();
        try
        {
            var root = Ui.Group(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Shop Panel");
            // The veil takes every tap, so nothing behind the open shop reacts.
            Ui.Image(root, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f)).RaycastTarget = true;
            var panel = Ui.Panel(root, PanelRect);
            Ui.Image(panel, new RectF(12, 9, 16, 16), Icons.Shop);
            Ui.Text(panel, new RectF(32, 10, 120, 14), "SHOP", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
            var close = Ui.Button(panel, new RectF(PanelRect.Width - 28, 6, 22, 22), "");
            close.GameObject.Name = "Close Shop";
            // The shop covers the wallet: what is in hand shows on its title bar.
            BalanceLabel.Build(panel, PanelRect.Width - 40, 9);
            Ui.Image(close, new RectF(4, 3, 14, 14), Icons.Close);

            var inset = Ui.Panel(panel, s_view with { X = s_view.X - 2, Y = s_view.Y - 2, Width = s_view.Width + 4, Height = s_view.Height + 4 }, UiSkin.Current.Inset);
            var view = Ui.ScrollView(inset, new RectF(2, 2, s_view.Width, s_view.Height), s_view.Height);
            view.GameObject.Name = "Shop View";

            var selection = canvas.GameObject.AddComponent<Selection>();
            selection.scrollRect = view;
            selection.shopPanel = root.GameObject;
            var shop = new ShopScreen(selection, root.GameObject, close);
            close.OnClick += shop.Close;

            var coins = ShopCards.Page(view, "Coin Tab");
            shop.CoinOffers = ShopCards.CoinOffers(coins);
            var heroes = ShopCards.Page(view, "Hero Tab");
            shop.HeroOffers = ShopCards.HeroOffers(heroes);
            shop.CoinTab = Tab(panel, selection, 0, "COINS", Icons.CoinSmall, coins, Selection.Types.coin);
            shop.HeroTab = Tab(panel, selection, 1, "HEROES", Icons.GemSmall, heroes, Selection.Types.heroes);
            selection.selectionBtn = FirstTab == Selection.Types.coin ? shop.CoinTab : shop.HeroTab;
            root.GameObject.SetActive(false);
            return shop;
        }
        finally
        {
            World.Current.EndBuild();
        }
    }

    private static SelectionBtn Tab(Panel panel, Selection selection, int index, string label, Sprite icon, UIGroup page, Selection.Types type)
    {
        const float w = 104f, h = 24f;
        var button = Ui.Button(panel, new RectF(12 + index * (w + 6), 32, w, h), "");
        button.GameObject.Name = label + " Tab";
        Ui.Image(button, new RectF(10, 5, 12, 12), icon);
        button.Label = Ui.Text(button, new RectF(26, -1, w - 30, h), label, 1, Palette.Cream, TextAlign.MiddleLeft, TextEffect.Shadow);
        var tab = button.GameObject.AddComponent<SelectionBtn>();
        tab.button = button;
        tab.selection = selection;
        tab.panel = page;
        tab.glow = Glow(button, w, h);
        tab.glow.SetActive(false);
        page.GameObject.SetActive(false);
        selection.selectionBtns[(int)type] = tab;
        return tab;
    }

    // A two-pixel gold frame around the selected tab.
    private static GameObject Glow(Component parent, float w, float h)
    {
        var glow = Ui.Group(parent, new RectF(0, 0, w, h), "Glow");
        Ui.Image(glow, new RectF(0, 0, w, 2), null, Palette.Gold);
        Ui.Image(glow, new RectF(0, h - 2, w, 2), null, Palette.Gold);
        Ui.Image(glow, new RectF(0, 2, 2, h - 4), null, Palette.Gold);
        Ui.Image(glow, new RectF(w - 2, 2, 2, h - 4), null, Palette.Gold);
        return glow.GameObject;
    }
}

using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>
/// The upgrade screen: the buildings (wall, archers, bank, army size), the five troop types and
/// the four heroes, each row with its values, the growth per level and the next price.
/// The screen starts closed.
/// </summary>
public sealed class UpgradeScreen
{
    // ---- Scene values (canvas pixels) ----

    /// <summary>Sort order of the screen's canvas: above the home interface, below the shop and the not-enough message.</summary>
    public const int SortOrder = 50;

    /// <summary>The panel, nearly the whole 640x360 canvas: three columns of rows.</summary>
    public static readonly RectF PanelRect = new(12, 12, 616, 336);

    private const float ColumnWidth = 192f;
    private const float ColumnStep = 204f;
    private const float RowTop = 46f;
    private const float RowStep = 56f;
    private const float RowHeight = 52f;

    // Buildings in BtnType order: name, what one step gives, picture.
    private static readonly (string Name, string Gives)[] s_buildings =
    [
        ("WALL", "TOUGHER WALL"),
        ("ARCHERS", "MORE ARCHERS"),
        ("BANK", "BIGGER VAULT"),
        ("ARMY SIZE", "+5 TROOPS"),
    ];

    private static readonly string[] s_troops = ["SWORDSMAN", "ARCHER", "SPEARMAN", "WITCH", "GIANT"];

    private static readonly string[] s_heroes = ["WHITE GHOST", "BLUE GHOST", "WHITE REAPER", "BLUE REAPER"];

    private readonly List<UpdateButton> _buildings = [];
    private readonly List<UpdateCharacterButton> _troops = [];
    private readonly List<UpgradeHeroBtn> _heroes = [];

    private UpgradeScreen(GameObject panel, Button close)
    {
        Panel = panel;
        CloseButton = close;
    }

    /// <summary>The screen's root: active while the screen is open.</summary>
    public GameObject Panel { get; }

    public Button CloseButton { get; }

    /// <summary>One per building, in <see cref="BtnType"/> order.</summary>
    public IReadOnlyList<UpdateButton> Buildings => _buildings;

    /// <summary>One per troop type, in <see cref="CharacterType"/> order.</summary>
    public IReadOnlyList<UpdateCharacterButton> Troops => _troops;

    /// <summary>One per hero, in <see cref="HeroTypes"/> order.</summary>
    public IReadOnlyList<UpgradeHeroBtn> Heroes => _heroes;

    public bool IsOpen => Panel.ActiveSelf;

    public void Open()
    {
        Panel.SetActive(true);
        // Building rows refresh only after their own purchase; a tutorial's or a cloud load's change shows here.
        foreach (var b in _buildings) b.init();
    }

    public void Close() => Panel.SetActive(false);

    /// <summary>
    /// Builds the closed screen on <paramref name="canvas"/>, which should be a canvas of its own
    /// at <see cref="SortOrder"/>: <c>UpgradeScreen.Build(Ui.Canvas("Upgrades", UpgradeScreen.SortOrder))</c>.
    /// </summary>
    public static UpgradeScreen Build(Canvas canvas)
    {
        World.Current.BeginBuild();
        try
        {
            var root = Ui.Group(canvas, new RectF(0, 0, Canvas.Width, Canvas.Height), "Upgrade Panel");
            // The veil takes every tap, so nothing behind the open screen reacts.
            Ui.Image(root, new RectF(0, 0, Canvas.Width, Canvas.Height), null, Palette.Ink.WithAlpha(0.6f)).RaycastTarget = true;
            var panel = Ui.Panel(root, PanelRect);
            Ui.Image(panel, new RectF(12, 9, 16, 16), Icons.Trophy);
            Ui.Text(panel, new RectF(32, 10, 160, 14), "UPGRADES", 2, Palette.Gold, TextAlign.MiddleLeft, TextEffect.Shadow);
            var close = Ui.Button(panel, new RectF(PanelRect.Width - 28, 6, 22, 22), "");
            close.GameObject.Name = "Close Upgrades";
            // The screen covers the wallet: what is in hand shows on its title bar (the guide's next button takes the corner by the close).
            BalanceLabel.Build(panel, PanelRect.Width - 110, 9);
            Ui.Image(close, new RectF(4, 3, 14, 14), Icons.Close);

            var screen = new UpgradeScreen(root.GameObject, close);
            close.OnClick += screen.Close;
            string[] headers = ["BUILDINGS", "TROOPS", "HEROES"];
            for (var c = 0; c < headers.Length; c++)
                Ui.Text(panel, new RectF(8 + c * ColumnStep, 32, ColumnWidth, 10), headers[c], 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Shadow);
            for (var i = 0; i < s_buildings.Length; i++) screen._buildings.Add(UpgradeRows.Building(Row(panel, 0, i, s_buildings[i].Name), (BtnType)i, s_buildings[i].Gives));
            for (var i = 0; i < s_troops.Length; i++) screen._troops.Add(UpgradeRows.Troop(Row(panel, 1, i, s_troops[i]), (CharacterType)i));
            for (var i = 0; i < s_heroes.Length; i++) screen._heroes.Add(UpgradeRows.Hero(Row(panel, 2, i, s_heroes[i]), (HeroTypes)i));
            root.GameObject.SetActive(false);
            return screen;
        }
        finally
        {
            World.Current.EndBuild();
        }
    }

    private static Panel Row(Panel panel, int column, int index, string name)
    {
        var row = Ui.Panel(panel, new RectF(8 + column * ColumnStep, RowTop + index * RowStep, ColumnWidth, RowHeight), UiSkin.Current.Inset);
        row.GameObject.Name = name;
        Ui.Text(row, new RectF(44, 5, 140, 10), name, 1, Palette.Gold, TextAlign.TopLeft, TextEffect.Shadow);
        return row;
    }
}

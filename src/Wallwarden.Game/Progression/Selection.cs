using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>
/// The shop's tabs: one header selected at a time, its panel shown in the shop's scroll view.
/// Also opens the shop at a tab, for the hero buttons and the not-enough-coins message.
/// </summary>
public sealed class Selection : Component
{
    /// <summary>Tab identifiers; each value is the tab's index in <see cref="selectionBtns"/>.</summary>
    public enum Types
    {
        heroes = 2,
        coin = 4,
    }

    /// <summary>The tab selected now; the one set before the start opens first.</summary>
    public SelectionBtn? selectionBtn;

    /// <summary>The tab headers by <see cref="Types"/> value; the other slots stay empty.</summary>
    public SelectionBtn?[] selectionBtns = new SelectionBtn?[5];

    public ScrollView? scrollRect;

    /// <summary>The shop's root, shown by <see cref="Open"/>.</summary>
    public GameObject? shopPanel;

    private static readonly WorldLocal<Selection?> s_instance = new();

    /// <summary>The shop of the scene; null where there is none.</summary>
    public static Selection? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    protected override void Awake() => Instance = this;

    protected override IEnumerator? Start()
    {
        if (selectionBtn is not null) Set(selectionBtn);
        return null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Set(SelectionBtn btn)
    {
        selectionBtn?.Active(false);
        selectionBtn = btn;
        btn.Active(true);
    }

    /// <summary>Selects the tab of <paramref name="type"/>; a value naming no tab does nothing.</summary>
    public void SetPanel(Types type)
    {
        var i = (int)type;
        if (i < 0 || i >= selectionBtns.Length || selectionBtns[i] is not { } btn) return;
        Set(btn);
    }

    /// <summary>Shows the shop at a tab.</summary>
    public void Open(Types type)
    {
        shopPanel?.SetActive(true);
        SetPanel(type);
    }

    public void OpenCoin() => Open(Types.coin);

    public ScrollView? GetScrollRect() => scrollRect;
}

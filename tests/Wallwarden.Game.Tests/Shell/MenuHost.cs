using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Tests.Battle;

namespace Wallwarden.Game.Tests.Shell;

/// <summary>The real home battlefield with the menu screens built into it, as the home scene wires them.</summary>
internal sealed class MenuHost : IDisposable
{
    /// <param name="services">Game services for the run; offline when null.</param>
    /// <param name="stored">Sets preferences as a previous run left them, before anything starts.</param>
    public MenuHost(IGameServices? services = null, Action? stored = null)
    {
        Battle = new BattleHost(setUp: () =>
        {
            if (services is not null) GameServices.Current = services;
        }, alsoBuild: () => stored?.Invoke());
        (Manager, Settings, Banners) = MenuScreens.Current!.Value;
    }

    public BattleHost Battle { get; }

    public UIManager Manager { get; private set; } = null!;

    public SettingsScreen Settings { get; private set; } = null!;

    public Banners Banners { get; private set; } = null!;

    public BattleScreen Screen => EngineObject.FindObjectOfType<BattleScreen>()!;

    /// <summary>The banners showing now, by name, in build order.</summary>
    public string Showing()
    {
        UIElement[] all = [Banners.StartBanner, Banners.CountdownPanel, Banners.VictoryBanner, Banners.DefeatBanner, Banners.TenGemBanner];
        return string.Join(",", all.Where(b => b.GameObject.ActiveInHierarchy).Select(b => b.GameObject.Name));
    }

    /// <summary>Clicks through the real pointer path and lets the click land.</summary>
    public void Click(UIElement element)
    {
        Ui.Click(element);
        Battle.Step(2);
    }

    public void Dispose() => Battle.Dispose();
}

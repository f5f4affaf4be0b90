using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

/// <summary>The home battlefield with its mana bar (on the battle HUD).</summary>
internal sealed class ManaHudHost : IDisposable
{
    public ManaHudHost()
    {
        Pool = MPManager.instance!;
    }

    public BattleHost B { get; } = new();

    public MPManager Pool { get; }

    public Button LevelButton => Find<Button>("Mana Level");

    public CharacterSpwnBtn Troop(CharacterType type) => Find<CharacterSpwnBtn>($"{type} Button");

    /// <summary>Starts a battle and runs it for the given game seconds.</summary>
    public void Battle(float seconds = 0f)
    {
        B.Game.BattleBtnClick();
        B.Host.RunSeconds(seconds);
    }

    /// <summary>Fills the pool; the buttons see it on the next frame, as they would in play.</summary>
    public void Fill()
    {
        Pool.currentMP = Pool.maxMP;
        B.Step();
    }

    public void Click(UIElement element)
    {
        Ui.Click(element);
        B.Step(2);
    }

    public void Dispose() => B.Dispose();

    private static T Find<T>(string name) where T : Component
        => World.Current.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {name}.");
}

using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>A new player's first invasion, from the army panel on the map to the conquered colony back on the map.</summary>
public sealed class InvasionEndToEndTests : IDisposable
{
    private readonly ArmyHost _h = new(gameMap: true);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_new_player_raises_ten_troops_breaks_colony_one_and_finds_it_conquered_on_the_map()
    {
        var (coins, gems) = (_h.Store.GetCoin(), _h.Store.GetGem());
        _h.Open(1);
        _h.Click("Sword Add");
        _h.Click("Archer Add");
        _h.Click("Invade Button");
        Assert.Equal(coins - 10, _h.Store.GetCoin());
        Assert.True(_h.Host.StepUntil(static () => SceneManager.ActiveScene.BuildIndex == GameScenes.Invasion && InvadeManager.Instance, 240));
        _h.Step(2);

        var buttons = _h.Host.World.FindObjectsOfType<InvadeSpwnBtn>();
        Assert.Equal([CharacterType.Sword, CharacterType.Archer], buttons.Select(b => b.characterType));
        var ends = new List<bool>();
        GameManager.instance!.BattleEnd += (_, won) => ends.Add(won);
        for (var f = 0; f < 60 * 120 && ends.Count == 0; f++)
        {
            var ready = buttons.Find(b => b.button!.Interactable);
            if (ready is not null) Ui.Click(ready.button!);
            _h.Step();
        }
        Assert.Equal([true], ends);
        Assert.Equal("10/10", InvadeManager.Instance!.countTxt!.Value);

        var screen = _h.Host.World.FindObjectOfType<InvasionScreen>()!;
        Assert.True(screen.ShowingResult);
        Ui.Click(screen.mapButton!);
        Assert.True(_h.Host.StepUntil(static () => SceneManager.ActiveScene.BuildIndex == GameScenes.Map && TroopManager.Instance, 240));

        Assert.Equal(1, _h.Store.GetPointLevel(1));
        Assert.Equal(1, Helper.Deserialize<SaveData>(Prefs.GetString("save")).points[1]);
        // The army was the only price: the colony pays no coins or gems of its own.
        Assert.Equal((coins - 10, gems), (_h.Store.GetCoin(), _h.Store.GetGem()));
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
    }
}

/*
 * Plays one invasion from start to end on a single MapHost: a tap on colony 1, ten troops bought,
 * the battle, the result panel, then the map again. Scenes replace each other under the same host
 * and save, so the coins and gems read at the start are the base for the later price checks.
 * Managers, buttons and screens are looked up after each scene change, since those of the previous
 * scene no longer serve.
 */
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Bank;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>A new player's first invasion, from a tap on the map to the conquered colony back on the map.</summary>
public sealed class InvasionEndToEndTests : IDisposable
{
    private readonly MapHost _map;

    public InvasionEndToEndTests() => _map = new MapHost();

    public void Dispose() => _map.Dispose();

    [Fact]
    public void A_new_player_taps_colony_one_raises_ten_troops_breaks_it_and_finds_it_mining_on_the_map()
    {
        var (coins, gems) = (_map.Store.GetCoin(), _map.Store.GetGem());
        // With no colony held the bank earns nothing, so the rate of 2 checked at the end comes
        // from this conquest alone.
        Assert.Equal(0, BankManager.Instance!.GetCoinPerMin());
        _map.Pan(1);
        _map.Click(_map.Point(1).initFlag!.GetComponent<Image>()!);
        Assert.True(MapHost.Shown(_map.Army.countTxt));
        _map.Click(_map.Button("Sword Add"));
        _map.Click(_map.Button("Archer Add"));
        Assert.Equal("10/10", _map.Army.countTxt!.Value);
        _map.Click(_map.Button("Invade Button"));
        // Ten troops at a coin each are paid at the tap, while the loading screen is still up.
        Assert.Equal(coins - 10, _map.Store.GetCoin());
        Assert.True(LoadingScreen.Instance!.loadingScreen!.ActiveSelf);
        Assert.True(_map.Host.StepUntil(static () => SceneManager.ActiveScene.BuildIndex == SceneIndex.Invasion && InvadeManager.Instance, 240));
        _map.Step(2);

        var buttons = _map.Host.World.FindObjectsOfType<InvadeSpwnBtn>();
        Assert.Equal([CharacterType.Sword, CharacterType.Archer], buttons.Select(b => b.characterType));
        var ends = new List<bool>();
        GameManager.instance!.BattleEnd += (_, won) => ends.Add(won);
        // Presses at most one ready button a frame and stops at the first BattleEnd. The limit is
        // 7200 frames; a battle still running then leaves the list empty and fails the next
        // assert.
        for (var f = 0; f < 60 * 120 && ends.Count == 0; f++)
        {
            var ready = buttons.Find(b => b.button!.Interactable);
            if (ready is not null) Ui.Click(ready.button!);
            _map.Step();
        }
        Assert.Equal([true], ends);
        Assert.Equal("10/10", InvadeManager.Instance!.countTxt!.Value);

        var screen = _map.Host.World.FindObjectOfType<InvasionScreen>()!;
        Assert.True(screen.ShowingResult);
        // The panel takes no press in its first moment.
        _map.Click(screen.mapButton!);
        Assert.True(screen.ShowingResult);
        _map.Host.RunSeconds(BattleScreen.ResultGuard);
        _map.Click(screen.mapButton!);
        Assert.True(LoadingScreen.Instance!.loadingScreen!.ActiveSelf);
        Assert.True(_map.Host.StepUntil(static () => SceneManager.ActiveScene.BuildIndex == SceneIndex.Map && TroopManager.Instance, 240));
        _map.Step(2);

        Assert.Equal(1, _map.Store.GetPointLevel(1));
        // Reads the saved text as well as the live store, so a conquest held only in memory would
        // fail.
        Assert.Equal(1, Helper.Deserialize<SaveData>(Prefs.GetString("save")).points[1]);
        var point = _map.Point(1);
        Assert.Equal(PointManager.State.Finish, point.currentState);
        Assert.True(MapHost.Shown(point.house));
        // Colony 1 mines a coin a minute; the bank pays twice the mines.
        Assert.Equal(1, ColonyManager.GetMine(1));
        Assert.Equal(2, BankManager.Instance!.GetCoinPerMin());
        // The army was the only price: the colony pays no coins or gems of its own.
        Assert.Equal((coins - 10, gems), (_map.Store.GetCoin(), _map.Store.GetGem()));
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
    }
}

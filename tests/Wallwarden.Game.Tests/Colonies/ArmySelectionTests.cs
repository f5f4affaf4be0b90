/*
 * Drives the army panel of the map by clicking its named buttons, then reads back the panel's
 * texts, the coin store and the statics of `InvadeManager`. The panel has to be opened for a
 * colony first, since the colony number sets both the heading and the price of a troop. Adding and
 * removing change `troopList`, from which the cards, the count and the total follow. Invading then
 * either pays and hands that same list to the invasion scene, or refuses and leaves everything on
 * the map as it was.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Scenes;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>The army panel of the map, driven through its real buttons.</summary>
public sealed class ArmySelectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no army, purse or scene
    /// carries over from one to the next.
    /// </summary>
    private readonly ArmyHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The product is taken before the root and the fraction dropped: colony 10 at troop level 3
    /// gives the root of 30, about 5.48, so 5 coins.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 1, 2)]
    [InlineData(10, 3, 5)]
    [InlineData(100, 4, 20)]
    [InlineData(199, 1, 14)]
    public void A_troop_costs_the_truncated_root_of_colony_times_troop_level(int colony, int troopLevel, int price)
        => Assert.Equal(price, ArmyRules.TroopPrice(colony, troopLevel));

    [Fact]
    public void The_price_follows_the_troop_level_bought_at_home()
    {
        // Two levels on top of the starting one make level 3, so a spear costs the root of 10 × 3,
        // cut to 5, while the sword stays at level 1 and costs 3.
        _h.Store.AddCharacterLevel(CharacterType.Spear);
        _h.Store.AddCharacterLevel(CharacterType.Spear);
        _h.Open(10);
        Assert.Equal(5, _h.Army.GetCharacterCost(CharacterType.Spear));
        Assert.Equal(3, _h.Army.GetCharacterCost(CharacterType.Sword));
        Assert.Equal("LEVEL 3", World.Current.Find("Spear Row")!.GetComponent<TroopAddButton>()!.levelTxt!.Value);
    }

    [Fact]
    public void Troops_come_in_fives_up_to_the_army_size_and_a_removed_type_keeps_its_hidden_card()
    {
        _h.Open(1);
        Assert.Equal("INVADE COLONY 1", _h.Army.colonyTxt!.Value);
        Assert.Equal("0/10", _h.Army.countTxt!.Value);

        // At colony 1 a level-1 troop costs one coin, so count and cost read the same here.
        _h.Click("Sword Add");
        Assert.Equal(("5/10", "5"), (_h.Army.countTxt.Value, _h.Army.costTxt!.Value));
        var sword = _h.Card(CharacterType.Sword)!;
        Assert.Equal(("5", "5"), (sword.countTxt!.Value, sword.costTxt!.Value));

        _h.Click("Archer Add");
        Assert.Equal(("10/10", "10"), (_h.Army.countTxt.Value, _h.Army.costTxt.Value));
        // The army is already full at ten, so the whole five are refused and no card is made for
        // the type.
        _h.Click("Spear Add");
        Assert.Equal(("10/10", "10"), (_h.Army.countTxt.Value, _h.Army.costTxt.Value));
        Assert.Null(_h.Card(CharacterType.Spear));

        // Removing takes out all five at once. The key stays in `troopList` with a count of zero,
        // so readers of the list must cope with empty types.
        _h.Click("Sword Remove");
        Assert.Equal(("5/10", "5"), (_h.Army.countTxt.Value, _h.Army.costTxt.Value));
        Assert.False(sword.GameObject.ActiveSelf);
        Assert.Equal(0, _h.Army.troopList[CharacterType.Sword]);

        // The card comes back rather than a second one.
        _h.Click("Sword Add");
        Assert.Same(sword, _h.Card(CharacterType.Sword));
        Assert.True(sword.GameObject.ActiveSelf);
        // The search skips inactive objects, so the two are the sword and archer cards; the hidden
        // model is not counted.
        Assert.Equal(2, World.Current.FindObjectsOfType<TroopCard>().Count);
        // Cards are cloned beside their hidden model.
        Assert.Same(_h.Army.troopCard!.Transform.Parent, sword.Transform.Parent);
    }

    [Fact]
    public void A_card_without_its_builder_or_parent_refuses_to_clone()
    {
        var bare = new GameObject("Bare Card").AddComponent<TroopCard>();
        Assert.Throws<InvalidOperationException>(() => bare.Instatiate(CharacterType.Sword, null, 1));
        var model = _h.Army.troopCard!;
        // With the builder now set, the missing parent alone must be enough to make the clone
        // fail.
        bare.build = model.build;
        Assert.Throws<InvalidOperationException>(() => bare.Instatiate(CharacterType.Sword, null, 1));
        // The hidden model and the bare card make two, so neither failed call left a half-built
        // clone behind.
        Assert.Equal(2, World.Current.FindObjectsOfType<TroopCard>(includeInactive: true).Count);
    }

    [Fact]
    public void Removing_a_type_never_added_changes_nothing()
    {
        _h.Open(1);
        _h.Click("Sword Add");
        // Unlike a type that was added and then removed, one never added must not gain a zero
        // entry in the list.
        _h.Click("Witch Remove");
        Assert.Equal(("5/10", "5"), (_h.Army.countTxt!.Value, _h.Army.costTxt!.Value));
        Assert.Equal(5, _h.Army.currentTroop);
        Assert.False(_h.Army.troopList.ContainsKey(CharacterType.Witch));
    }

    [Fact]
    public void Closing_keeps_the_army_and_another_colony_only_reprices_it()
    {
        _h.Open(1);
        _h.Click("Sword Add");
        _h.Click("Sword Add");
        Assert.Equal("10", _h.Army.costTxt!.Value);
        _h.Click("Close Army");
        Assert.False(_h.Army.panel!.ActiveSelf);

        // The ten swords stay chosen, but the price goes from the root of 1 to the root of 4, so
        // the total doubles from 10 to 20.
        _h.Open(4);
        Assert.True(_h.Army.panel.ActiveSelf);
        Assert.Equal(("10/10", "20"), (_h.Army.countTxt!.Value, _h.Army.costTxt.Value));
        Assert.Equal(("10", "20"), (_h.Card(CharacterType.Sword)!.countTxt!.Value, _h.Card(CharacterType.Sword)!.costTxt!.Value));
        Assert.Equal("INVADE COLONY 4", _h.Army.colonyTxt!.Value);
    }

    [Fact]
    public void Too_few_coins_bring_the_message_and_the_army_stays_on_the_map()
    {
        // Adding the difference sets the purse to exactly 9, one coin short of ten troops at one
        // coin each.
        _h.Store.AddCoin(9 - _h.Store.GetCoin());
        _h.Open(1);
        _h.Click("Sword Add");
        _h.Click("Archer Add");
        _h.Click("Invade Button");
        // The steps leave time for a scene change to happen, so that still being on the map
        // afterwards means something.
        _h.Step(30);

        Assert.Equal("NOT ENOUGH COINS", _h.Message.text!.Value);
        Assert.True(_h.Message.panel!.ActiveSelf);
        Assert.Equal(9, _h.Store.GetCoin());
        Assert.Equal(SceneIndex.Map, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal("10/10", _h.Army.countTxt!.Value);
        Assert.True(_h.Army.panel!.ActiveSelf);
        Assert.Equal(0, InvadeManager.TroopCount);
    }

    [Fact]
    public void An_empty_army_goes_nowhere_costs_nothing_and_says_so()
    {
        _h.Open(1);
        var coins = _h.Store.GetCoin();
        // This refusal goes through the toast, not through the message panel used for missing
        // coins, which must stay hidden.
        _h.Click("Invade Button");
        Assert.Equal("ADD TROOPS TO YOUR ARMY FIRST", Game.State.Toast.Instance!.Showing);
        _h.Step(30);
        Assert.Equal(coins, _h.Store.GetCoin());
        Assert.Equal(SceneIndex.Map, SceneManager.ActiveScene.BuildIndex);
        Assert.False(_h.Message.panel!.ActiveSelf);
    }

    [Fact]
    public void Invading_pays_once_and_hands_the_same_army_to_the_invasion()
    {
        _h.Open(4);
        _h.Click("Sword Add");
        _h.Click("Gaint Add");
        var coins = _h.Store.GetCoin();
        var army = _h.Army.troopList;
        // Both calls come before any step, while the map is still up, so the second must be turned
        // away: ten troops at 2 coins are paid for once, 20 and not 40.
        _h.Army.Invade();
        _h.Army.Invade();
        Assert.Equal(coins - 20, _h.Store.GetCoin());
        // The dictionary itself is passed on rather than a copy, so a later change to it would
        // show on both sides.
        Assert.Same(army, InvadeManager.troopList);
        Assert.Equal((10, 4, 0), (InvadeManager.TroopCount, InvadeManager.level, InvadeManager.curTroopCount));
        Assert.True(_h.Host.StepUntil(static () => SceneManager.ActiveScene.BuildIndex == SceneIndex.Invasion, 120));
    }
}

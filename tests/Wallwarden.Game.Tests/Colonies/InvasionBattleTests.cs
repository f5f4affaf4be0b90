/*
 * Plays whole battles in the invasion scene, from sending out troops to the result panel. Each
 * test builds an `InvasionHost` from a colony number and an army, which set the defenders, the
 * wall, the season and the deploy buttons. Time then runs by steps or seconds while troops are
 * tapped out, units killed or the wall broken. `Ends` collects the outcome of each battle end,
 * true for a victory, so tests can also see that a battle ended once and not twice.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>The invasion scene, played through its deploy buttons, pause menu and result panel.</summary>
public sealed class InvasionBattleTests
{
    /// <summary>
    /// Five of each, so one tap per type empties it, and the whole army counts ten.
    /// </summary>
    private static readonly (CharacterType, int)[] s_swordsAndArchers = [(CharacterType.Sword, 5), (CharacterType.Archer, 5)];

    private static void KillAll(List<CustomizeCraracter> units)
    {
        // Works on a copy, so a unit that leaves the live list as it dies cannot break the loop.
        foreach (var u in units.ToArray()) u.GetHealth().Damage(1e6f);
    }

    [Fact]
    public void Only_the_army_s_types_get_a_deploy_button_and_a_tap_sends_five_then_rests()
    {
        using var h = new InvasionHost(1, s_swordsAndArchers);
        var sword = h.Deploy(CharacterType.Sword);
        var archer = h.Deploy(CharacterType.Archer);
        // Each button counts its own type, while the shared counter runs over the whole army.
        Assert.Equal(("0/5", "0/5", "0/10"), (sword.countText!.Value, archer.countText!.Value, h.Counter.Value));
        Assert.All([CharacterType.Spear, CharacterType.Witch, CharacterType.Gaint], t => Assert.False(h.Deploy(t).GameObject.ActiveSelf));
        Assert.True(sword.button!.Interactable);

        h.Tap(CharacterType.Sword);
        Assert.Equal(5, h.Spawn.characters.Count);
        Assert.All(h.Spawn.characters, u => Assert.Equal(CharacterType.Sword, u.GetPixelCharacter().GetCharacterType()));
        // At the player's own level: a level-1 swordsman has 31 + 7 hit points.
        Assert.All(h.Spawn.characters, u => Assert.Equal(38f, u.GetHealth().MaxHealthAmount));
        // One tap sends five, which is every sword there is but only half of the army.
        Assert.Equal(("5/5", "5/10"), (sword.countText.Value, h.Counter.Value));
        Assert.False(sword.button.Interactable);
        Assert.True(sword.waitImage!.FillAmount > 0.9f);

        // Looks just before and just after the end of the rest, a tenth of a second to either
        // side.
        h.Host.RunSeconds(InvasionScene.DeployCooldown - 0.1f);
        Assert.False(sword.button.Interactable);
        h.Host.RunSeconds(0.2f);
        Assert.Equal(0f, sword.waitImage.FillAmount);
        // Nothing of the type is left, so the button stays off after its rest.
        Assert.False(sword.button.Interactable);
        Assert.True(archer.button!.Interactable);

        // The keys are those of the troop buttons at home; a type not in the army takes none.
        Input.Feed.KeyTap(Key.D3);
        // A step between the taps lets each key be handled in a frame of its own.
        h.Step();
        Input.Feed.KeyTap(Key.D2);
        h.Step();
        // The total goes from five to ten through the archers alone, so the key of the absent type
        // sent nothing.
        Assert.Equal(("5/5", "10/10", 10), (archer.countText!.Value, h.Counter.Value, h.Spawn.characters.Count));
    }

    [Fact]
    public void The_battle_is_lost_only_once_every_troop_has_been_deployed_and_killed()
    {
        using var h = new InvasionHost(1, s_swordsAndArchers);
        h.Tap(CharacterType.Sword);
        KillAll(h.Spawn.characters);
        h.Step(10);
        // All units on the field are dead, but five archers have not been sent yet, so the battle
        // must go on.
        Assert.Empty(h.Ends);
        Assert.True(h.Game.GetIsStart());

        h.Tap(CharacterType.Archer);
        KillAll(h.Spawn.characters);
        h.Step(2);
        // Exactly one end is recorded, and it is a defeat.
        Assert.Equal([false], h.Ends);
        Assert.True(h.Screen.ShowingResult);
        Assert.Equal(("DEFEAT", "10/10"), (h.Screen.resultTitle!.Value, h.Screen.lostTxt!.Value));
        Assert.Equal(0, h.Store.GetPointLevel(1));
    }

    [Fact]
    public void Breaking_the_colony_wall_conquers_the_colony_for_good_and_pays_no_gems()
    {
        using var h = new InvasionHost(4, s_swordsAndArchers);
        var gems = h.Store.GetGem();
        h.ColonyWall.Damage(1e6f);
        h.Step(2);
        Assert.Equal([true], h.Ends);
        Assert.Equal(1, h.Store.GetPointLevel(4));
        // Reads the stored save back as text, which shows that the conquest was written out and
        // not only held in memory.
        Assert.Equal(1, Helper.Deserialize<SaveData>(Engine.Storage.Prefs.GetString("save")).points[4]);
        Assert.Equal(gems, h.Store.GetGem());
        Assert.Equal(("VICTORY!", "COLONY 4 IS YOURS"), (h.Screen.resultTitle!.Value, h.Screen.resultLine!.Value));
        // The colony wall must also change its top to the broken picture, not just report the end.
        Assert.Equal(WallArt.BrokenTop(1, true), World.Current.Find("Colony Wall")!.Transform.Find("Top")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite);

        // Troops held back stay home: no key sends them out behind the result.
        Input.Feed.KeyTap(Key.D1);
        h.Step(2);
        Assert.Empty(h.Spawn.characters);
    }

    [Fact]
    public void A_colony_already_held_gains_no_level_from_another_victory()
    {
        using var h = new InvasionHost(2, s_swordsAndArchers);
        // The level is raised after the scene has opened, so the victory must look at the store as
        // it stands when the wall falls, not at what was true at the start.
        h.Store.AddPointLevel(2);
        h.ColonyWall.Damage(1e6f);
        h.Step(2);
        Assert.Equal([true], h.Ends);
        Assert.Equal(1, h.Store.GetPointLevel(2));
    }

    [Fact]
    public void Retreating_from_the_pause_menu_loses_and_a_late_blow_on_the_wall_conquers_nothing()
    {
        using var h = new InvasionHost(1, s_swordsAndArchers);
        Ui.Click(World.Current.Find("Pause Button")!.GetComponent<Button>()!);
        h.Step(2);
        Assert.True(h.Screen.Paused);
        // Pausing stops scaled time, yet the pause menu must still take the click on retreat.
        Assert.Equal(0f, Time.TimeScale);

        Ui.Click(h.Screen.retreatButton!);
        h.Step(2);
        Assert.Equal([false], h.Ends);
        // The time scale is global, so leaving it at zero would freeze whatever runs next.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("DEFEAT", h.Screen.resultTitle!.Value);

        // The wall breaks after the battle was already decided; a second end here would turn a
        // defeat into a conquest.
        h.ColonyWall.Damage(1e6f);
        h.Step(2);
        Assert.Equal([false], h.Ends);
        Assert.Equal(0, h.Store.GetPointLevel(1));
    }

    [Fact]
    public void Colony_one_is_held_by_five_level_zero_defenders_who_all_come_out_after_one_second_and_pay_nothing()
    {
        using var h = new InvasionHost(1, s_swordsAndArchers);
        // An empty bar with a maximum of zero: this colony holds no reinforcements in reserve.
        Assert.Equal((0f, 0f), (h.Garrison.slider!.MaxValue, h.Garrison.slider.Value));
        h.Host.StepUntil(() => h.Spawn.enemies.Count > 0, 120);
        // Waiting stops at the first defender, so the clock shows when the garrison came out; the
        // ten steps after it let the rest appear.
        Assert.InRange(Time.TimeAsDouble, 1.0, 1.1);
        h.Step(10);
        Assert.Equal(
            [CharacterType.Sword, CharacterType.Sword, CharacterType.Archer, CharacterType.Archer, CharacterType.Archer],
            h.Spawn.enemies.Select(u => u.GetPixelCharacter().GetCharacterType()));
        // At level zero health is the type's initial value with nothing added per level.
        Assert.All(h.Spawn.enemies, u => Assert.Equal(SaveSerial.GetCharacterData(u.GetPixelCharacter().GetCharacterType()).initHealth, u.GetHealth().MaxHealthAmount));

        var (coins, exp) = (h.Store.GetCoin(), h.Store.GetExp());
        KillAll(h.Spawn.enemies);
        // Leaves time for the dead to be cleared from the list and for any reward to be paid,
        // which must not come.
        h.Host.RunSeconds(3);
        Assert.Empty(h.Spawn.enemies);
        Assert.Equal((coins, exp), (h.Store.GetCoin(), h.Store.GetExp()));
        // Killing every defender does not win; the wall is still standing.
        Assert.Empty(h.Ends);
    }

    [Fact]
    public void Colony_sixteen_sends_ten_at_once_at_level_eight_then_five_reinforcements_as_its_bar_runs_out()
    {
        using var h = new InvasionHost(16, s_swordsAndArchers);
        Assert.Equal((2.5f, 2.5f), (h.Garrison.slider!.MaxValue, h.Garrison.slider.Value));
        h.Host.RunSeconds(1.4f);
        // The first wave is out by 1.4 seconds, all ten together, before any reinforcement.
        Assert.Equal(10, h.Spawn.enemies.Count);
        var sword = h.Spawn.enemies[0];
        // A swordsman has 31 hit points and 7 more per level, so level 8 gives 87.
        Assert.Equal(31f + 8 * 7f, sword.GetHealth().MaxHealthAmount);

        // Allows up to twelve seconds of steps for the bar to run down and the five to march out.
        Assert.True(h.Host.StepUntil(() => h.Spawn.enemies.Count == 15, 60 * 12));
        h.Host.RunSeconds(4);
        // Four seconds later the number is unchanged and the bar is at zero, so no second group
        // follows.
        Assert.Equal(15, h.Spawn.enemies.Count);
        Assert.Equal(0f, h.Garrison.slider.Value);
        Assert.Equal(CharacterType.Gaint, h.Spawn.enemies[^1].GetPixelCharacter().GetCharacterType());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_reinforcement_marches_out_once_the_colony_has_fallen(bool shownAgain)
    {
        using var h = new InvasionHost(8, s_swordsAndArchers);
        if (shownAgain)
        {
            // Hidden, the garrison's routine stops; shown and set up again, it must still hear the battle end.
            var garrison = h.Garrison;
            garrison.GameObject.SetActive(false);
            garrison.GameObject.SetActive(true);
            garrison.init();
        }
        h.Host.RunSeconds(1.5f);
        // Only the first wave is out at this point, so a reinforcement could still be on its way
        // when the wall falls.
        Assert.Equal(5, h.Spawn.enemies.Count);
        h.ColonyWall.Damage(1e6f);
        // Ten seconds are long enough for a routine left running to show itself by adding a unit.
        h.Host.RunSeconds(10);
        Assert.Empty(h.Spawn.enemies);
    }

    [Fact]
    public void At_colony_eight_the_first_of_three_wall_courses_is_a_step_ahead_and_the_wall_holds_1800()
    {
        using var h = new InvasionHost(8, s_swordsAndArchers);
        var wall = World.Current.FindObjectOfType<WallManagerInvade>()!;
        Assert.Equal(3, wall.Transform.ChildCount);
        // The steps rise course by course, the first one leading: 3, 2 and 2.
        Assert.Equal([3, 2, 2], Enumerable.Range(0, 3).Select(wall.StepOf));
        // The pictures are indexed by step first and course second, so the courses must show
        // `[3][0]`, `[2][1]` and `[2][2]`.
        for (var i = 0; i < 3; i++)
            Assert.Same(wall.wallImages[i == 0 ? 3 : 2][i], wall.Transform.GetChild(i).GameObject.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(1800f, h.ColonyWall.GetHealthAmount());
        Assert.True(h.ColonyWall.isenemyWall);
    }

    [Fact]
    public void The_camp_brings_one_archer_of_level_one_whatever_the_archer_level()
    {
        using var h = new InvasionHost(1, s_swordsAndArchers);
        // Raises the player's archer level well past the start; the camp must not follow it.
        for (var i = 0; i < 6; i++) h.Store.AddArcherLevel();
        h.Step();
        var archers = World.Current.FindObjectOfType<ArcherManager>()!.archers;
        // All five archer places exist in the scene, but only the first is switched on.
        Assert.Equal([true, false, false, false, false], archers.Select(a => a.GameObject.ActiveSelf));
        Assert.Equal(1, archers[0].Level);
    }

    [Theory]
    [InlineData(4, "Summer Backdrop")]
    [InlineData(5, "Winter Backdrop")]
    [InlineData(12, "Summer Backdrop")]
    public void The_colony_number_picks_the_season(int colony, string backdrop)
    {
        using var h = new InvasionHost(colony, s_swordsAndArchers);
        Assert.NotNull(World.Current.Find(backdrop));
        // The name not expected is picked by its first letter, to show that just one of the two
        // backdrops is built.
        Assert.Null(World.Current.Find(backdrop.StartsWith('S') ? "Winter Backdrop" : "Summer Backdrop"));
    }

    [Fact]
    public void Opened_without_an_army_the_scene_brings_a_default_one_that_marches_out_by_itself()
    {
        using var h = new InvasionHost(0);
        // With no army given, the scene falls back to colony 1 and to fifteen troops, ten swords
        // and five archers.
        Assert.Equal(("0/15", 1), (h.Counter.Value, InvadeManager.level));
        Assert.Equal(("0/10", "0/5"), (h.Deploy(CharacterType.Sword).countText!.Value, h.Deploy(CharacterType.Archer).countText!.Value));
        // No button is tapped here: the default army must send itself out within twenty seconds of
        // steps, the swords taking more than one group of five.
        Assert.True(h.Host.StepUntil(() => h.Counter.Value == "15/15", 60 * 20));
        Assert.Equal(("10/10", "5/5"), (h.Deploy(CharacterType.Sword).countText!.Value, h.Deploy(CharacterType.Archer).countText!.Value));
    }
}

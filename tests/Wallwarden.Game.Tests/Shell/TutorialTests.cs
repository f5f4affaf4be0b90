using Wallwarden.Engine.Core;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Tests.Battle;

namespace Wallwarden.Game.Tests.Shell;

/// <summary>The first-battle guide, played as a new player through its real buttons.</summary>
public sealed class TutorialTests
{
    // Found also while its overlay is switched off during the battle.
    private static Tutorial Guide => World.Current.FindObjectsOfType<Tutorial>(includeInactive: true)[0];

    private static GameObject? Find(string name) => World.Current.Find(name);

    private static void Click(BattleHost b, Button button)
    {
        Ui.Click(button);
        b.Step(2);
    }

    private static void Next(BattleHost b) => Click(b, Guide.button!);

    private static bool GuideShown => Guide.panel!.GameObject.ActiveInHierarchy && Guide.arrow!.GameObject.ActiveInHierarchy;

    /// <summary>Steps until the guide pauses the game; the mana at that moment.</summary>
    private static float UntilPaused(BattleHost b)
    {
        Assert.True(b.Host.StepUntil(static () => Time.TimeScale == 0f, 60 * 60));
        return MPManager.instance!.currentMP;
    }

    [Fact]
    public void A_new_player_is_guided_through_the_first_battle_the_upgrades_and_a_skill()
    {
        using var b = new BattleHost(tutorial: true);
        Assert.NotNull(Find("Tutorial Prompt"));
        Assert.False(GuideShown);
        Click(b, Find("Tutorial Start")!.GetComponent<Button>()!);
        Assert.Null(Find("Tutorial Prompt"));
        Assert.Equal((0, Tutorial.State.battle), (Tutorial.Progress, Guide.curState));
        Assert.True(GuideShown);

        Next(b);
        Assert.True(b.Game.GetIsStart());
        Assert.False(GuideShown);
        Assert.InRange(UntilPaused(b), 50f, 51f);
        Assert.True(GuideShown);
        Assert.Equal(Tutorial.State.spawn, Guide.curState);

        Next(b);
        Assert.Single(b.Spawn.characters);
        Assert.Equal(1f, Time.TimeScale);
        Assert.InRange(UntilPaused(b), 40f, 41f);
        Next(b);
        Assert.Equal((2, 3), (MPManager.instance!.level, Tutorial.Progress));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Guide.tutorial!.ActiveSelf);

        // The guide keeps out of the battle and comes back on the menu.
        Assert.True(b.Host.StepUntil(() => !b.Game.GetIsStart(), 60 * 120));
        Assert.False(Guide.tutorial!.ActiveSelf);
        Click(b, EngineObject.FindObjectOfType<BattleScreen>()!.continueButton!);
        b.Step(2);
        Assert.True(GuideShown);
        Assert.Equal(Tutorial.State.upgradewall, Guide.curState);

        var wall = b.Store.GetWallLevel();
        Next(b);
        Assert.Equal((wall + 1, 4), (b.Store.GetWallLevel(), Tutorial.Progress));
        Next(b);
        Assert.True(HomeScene.Screens!.Upgrades.IsOpen);
        Next(b);
        Assert.Equal((2, 7), (b.Store.GetCharacterLevel(CharacterType.Sword), Tutorial.Progress));
        Assert.False(Guide.panel!.GameObject.ActiveSelf);
        Next(b);
        Assert.False(HomeScene.Screens.Upgrades.IsOpen);
        Next(b);
        Assert.True(HomeScene.Screens.Skills.IsOpen);
        Next(b);
        Assert.Equal((1, 10), (b.Store.GetSkillLevel(Skilltype.DamageInc), Tutorial.Progress));
        Next(b);
        Assert.False(HomeScene.Screens.Skills.IsOpen);
        Assert.Equal(Tutorial.State.map, Guide.curState);
        Next(b);
        Assert.True(b.Host.StepUntil(static () => SceneManager.ActiveScene.BuildIndex == GameScenes.Map, 600));
        Assert.Equal(10, Tutorial.Progress);
    }

    [Theory]
    [InlineData(3, Tutorial.State.upgradewall)]
    [InlineData(4, Tutorial.State.upgradetroop)]
    [InlineData(7, Tutorial.State.upgradeSkill)]
    [InlineData(10, Tutorial.State.map)]
    public void A_restart_resumes_at_the_saved_step_with_the_guide_shown_on_the_menu(int saved, Tutorial.State step)
    {
        using var b = new BattleHost(() => Prefs.SetInt(Tutorial.PrefsKey, saved), tutorial: true);
        b.Step(2);
        Assert.Null(Find("Tutorial Prompt"));
        Assert.Equal(step, Guide.curState);
        Assert.True(GuideShown);
        Assert.Equal(Guide.tutorialData[(int)step].Txt, Guide.text!.Value);
    }

    [Fact]
    public void Quitting_before_the_first_saved_point_starts_the_guide_over()
    {
        using var b = new BattleHost(tutorial: true);
        Click(b, Find("Tutorial Start")!.GetComponent<Button>()!);
        Next(b);
        UntilPaused(b);
        Next(b);
        Assert.Equal(0, Tutorial.Progress);

        SceneManager.LoadScene(GameScenes.Home);
        b.Step(3);
        Assert.Equal(Tutorial.State.battle, Guide.curState);
        Assert.True(GuideShown);
    }

    [Fact]
    public void Skip_ends_the_guide_for_good()
    {
        using var b = new BattleHost(tutorial: true);
        Click(b, Find("Tutorial Skip")!.GetComponent<Button>()!);
        Assert.Equal(Tutorial.Finished, Tutorial.Progress);
        Assert.Null(EngineObject.FindObjectOfType<Tutorial>());

        SceneManager.LoadScene(GameScenes.Home);
        b.Step(3);
        Assert.Null(EngineObject.FindObjectOfType<Tutorial>());
        Assert.Null(Find("Tutorial Prompt"));
    }
}

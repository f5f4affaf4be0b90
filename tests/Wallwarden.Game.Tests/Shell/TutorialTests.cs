/*
 * Plays the first-battle guide on a real battlefield and checks its step, saved progress, panel
 * and arrow as it goes. Guide and Find search the current world on each use, so they still work
 * after a scene load. Click and Next press a button and step two frames, and UntilPaused runs the
 * battle until the guide stops time. One long test advances by the guide's own button and another
 * by pressing what the arrow points at; the others cover keys, closing a screen early, button
 * placement, resuming, quitting and skipping.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;
using Wallwarden.Game.Tests.Battle;

namespace Wallwarden.Game.Tests.Shell;

/// <summary>The first-battle guide, played as a new player through its real buttons.</summary>
public sealed class TutorialTests
{
    // Found also while its overlay is switched off during the battle.
    private static Tutorial Guide => World.Current.FindObjectsOfType<Tutorial>(includeInactive: true)[0];

    private static GameObject? Find(string name) => World.Current.Find(name);

    /// <summary>
    /// The two frames let the press land and the guide react before the caller looks.
    /// </summary>
    private static void Click(BattleHost b, Button button)
    {
        Ui.Click(button);
        b.Step(2);
    }

    /// <summary>
    /// The guide has one button for its steps, and pressing it performs the step as well as moving
    /// on: it starts the battle, sends the swordsman or buys the upgrade.
    /// </summary>
    private static void Next(BattleHost b) => Click(b, Guide.button!);

    /// <summary>
    /// Asks for the active state in the hierarchy, so switching off the whole overlay counts as
    /// hidden too. The guide can already stand at its next step while this is false.
    /// </summary>
    private static bool GuideShown => Guide.panel!.GameObject.ActiveInHierarchy && Guide.arrow!.GameObject.ActiveInHierarchy;

    /// <summary>Steps until the guide pauses the game; the mana at that moment.</summary>
    private static float UntilPaused(BattleHost b)
    {
        // The limit makes a guide that never pauses fail the test instead of hanging it.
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
        // Accepting the guide saves no progress yet; it stays 0 until the mana level is bought.
        Assert.Equal((0, Tutorial.State.battle), (Tutorial.Progress, Guide.curState));
        Assert.True(GuideShown);

        Next(b);
        Assert.True(b.Game.GetIsStart());
        Assert.False(GuideShown);
        // The guide stops time when mana reaches 50. The extra point allows for what the last
        // frame adds beyond that.
        Assert.InRange(UntilPaused(b), 50f, 51f);
        Assert.True(GuideShown);
        Assert.Equal(Tutorial.State.spawn, Guide.curState);

        Next(b);
        Assert.Single(b.Spawn.characters);
        Assert.Equal(1f, Time.TimeScale);
        Assert.InRange(UntilPaused(b), 40f, 41f);
        Next(b);
        // The first saved point: sending the swordsman left progress at 0, and buying the mana
        // level takes it straight to 3.
        Assert.Equal((2, 3), (MPManager.instance!.level, Tutorial.Progress));
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(Guide.tutorial!.ActiveSelf);

        // The guide keeps out of the battle and comes back on the menu.
        Assert.True(b.Host.StepUntil(() => !b.Game.GetIsStart(), 60 * 120));
        Assert.False(Guide.tutorial!.ActiveSelf);
        // Continue is pressed only once the result's guard time has run out.
        b.Host.RunSeconds(BattleScreen.ResultGuard);
        Click(b, EngineObject.FindObjectOfType<BattleScreen>()!.continueButton!);
        b.Step(2);
        Assert.True(GuideShown);
        Assert.Equal(Tutorial.State.upgradewall, Guide.curState);

        // The level is read just before the purchase, so the check is for one level gained and not
        // for a fixed value.
        var wall = b.Store.GetWallLevel();
        Next(b);
        Assert.Equal((wall + 1, 4), (b.Store.GetWallLevel(), Tutorial.Progress));
        // This step only opens the screen; the purchase is the next one.
        Next(b);
        Assert.True(HomeScene.Screens!.Upgrades.IsOpen);
        Next(b);
        // Progress goes from 4 to 7 with the purchase. A restart from here resumes at
        // upgradeSkill, so the step of closing the screen is not asked for again.
        Assert.Equal((2, 7), (b.Store.GetCharacterLevel(CharacterType.Sword), Tutorial.Progress));
        Assert.False(Guide.panel!.GameObject.ActiveSelf);
        // The panel is hidden during the closing step, yet the guide's button still takes the
        // press and closes the upgrades.
        Next(b);
        Assert.False(HomeScene.Screens.Upgrades.IsOpen);
        Next(b);
        Assert.True(HomeScene.Screens.Skills.IsOpen);
        Next(b);
        // The same kind of jump, from 7 to 10: closing the skills needs no saved point of its own.
        Assert.Equal((1, 10), (b.Store.GetSkillLevel(Skilltype.DamageInc), Tutorial.Progress));
        Next(b);
        Assert.False(HomeScene.Screens.Skills.IsOpen);
        Assert.Equal(Tutorial.State.map, Guide.curState);
        Next(b);
        Assert.True(b.Host.StepUntil(static () => SceneManager.ActiveScene.BuildIndex == SceneIndex.Map, 600));
        // Going to the map adds nothing to the saved progress.
        Assert.Equal(10, Tutorial.Progress);
    }

    private static Button Named(string name) => Find(name)!.GetComponent<Button>()!;

    // Drawn and not behind an open screen's veil.
    private static bool Seen(UIElement e)
    {
        // A disabled canvas draws nothing although its objects stay active, so the canvas is
        // checked as well. An element with no canvas above it also counts as unseen.
        if (!e.GameObject.ActiveInHierarchy || e.GetComponentInParent<Canvas>() is not { Enabled: true }) return false;
        var screens = HomeScene.Screens!;
        // While one of these panels is open, only what lies inside it can be seen; with both
        // closed, the checks above are enough.
        foreach (var open in new[] { screens.Upgrades.Panel, screens.Skills.Panel })
            if (open.ActiveInHierarchy) return Under(e.Transform, open.Transform);
        return true;
    }

    /// <summary>
    /// The walk starts at t itself, so the root counts as being under itself.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Compares the text as well as the state, so a step that was entered but not put on the panel
    /// fails. The step's number is its index in tutorialData.
    /// </summary>
    private static void AssertStep(Tutorial.State step)
    {
        Assert.Equal(step, Guide.curState);
        Assert.Equal(Guide.tutorialData[(int)step].Txt, Guide.text!.Value);
    }

    // The arrow stands just over (or under) what it points at, centred on it.
    private static void AssertPointsAt(UIElement target)
    {
        var arrow = Guide.arrow!.ScreenRect;
        var at = target.ScreenRect;
        Assert.InRange(arrow.Center.X, at.X, at.Right);
        // One unit of overlap is allowed. For a target from Y 100 to Bottom 140, the arrow must
        // end at 101 or higher up, or begin at 139 or lower down.
        Assert.True(arrow.Bottom <= at.Y + 1 || arrow.Y >= at.Bottom - 1, $"the arrow {arrow} sits on {at}");
    }

    [Fact]
    public void A_new_player_who_does_what_the_guide_points_at_is_led_on_as_by_next()
    {
        using var b = new BattleHost(tutorial: true);
        var screens = HomeScene.Screens!;
        Click(b, Named("Tutorial Start"));

        Click(b, Named("Battle Button"));
        Assert.True(b.Game.GetIsStart());
        Assert.Equal(Tutorial.State.spawn, Guide.curState);
        // The step has moved on to spawn, but the guide stays out of sight until mana is high
        // enough for it to pause the game.
        Assert.False(GuideShown);

        UntilPaused(b);
        Click(b, Named("Sword Button"));
        // One swordsman, sent by the player; the guide neither sends a second nor stays.
        Assert.Single(b.Spawn.characters);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Tutorial.State.mp, Guide.curState);
        Assert.False(GuideShown);

        UntilPaused(b);
        Click(b, Named("Mana Level"));
        // The player's own purchase ends the pause and saves the same progress as the guide's
        // button does.
        Assert.Equal((2, 3, 1f), (MPManager.instance!.level, Tutorial.Progress, Time.TimeScale));
        Assert.False(Guide.tutorial!.ActiveSelf);

        Assert.True(b.Host.StepUntil(() => !b.Game.GetIsStart(), 60 * 120));
        b.Host.RunSeconds(BattleScreen.ResultGuard);
        Click(b, EngineObject.FindObjectOfType<BattleScreen>()!.continueButton!);
        b.Step(60);
        AssertStep(Tutorial.State.upgradewall);

        // Opened by the player, the upgrades get the arrow on the wall's own buy button.
        Click(b, Named("Upgrades Button"));
        AssertPointsAt(screens.Upgrades.Buildings[0].btn!);
        var wall = b.Store.GetWallLevel();
        Click(b, screens.Upgrades.Buildings[0].btn!);
        Assert.Equal((wall + 1, 4), (b.Store.GetWallLevel(), Tutorial.Progress));
        // The upgrades are open already, so the guide goes on to the swordsman.
        AssertStep(Tutorial.State.upgradetroop2);
        AssertPointsAt(screens.Upgrades.Troops[0].buyBtn!);

        Click(b, screens.Upgrades.Troops[0].buyBtn!);
        Assert.Equal((2, 7), (b.Store.GetCharacterLevel(CharacterType.Sword), Tutorial.Progress));
        Assert.Equal(Tutorial.State.closeupgrade, Guide.curState);
        Click(b, screens.Upgrades.CloseButton);
        AssertStep(Tutorial.State.upgradeSkill);
        Assert.True(GuideShown);

        Click(b, Named("Skills Button"));
        // Opening the skills is itself the step, so the guide moves to the purchase with no press
        // of its button.
        AssertStep(Tutorial.State.upgradeSkill2);
        Click(b, screens.Skills.Skills.upgradeBtn!);
        Assert.Equal((1, 10), (b.Store.GetSkillLevel(Skilltype.DamageInc), Tutorial.Progress));
        Assert.Equal(Tutorial.State.closeSkill, Guide.curState);
        Click(b, screens.Skills.CloseButton);
        AssertStep(Tutorial.State.map);

        Click(b, Named("Map Button"));
        Assert.True(b.Host.StepUntil(static () => SceneManager.ActiveScene.BuildIndex == SceneIndex.Map, 600));
        Assert.Equal(10, Tutorial.Progress);
    }

    [Fact]
    public void The_guide_s_pause_takes_the_troop_key_and_the_pause_menu_does_not()
    {
        using var b = new BattleHost(tutorial: true);
        Click(b, Named("Tutorial Start"));
        // A swordsman sent early by key: the guide still comes at 50 mana, with the button it points at ready.
        Next(b);
        // The result is not checked here; if the mana never came, the swordsman would be missing
        // from the count below.
        b.Host.StepUntil(() => MPManager.instance!.currentMP >= 20, 600);
        Engine.Input.Input.Feed.KeyTap(Engine.Input.Key.D1);
        b.Step();
        Assert.Single(b.Spawn.characters);
        UntilPaused(b);
        // Time stands still during the guide's pause, so a wait left over from the early swordsman
        // could not run out on game time and the guide would point at a dead button.
        Assert.Equal(0f, Guide.CharacterSpwnBtn!.waitTime);
        Assert.True(Guide.CharacterSpwnBtn.button!.Interactable);

        // The key has to work although the time scale is 0, and it must end the pause just as the
        // button does.
        Engine.Input.Input.Feed.KeyTap(Engine.Input.Key.D1);
        b.Step(2);
        Assert.Equal(2, b.Spawn.characters.Count);
        Assert.Equal((Tutorial.State.mp, 1f), (Guide.curState, Time.TimeScale));

        var screen = EngineObject.FindObjectOfType<BattleScreen>()!;
        // Under the pause menu the same key must do nothing, so the count stays at 2.
        screen.Pause();
        b.Step();
        Engine.Input.Input.Feed.KeyTap(Engine.Input.Key.D1);
        b.Step(2);
        Assert.Equal(2, b.Spawn.characters.Count);
    }

    [Fact]
    public void Closing_a_screen_before_its_step_is_done_goes_back_to_the_step_that_opens_it()
    {
        // Progress 4 resumes at upgradetroop, whose button opens the upgrades. Closing them
        // unbought must lead back there, or the guide would point into a closed screen.
        using var b = new BattleHost(() => Prefs.SetInt(Tutorial.PrefsKey, 4), tutorial: true);
        b.Step(2);
        Next(b);
        AssertStep(Tutorial.State.upgradetroop2);
        Click(b, HomeScene.Screens!.Upgrades.CloseButton);
        AssertStep(Tutorial.State.upgradetroop);
        Assert.True(GuideShown);
        Assert.Equal(1, b.Store.GetCharacterLevel(CharacterType.Sword));
    }

    [Fact]
    public void The_next_button_never_covers_a_label_or_button_of_the_screen_it_explains()
    {
        using var b = new BattleHost(tutorial: true);
        Click(b, Named("Tutorial Start"));
        var guideCanvas = Guide.tutorial!;
        var covered = new List<string>();
        // Adds each overlap to the list instead of failing at once, so one run reports the trouble
        // spots of all the steps.
        void Check()
        {
            var next = Guide.button!.ScreenRect;
            foreach (var e in World.Current.FindObjectsOfType<UIElement>())
            {
                // The guide's own canvas is left out because the button would otherwise count as
                // covering itself and its text.
                if (e is not (Text or Button) || !Seen(e) || Under(e.Transform, guideCanvas.Transform)) continue;
                // An empty label still has a rectangle but shows nothing that could be covered.
                if (e is Text { Value.Length: 0 }) continue;
                var o = next.Intersect(e.ScreenRect);
                // Rectangles that only share an edge have an intersection with no width or height,
                // and pass.
                if (o.Width > 0 && o.Height > 0) covered.Add($"step {Guide.curState}: {e.GameObject.Name} '{(e as Text)?.Value}'");
            }
        }
        // The battle step is checked here because the loop begins at spawn.
        Check();
        Next(b);
        // Relies on the enum's values running in the order of play. A step added in between is
        // visited too, and needs its own wait below if it does not follow at once.
        for (var step = Tutorial.State.spawn; step <= Tutorial.State.map; step++)
        {
            // These two steps show only when the guide pauses the battle; upgradewall comes only
            // after the battle is over and its result is closed.
            if (step is Tutorial.State.spawn or Tutorial.State.mp) UntilPaused(b);
            if (step is Tutorial.State.upgradewall)
            {
                Assert.True(b.Host.StepUntil(() => !b.Game.GetIsStart(), 60 * 120));
                b.Host.RunSeconds(BattleScreen.ResultGuard);
        Click(b, EngineObject.FindObjectOfType<BattleScreen>()!.continueButton!);
            }
            Assert.Equal(step, Guide.curState);
            Check();
            Next(b);
        }
        Assert.Empty(covered);
    }

    /// <summary>
    /// Pairs saved progress with the step it resumes at. After 7 that is upgradeSkill and not the
    /// closing of the upgrades, since no screen is open after a restart.
    /// </summary>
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
        // Two steps are done, but the mana level that makes the first saved point is not bought.
        Assert.Equal(0, Tutorial.Progress);

        SceneManager.LoadScene(SceneIndex.Home);
        b.Step(3);
        // The guide begins again at its first step and shows at once, without waiting for the
        // start button as it did on the first run.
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

        // Loading the scene again builds the menu anew, so the guide must stay away because of the
        // saved progress and not merely because its object was removed.
        SceneManager.LoadScene(SceneIndex.Home);
        b.Step(3);
        Assert.Null(EngineObject.FindObjectOfType<Tutorial>());
        Assert.Null(Find("Tutorial Prompt"));
    }
}

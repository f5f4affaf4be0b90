/*
 * Feeds key taps and clicks into the home menu built by MenuHost and checks which screen answers
 * them. The first class opens screens by name, taps keys through Tap and reads the battle's start
 * flag, the quit prompt and the application's quit request. The second opens the menus together
 * and collects every visible label that is not in capitals.
 */
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Shell;

/// <summary>The keyboard on the home menu: Enter and Space start a battle only from the bare menu, Esc closes the top screen or asks before quitting.</summary>
public sealed class HomeKeysTests : IDisposable
{
    private readonly MenuHost _m = new();

    // A new host clears a quit asked in an earlier test.
    public void Dispose() => _m.Dispose();

    private BattleScreen Screen => _m.Screen;

    private static HomeScreens Screens => HomeScene.Screens!;

    /// <summary>
    /// Alt goes down a frame before the key and comes up a frame after it, so the menu sees both
    /// held together. The last step lets the release arrive before the next tap.
    /// </summary>
    private void Tap(Key key, bool alt = false)
    {
        if (alt) Input.Feed.KeyDown(Key.LeftAlt);
        _m.Battle.Step();
        Input.Feed.KeyTap(key);
        _m.Battle.Step();
        if (alt) Input.Feed.KeyUp(Key.LeftAlt);
        _m.Battle.Step();
    }

    public static TheoryData<string> Screens_that_cover_the_menu() => ["upgrades", "shop", "skills", "settings", "bank", "quit", "message"];

    private void OpenScreen(string which)
    {
        switch (which)
        {
            case "upgrades": Screens.Upgrades.Open(); break;
            case "shop": Screens.Shop.Open(Game.Progression.Selection.Types.coin); break;
            case "skills": Screens.Skills.Open(); break;
            case "settings": _m.Settings.Open(); break;
            case "bank": Screens.Bank.Open(); break;
            case "quit": Screen.AskQuit(); break;
            // The message has no opener here, so its panel is switched on directly.
            case "message": NotEnough.Instance!.panel!.SetActive(true); break;
        }
        _m.Battle.Step();
    }

    /// <summary>
    /// The quit prompt is part of the list, so an Esc that closed a screen but also asked to quit
    /// would still count as something open.
    /// </summary>
    private bool AnyOpen() => Screens.Upgrades.IsOpen || Screens.Shop.IsOpen || Screens.Skills.IsOpen || _m.Settings.IsOpen || Screens.Bank.IsOpen
        || Screen.AskingQuit || NotEnough.Instance!.panel!.ActiveSelf;

    [Theory]
    [MemberData(nameof(Screens_that_cover_the_menu))]
    public void Enter_starts_no_battle_behind_an_open_screen_and_Esc_closes_it(string which)
    {
        // In the "quit" case this also shows that neither Enter nor Space confirms the prompt,
        // since no quit may have been requested by the end.
        OpenScreen(which);
        Tap(Key.Enter);
        Tap(Key.Space);
        Assert.False(_m.Battle.Game.GetIsStart());
        Tap(Key.Escape);
        Assert.False(AnyOpen(), $"{which} stayed open after Esc");
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void Alt_Enter_never_starts_a_battle_and_Enter_on_the_bare_menu_does()
    {
        for (var i = 0; i < 6; i++) Tap(Key.Enter, alt: true);
        Assert.False(_m.Battle.Game.GetIsStart());
        // Plain Enter must work right after the six refused taps, which shows that Alt was the
        // reason for the refusals.
        Tap(Key.Enter);
        Assert.True(_m.Battle.Game.GetIsStart());
    }

    [Fact]
    public void Esc_on_the_bare_menu_asks_quit_and_only_quit_ends_the_game()
    {
        Tap(Key.Escape);
        Assert.True(Screen.AskingQuit);
        Assert.Equal("QUIT?", FindText(Screen.quitPrompt!, "QUIT?"));
        // Esc on the open prompt answers no, just as the cancel button does below.
        Tap(Key.Escape);
        Assert.False(Screen.AskingQuit);

        Tap(Key.Escape);
        _m.Click(Screen.quitCancel!);
        Assert.False(Screen.AskingQuit);
        Assert.False(Application.QuitRequested);

        // The settings' QUIT asks too; QUIT then ends the game.
        _m.Settings.Open();
        _m.Battle.Step();
        _m.Click(_m.Settings.QuitButton);
        Assert.True(Screen.AskingQuit);
        _m.Click(Screen.quitConfirm!);
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void Esc_closes_the_top_screen_first()
    {
        Screens.Upgrades.Open();
        // Settings are opened last and so lie on top of the upgrades; the first Esc must take them
        // and leave the upgrades open.
        _m.Settings.Open();
        _m.Battle.Step();
        Tap(Key.Escape);
        Assert.Equal((false, true), (_m.Settings.IsOpen, Screens.Upgrades.IsOpen));
        Tap(Key.Escape);
        Assert.False(Screens.Upgrades.IsOpen);
        Assert.False(Screen.AskingQuit);
    }

    [Fact]
    public void The_pause_menu_reduced_motion_switch_follows_the_stored_choice_while_shown()
    {
        _m.Click(Screen.battleButton!);
        Screen.Pause();
        _m.Battle.Step();
        Assert.False(Screen.reducedMotion!.IsOn);
        // Set from outside the switch while the pause menu is already shown, so the switch has to
        // pick the value up on the next frame.
        MotionSettings.ReducedMotion = true;
        _m.Battle.Step();
        Assert.True(Screen.reducedMotion.IsOn);
    }

    private static string? FindText(Engine.Core.GameObject root, string value)
        => root.GetComponentsInChildren<Text>().Find(t => t.Value == value)?.Value;
}

/// <summary>The home screens speak in capitals, as the game's pixel lettering does everywhere.</summary>
public sealed class HomeLabelsTests : IDisposable
{
    private readonly MenuHost _m = new();

    public void Dispose() => _m.Dispose();

    [Fact]
    public void Every_label_of_the_menus_and_each_skill_description_is_in_capitals()
    {
        var screens = HomeScene.Screens!;
        screens.Upgrades.Open();
        screens.Shop.Open(Game.Progression.Selection.Types.heroes);
        screens.Skills.Open();
        _m.Settings.Open();
        _m.Battle.Step();
        var lower = new List<string>();
        void Look()
        {
            // Hidden labels are skipped, so a text is checked only once it can be seen. Digits and
            // signs have no capital form and pass unchanged.
            foreach (var t in Engine.Core.World.Current.FindObjectsOfType<Text>())
                if (t.GameObject.ActiveInHierarchy && t.Value != t.Value.ToUpperInvariant()) lower.Add(t.Value);
        }
        Look();
        // A description appears only for the selected skill, so each one is selected in turn and
        // the screen is looked through again.
        foreach (var skill in screens.Skills.Buttons)
        {
            skill.BtnClick();
            _m.Battle.Step();
            Look();
        }
        // Repeated finds are dropped, so a failure names each wrong text once.
        Assert.Empty(lower.Distinct());
    }
}

/*
 * Plays whole battles on a fresh save and checks what the player sees and what is stored
 * afterwards. Clicks go through the UI and keys through the input feed, and both take effect only
 * when frames are stepped. The BattleEnd handler collects outcomes in a list, which stops the play
 * loop and also shows whether a battle ended exactly once.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

/// <summary>A new player's first wave, played through the real buttons.</summary>
public sealed class WaveBattleEndToEndTests : IDisposable
{
    private readonly BattleHost _b = new();
    private readonly List<bool> _ends = [];

    /// <summary>
    /// Subscribed before any test body runs, so even a battle that ends early is recorded.
    /// </summary>
    public WaveBattleEndToEndTests() => _b.Game.BattleEnd += (_, won) => _ends.Add(won);

    public void Dispose() => _b.Dispose();

    private static T Find<T>(string name) where T : Component
        => World.Current.Find(name)?.GetComponent<T>() ?? throw new InvalidOperationException($"No {name}.");

    private void Click(Button b)
    {
        Ui.Click(b);
        _b.Step(2);
    }

    /// <summary>
    /// Presses the first troop button that is ready, in array order, so a Sword goes out before a
    /// dearer troop whenever both are available. Without a ready button it just steps a frame. The
    /// loop gives up after 60 * 180 = 10,800 rounds, and the assertions on _ends then fail instead
    /// of the test hanging.
    /// </summary>
    private void PlayUntilTheEnd(bool pressTroops)
    {
        var buttons = new[] { "Sword Button", "Archer Button", "Spear Button", "Witch Button", "Gaint Button" }
            .Select(n => Find<CharacterSpwnBtn>(n).button!).ToArray();
        for (var f = 0; f < 60 * 180 && _ends.Count == 0; f++)
        {
            var ready = pressTroops ? Array.Find(buttons, x => x.Interactable) : null;
            if (ready is not null) Click(ready);
            else _b.Step();
        }
    }

    [Fact]
    public void Pressing_troops_whenever_mana_allows_wins_wave_one()
    {
        var screen = World.Current.FindObjectOfType<BattleScreen>()!;
        Click(Find<Button>("Battle Button"));
        Assert.True(_b.Game.GetIsStart());
        PlayUntilTheEnd(pressTroops: true);

        // Comparing the whole list also rules out a second end event for the same battle.
        Assert.Equal([true], _ends);
        // Wave one sends five enemies at 10 coins each, which is the "+50" on the panel; the
        // remaining 455 is the balance without those earnings.
        var kills = 5;
        Assert.Equal(455 + kills * 10, _b.Store.GetCoin());
        Assert.Equal(11, _b.Store.GetGem());
        Assert.Equal(2, _b.Store.GetWaveLevel());
        Assert.True(screen.ShowingResult);
        Assert.Equal("VICTORY!", screen.resultTitle!.Value);
        Assert.Equal("+50", screen.coinsEarned!.Value);
        Assert.Equal("+1", screen.gemsEarned!.Value);

        // Stored for good: the coins reach the save with the next save, the gem and wave at once.
        var stored = Helper.Deserialize<SaveData>(Prefs.GetString("save"));
        Assert.Equal((2, 11), (stored.waveLevel, stored.gem));

        // A press in the panel's first moment (one meant for the battle) neither skips it nor starts the next wave.
        Engine.Input.Input.Feed.KeyTap(Engine.Input.Key.Enter);
        _b.Step();
        Click(screen.continueButton!);
        Assert.True(screen.ShowingResult);
        Assert.False(screen.continueButton!.Interactable);
        // Waits out the guard in game time; from then on the same key press must work.
        _b.Host.RunSeconds(BattleScreen.ResultGuard);
        Assert.True(screen.continueButton.Interactable);
        Engine.Input.Input.Feed.KeyTap(Engine.Input.Key.Enter);
        _b.Step();
        Assert.False(screen.ShowingResult);
        Assert.False(_b.Game.GetIsStart());
        // The menu's battle button names the wave it starts now.
        Assert.Equal("WAVE 2", screen.nextWaveTxt!.Value);
        Assert.True(screen.battleButton!.GameObject.ActiveInHierarchy);
        // The flag has to be clear again, ready for the next press of the battle button.
        Assert.False(_b.Game.btnClick);
    }

    [Fact]
    public void A_player_who_presses_nothing_loses_and_the_wave_stays()
    {
        Click(Find<Button>("Battle Button"));
        PlayUntilTheEnd(pressTroops: false);
        Assert.Equal([false], _ends);
        // Only a win advances the wave, so the player gets wave 1 again.
        Assert.Equal(1, _b.Store.GetWaveLevel());
        Assert.Equal("DEFEAT", World.Current.FindObjectOfType<BattleScreen>()!.resultTitle!.Value);
    }

    [Fact]
    public void Esc_pauses_and_resumes_and_quitting_the_wave_counts_as_a_defeat()
    {
        var screen = World.Current.FindObjectOfType<BattleScreen>()!;
        Click(Find<Button>("Battle Button"));
        Engine.Input.Input.Feed.KeyTap(Engine.Input.Key.Escape);
        _b.Step();
        Assert.True(screen.Paused);
        Assert.Equal(0f, Engine.Timing.Time.TimeScale);
        // Frames still run and read input at time scale 0, which is what lets the same key resume
        // the game.
        Engine.Input.Input.Feed.KeyTap(Engine.Input.Key.Escape);
        _b.Step();
        Assert.False(screen.Paused);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
        // Pauses by direct call, since the key is already covered, to bring up the quit button.
        screen.Pause();
        Click(screen.quitButton!);
        Assert.Equal([false], _ends);
        Assert.Equal(1, _b.Store.GetWaveLevel());
    }
}

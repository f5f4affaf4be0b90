/*
 * Plays battles without a screen to check how they start, end and pay out, together with pausing,
 * game speed, projectiles and the reward button. BattleHost supplies the game, the store, the
 * spawner and the waves, and the tests move time on by stepping it. _ends collects the outcome of
 * each battle from the BattleEnd event, true for a win, so a test can see both the result and that
 * it was reported once. Expected amounts include what the store starts with, 455 coins and 10
 * gems.
 */
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Progression;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

public sealed class BattleFlowTests : IDisposable
{
    private readonly BattleHost _b = new();
    private readonly List<bool> _ends = [];

    public BattleFlowTests() => _b.Game.BattleEnd += (_, won) => _ends.Add(won);

    public void Dispose() => _b.Dispose();

    [Fact]
    public void The_wave_is_won_at_exactly_its_enemy_count_and_pays_per_kill()
    {
        var exp = 0f;
        Action<int, float> tally = (_, e) => exp += e;
        // The event is static, so the handler is taken off again below; otherwise it would go on
        // adding up kills from later tests.
        SpawnManager.KillRewardPaid += tally;
        _b.Game.BattleBtnClick();
        Assert.Equal(5, _b.Waves.numOfEnemys);
        for (var i = 0; i < 4; i++) Kill(_b.NextWaveEnemy()!);
        // Four of five enemies are dead: the battle must still be open, with 10 coins paid for
        // each kill so far.
        Assert.Empty(_ends);
        Assert.Equal(455 + 4 * 10, _b.Store.GetCoin());
        Kill(_b.NextWaveEnemy()!);
        Assert.Equal([true], _ends);
        SpawnManager.KillRewardPaid -= tally;
        Assert.Equal(10f, exp, 3);
        Assert.Equal(2, _b.Store.GetLevel());
        // The win moves the store on to wave 2 and adds one gem to the ten at the start.
        Assert.Equal((2, 11), (_b.Store.GetWaveLevel(), _b.Store.GetGem()));
    }

    private void Kill(CustomizeCraracter foe)
    {
        // Gives a newly spawned enemy a frame to get going before the blow, which is far larger
        // than its health.
        _b.Step();
        foe.GetHealth().Damage(1e6f);
    }

    [Fact]
    public void Kill_reward_with_wave_12_and_skills()
    {
        var data = _b.Store.GetSaveData();
        data.waveLevel = 12;
        data.skills[(int)Skilltype.GoldPerKill] = 10;
        data.skills[(int)Skilltype.ExPerKill] = 5;
        // Level 3 needs 110, so the kill's experience stays on the bar whole.
        data.level = 3;
        // The save data was changed directly, so the level manager has to be set up again to take
        // over the new level.
        LevelManager.Instance!.init();
        var foe = _b.Unit(CharacterType.Sword, true, at: new Vector2(15, -8));
        _b.Step();
        foe.GetHealth().Damage(1e6f);
        Assert.Equal(455 + 124, _b.Store.GetCoin());
        Assert.Equal(24.48f, _b.Store.GetExp(), 4);
    }

    /// <summary>
    /// A win pays 1 gem, and waves 10 and 20 pay 11. Each sum starts with the 10 gems already in
    /// the store, so wave 10 ends at 21 and wave 11 at 11.
    /// </summary>
    [Theory]
    [InlineData(10, 11, 10 + 11)]
    [InlineData(11, 12, 10 + 1)]
    [InlineData(20, 21, 10 + 11)]
    public void Wave_victory_gems(int wave, int next, int gems)
    {
        _b.Store.GetSaveData().waveLevel = wave;
        _b.Game.BattleBtnClick();
        _b.Game.WinBattle();
        Assert.Equal((next, gems), (_b.Store.GetWaveLevel(), _b.Store.GetGem()));
    }

    [Fact]
    public void The_fallen_wall_loses_the_battle_the_wave_stays_and_the_field_is_cleared()
    {
        _b.Game.BattleBtnClick();
        _b.Unit(CharacterType.Sword, false);
        _b.Unit(CharacterType.Sword, true, at: new Vector2(10, -8));
        _b.Spawn.wall!.Damage(1e6f);
        Assert.Equal([false], _ends);
        Assert.Equal(1, _b.Store.GetWaveLevel());
        Assert.Empty(_b.Spawn.characters);
        // The spawner's list is emptied at once, but the destroyed units leave the world during
        // the next step.
        _b.Step();
        Assert.Empty(World.Current.FindObjectsOfType<PlayerState>());
        Assert.True(_b.Game.btnClick);
        // btnClick is set after the loss, which keeps the battle button from working until
        // EnableButton is called.
        _b.Game.BattleBtnClick();
        Assert.Single(_ends);
        _b.Game.EnableButton();
        _b.Game.BattleBtnClick();
        Assert.True(_b.Game.isStart);
        _b.Unit(CharacterType.Sword, false);
        // The count starts afresh in the new battle: the unit from the lost one is not included.
        Assert.Equal(1, _b.Spawn.count1);
    }

    [Fact]
    public void Pause_at_double_speed_resumes_at_double_speed_and_the_speed_button_alternates()
    {
        var canvas = Ui.Canvas("test");
        var speed = new GameObject("Speed").AddComponent<SpeedManager>();
        speed.button = Ui.Button(canvas, new(10, 10, 40, 20), "");
        speed.text = Ui.Text(canvas, new(10, 40, 40, 10), "");
        // The label is filled in once the component has run a frame.
        _b.Step();
        Assert.Equal("X1", speed.text.Value);
        Ui.Click(speed.button);
        _b.Step(2);
        Assert.Equal(("X2", 2f), (speed.text.Value, Time.TimeScale));
        _b.Game.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
        // Resuming has to bring back the speed from before the pause, 2, and not the normal 1.
        _b.Game.ResumeGame();
        Assert.Equal(2f, Time.TimeScale);
        Ui.Click(speed.button);
        _b.Step(2);
        Assert.Equal(("X1", 1f), (speed.text.Value, Time.TimeScale));
    }

    [Fact]
    public void A_projectile_whose_target_is_gone_flies_on_and_falls_away()
    {
        var archer = _b.Unit(CharacterType.Archer, false, at: new Vector2(0, -8));
        var foe = _b.Unit(CharacterType.Spear, true, at: new Vector2(6, -8));
        _b.Step();
        archer.GetComponent<ProjectileLauncher>()!.Launch(foe.GetHealth(), 5);
        // Destroyed while the projectile is in the air, so its target disappears before it can
        // hit.
        EngineObject.Destroy(foe.GameObject);
        _b.Step();
        Assert.Single(World.Current.FindObjectsOfType<Projectile>());
        // About 156 steps, or 2.6 seconds at 60 steps a second, after which the stray projectile
        // must have removed itself.
        _b.Step((int)(60 * 2.6f));
        Assert.Empty(World.Current.FindObjectsOfType<Projectile>());
    }

    [Fact]
    public void A_rate_reward_pays_ten_gems_once_and_hides_its_badge()
    {
        var opened = new List<Uri>();
        // Takes the place of opening a browser and notes the address; returning true reports that
        // it was opened.
        Application.UrlLauncher = u =>
        {
            opened.Add(u);
            return true;
        };
        var canvas = Ui.Canvas("test");
        var button = Ui.Button(canvas, new(10, 10, 60, 20), "RATE");
        var badge = Ui.Image(button, new(50, -4, 8, 8), null);
        var reward = button.GameObject.AddComponent<Reward>();
        reward.type = RewardType.rate;
        reward.button = button;
        _b.Step(2);
        Assert.True(badge.GameObject.ActiveSelf);
        Ui.Click(button);
        _b.Step(2);
        // The second click opens the link again, as the two recorded addresses show, but the gems
        // stay at 10 + 10 = 20 because the reward was already paid.
        Ui.Click(button);
        _b.Step(2);
        Assert.Equal(20, _b.Store.GetGem());
        Assert.False(badge.GameObject.ActiveSelf);
        Assert.Equal(2, opened.Count);
        Assert.Equal(1, _b.Store.GetRewardType(1));
    }
}

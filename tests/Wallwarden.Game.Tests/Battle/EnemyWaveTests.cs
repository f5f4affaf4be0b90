/*
 * Follows enemy waves on the real battlefield: when enemies arrive, how the timer bar runs down
 * and what a win or a loss leaves behind. A test that needs a later wave writes the level into the
 * save data and then calls init, which rebuilds the wave from it. NextWaveEnemy steps the game
 * until an enemy it has not yet returned appears, and the tests kill these one by one to move the
 * battle on.
 */
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

public sealed class EnemyWaveTests : IDisposable
{
    private readonly BattleHost _b = new();

    public void Dispose() => _b.Dispose();

    private Slider Bar => _b.Waves.slider!;

    [Fact]
    public void Wave_one_arrives_with_its_gaps_as_the_bar_runs_down_and_the_won_wave_shows_the_next()
    {
        Assert.Equal((35f, 35f), (Bar.MaxValue, Bar.Value));
        _b.Game.BattleBtnClick();
        var start = Time.GameTime;
        var arrivals = new List<float>();
        CustomizeCraracter? last = null;
        for (var i = 0; i < 5; i++)
        {
            last = _b.NextWaveEnemy();
            Assert.NotNull(last);
            arrivals.Add(Time.GameTime - start);
            // A level-0 swordsman carries only the type's starting hit points.
            Assert.Equal((CharacterType.Sword, (float)SaveSerial.GetCharacterData(CharacterType.Sword).initHealth), (last.GetPixelCharacter().type, last.GetHealth().MaxHealthAmount));
            // The second enemy comes after 14 seconds, when the bar has gone from 35 to 21.
            if (i == 1) Assert.InRange(Bar.Value, 21f - 0.2f, 21f);
            // Kill all but the last, so it can show the wave stops at its count.
            if (i < 4)
            {
                _b.Step();
                last.GetHealth().Damage(1e6f);
            }
        }
        // The first gap is 14 seconds and the others 7, so the fifth enemy arrives just as the 35
        // seconds run out.
        float[] expected = [0, 14, 21, 28, 35];
        for (var i = 0; i < 5; i++) Assert.InRange(arrivals[i], expected[i], expected[i] + 1.5f / 60);
        // The last enemy is still alive, so the battle goes on, yet ten more seconds bring no
        // sixth.
        Assert.Null(_b.NextWaveEnemy(10));
        Assert.Equal(0f, Bar.Value);

        last!.GetHealth().Damage(1e6f);
        // The win is settled inside the Damage call: no frame is stepped before the next wave and
        // its full bar are checked.
        Assert.False(_b.Game.isStart);
        Assert.Equal("WAVE 2", _b.WaveDisplay.waveTxt!.Value);
        Assert.Equal((7, 48f, 48f), (_b.Waves.numOfEnemys, Bar.MaxValue, Bar.Value));
    }

    [Fact]
    public void A_battle_lost_half_way_stops_the_wave_at_once_and_rebuilds_the_same_one()
    {
        _b.Store.GetSaveData().waveLevel = 20;
        _b.Waves.init();
        _b.Game.BattleBtnClick();
        _b.NextWaveEnemy();
        Assert.NotNull(_b.NextWaveEnemy(8));
        Assert.Equal(2, _b.Spawn.enemies.Count);
        // The second enemy comes between seven and eight seconds into the wave, so the bar reads
        // between 139 and 140.
        Assert.InRange(Bar.Value, 147f - 8f, 147f - 7f);

        _b.Spawn.wall!.Damage(1e6f);
        Assert.Equal((20, 22, 147f, 147f, 147f), (_b.Waves.wavelevel, _b.Waves.numOfEnemys, _b.Waves.curtime, Bar.MaxValue, Bar.Value));
        // Twenty seconds would bring further enemies if the lost wave were still running.
        _b.Step(60 * 20);
        Assert.Empty(_b.Spawn.enemies);
        Assert.Equal(0, _b.Spawn.count2);

        _b.Game.EnableButton();
        _b.Game.BattleBtnClick();
        _b.Step();
        Assert.Equal(CharacterType.Sword, Assert.Single(_b.Spawn.enemies).GetPixelCharacter().type);
    }

    [Fact]
    public void The_largest_wave_brings_exactly_its_hundred_enemies_by_the_end_of_its_timer()
    {
        _b.Store.GetSaveData().waveLevel = 400;
        _b.Waves.init();
        _b.Game.BattleBtnClick();
        var start = Time.GameTime;
        // A wait of over 20 seconds returns null and ends the loop early; the wave is then not won
        // and the level check below fails.
        for (var i = 0; i < 100 && _b.NextWaveEnemy() is { } foe; i++)
        {
            _b.Step();
            foe.GetHealth().Damage(1e6f);
        }
        // Level 401 proves the count both ways: with fewer than a hundred the loop could not
        // finish, and with more the wave would not be won yet.
        Assert.Equal(401, _b.Store.GetWaveLevel());
        Assert.InRange(Time.GameTime - start, WaveRules.MaxTime(400), WaveRules.MaxTime(400) + 0.1f);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(10, 9)]
    [InlineData(11, 0)]
    [InlineData(20, 9)]
    [InlineData(107, 6)]
    public void The_markers_show_the_waves_won_in_this_block_of_ten(int wave, int marks)
    {
        _b.Store.GetSaveData().waveLevel = wave;
        // Losing keeps the wave level and redraws the display, which is how the changed level
        // reaches the markers. The marks are the waves won since the last full ten: wave 107 has
        // 106 behind it, so 6.
        _b.Game.LoseBattle();
        var points = _b.WaveDisplay.tenPoints;
        Assert.Equal(10, points.Length);
        for (var i = 0; i < points.Length; i++) Assert.Equal(i < marks, points[i].Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal($"WAVE {wave}", _b.WaveDisplay.waveTxt!.Value);
    }
}

/*
 * Runs units on the real home battlefield without a window and checks what they do there. xUnit
 * makes a new instance of the test class for each test, so each one starts on its own BattleHost
 * world and disposes it afterwards. Tests place units through that host, then either call a rule
 * directly, with no frame in between so that nobody walks, or step frames at 60 to the second and
 * look at the result. BattlefieldTests covers spawning, targeting, damage and a whole battle;
 * FieldTests covers staying inside the field, shots landing and units keeping apart.
 */
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Game.Battle.Rig;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

public sealed class BattlefieldTests : IDisposable
{
    private readonly BattleHost _b = new();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void Troops_spawn_in_lanes_one_two_zero_with_the_side_offsets()
    {
        // Lanes come in the order 1, 2, 0, 1. A player troop is offset by its lane number and an
        // enemy by twice that, so lane 2 gives 2 and 4.
        float[] player = [1, 2, 0, 1];
        float[] enemy = [2, 4, 0, 2];
        for (var i = 0; i < 4; i++)
        {
            var p = _b.Unit(CharacterType.Sword, false).Transform.Position;
            var e = _b.Unit(CharacterType.Sword, true).Transform.Position;
            Assert.InRange(p.Y - (HomeScene.PlayerSpawn.Y + player[i]), -1f, 1f);
            Assert.InRange(p.X - HomeScene.PlayerSpawn.X, -1f, 1f);
            Assert.InRange(e.Y - (HomeScene.EnemySpawn.Y + enemy[i]), -1f, 1f);
        }
        // Each side counts its own lanes: four spawns take a counter through 1, 2, 0 and back to
        // 1. With one shared counter, the alternating spawns above would land in other lanes.
        Assert.Equal((1, 1), (_b.Spawn.count1, _b.Spawn.count2));
        Assert.Equal(4, _b.Spawn.characters.Count);
        Assert.Equal(4, _b.Spawn.enemies.Count);
    }

    [Fact]
    public void Of_two_foes_at_the_same_distance_the_later_spawned_is_chosen()
    {
        // Both foes stand 5 units from the probe, and no frame is stepped, so the distances stay
        // equal and only spawn order can decide.
        var first = _b.Unit(CharacterType.Sword, true, at: new Vector2(5, -8));
        var second = _b.Unit(CharacterType.Sword, true, at: new Vector2(-5, -8));
        var probe = new GameObject("probe").Transform;
        probe.Position = new Vector2(0, -8);
        Assert.Same(second.GetHealth(), _b.Spawn.GetNearestPlayer(true, probe));
        // At 4.9 against 5 the earlier foe is nearer, which shows that spawn order matters only on
        // a tie.
        first.Transform.Position = new Vector2(4.9f, -8);
        Assert.Same(first.GetHealth(), _b.Spawn.GetNearestPlayer(true, probe));
        // With true the search covered the enemies; with false it covers the player's troops, and
        // as none were spawned the answer is null.
        Assert.Null(_b.Spawn.GetNearestPlayer(false, probe));
    }

    [Fact]
    public void The_sixth_formation_point_starts_the_second_column()
    {
        var points = new List<Vector2>();
        for (var i = 0; i < 6; i++) points.Add(_b.Spawn.GetPose(_b.Unit(CharacterType.Sword, false).GetComponent<PlayerState>()!));
        // Columns hold five points: index 4 is the last of the first column, four spaces up, and
        // index 5 starts again at the bottom, one space to the side.
        Assert.Equal(HomeScene.FormationOrigin + new Vector2(0, 4 * HomeScene.FormationSpace), points[4]);
        Assert.Equal(HomeScene.FormationOrigin + new Vector2(HomeScene.FormationSpace, 0), points[5]);
    }

    [Fact]
    public void Stats_and_looks_follow_the_level()
    {
        var spear = _b.Unit(CharacterType.Spear, false, level: 5);
        Assert.Equal(150f, spear.GetHealth().MaxHealthAmount);
        Assert.Equal(30, spear.GetPixelCharacter().damage);
        var looks = spear.Spear!;
        Assert.Equal(looks.cloth[2], spear.GetPixelCharacter().cloth);
        Assert.Same(looks.weapons[4], spear.GetPixelCharacter().weapon);

        // Level 40 runs past the end of both lists, so the last cloth and the last weapon have to
        // be used instead of an index out of range.
        var far = _b.Unit(CharacterType.Spear, false, level: 40);
        Assert.Equal(looks.cloth[^1], far.GetPixelCharacter().cloth);
        Assert.Same(looks.weapons[^1], far.GetPixelCharacter().weapon);

        var giant = _b.Unit(CharacterType.Gaint, true, level: 2);
        Assert.Equal((350f, 70), (giant.GetHealth().MaxHealthAmount, giant.GetPixelCharacter().damage));
        Assert.Null(giant.GetPixelCharacter().animators[0]);
    }

    [Fact]
    public void Overkill_leaves_exactly_zero_and_the_unit_dies_once()
    {
        var u = _b.Unit(CharacterType.Sword, false);
        _b.Step();
        var h = u.GetHealth();
        h.Damage(1e6f);
        // This hit finds a unit that is already dead: health must stay at 0 and the death count at
        // 1.
        h.Damage(5f);
        Assert.Equal(0f, h.GetHealthAmount());
        Assert.True(h.isDead);
        Assert.Equal(1, _b.Spawn.playerdead);
        Assert.Equal(PlayerState.State.dead, u.GetComponent<PlayerState>()!.currentstate);
        // The unit leaves the list within the Damage call itself, before another frame runs, so
        // nobody can pick it as a target while its body still lies there.
        Assert.Empty(_b.Spawn.characters);
        // The body stays for two seconds, or 120 frames: it is still there after 119 and gone
        // after 121.
        _b.Step(119);
        Assert.True(u.GameObject);
        _b.Step(2);
        Assert.False(u.GameObject);
    }

    [Fact]
    public void A_unit_bar_shows_for_two_seconds_after_a_hit_and_the_wall_bar_always()
    {
        var u = _b.Unit(CharacterType.Spear, true, at: new Vector2(10, -8));
        _b.Step();
        var bar = u.GetHealth().slider!;
        Assert.False(bar.Visible);
        u.GetHealth().Damage(1);
        _b.Step();
        Assert.True(bar.Visible);
        // Two seconds are 120 frames, so 125 more are enough for the bar to hide again.
        _b.Step(125);
        Assert.False(bar.Visible);
        Assert.True(_b.Spawn.wall!.slider!.Visible);

        // The killing blow leaves no empty bar over the fallen unit.
        u.GetHealth().Damage(1e6f);
        _b.Step();
        // The body is still active at this point, so the hidden bar is not merely the effect of an
        // inactive object.
        Assert.True(u.GameObject.ActiveInHierarchy);
        Assert.False(bar.Visible);
    }

    [Fact]
    public void A_melee_blow_lands_only_while_the_target_is_still_in_reach()
    {
        var sword = _b.Unit(CharacterType.Sword, false, at: new Vector2(0, -8));
        var foe = _b.Unit(CharacterType.Spear, true, at: new Vector2(1f, -8));
        _b.Step();
        var state = sword.GetComponent<PlayerState>()!;
        var full = foe.GetHealth().GetHealthAmount();
        // Half a unit beyond the reach. The blow is then triggered by hand, without a frame in
        // which the swordsman could close the gap.
        foe.Transform.Position = new Vector2(state.offsetHigh + 0.5f, -8);
        state.Check();
        state.isAttck = true;
        state.AttackAnimation();
        Assert.Equal(full, foe.GetHealth().GetHealthAmount());
        // Now just inside the reach. The target picked by Check is kept, so distance is the only
        // thing that differs between the two blows.
        foe.Transform.Position = new Vector2(state.offsetHigh - 0.05f, -8);
        state.AttackAnimation();
        Assert.Equal(full - sword.GetPixelCharacter().GetDamageWithSkill(), foe.GetHealth().GetHealthAmount());
    }

    [Fact]
    public void A_foe_outside_the_x_limits_is_ignored_in_favour_of_the_wall()
    {
        var enemy = _b.Unit(CharacterType.Sword, true, at: new Vector2(0, -8));
        var state = enemy.GetComponent<PlayerState>()!;
        // The limits belong to the searching unit: half a unit past its left limit the troop does
        // not count, although it is the only one on the field.
        var troop = _b.Unit(CharacterType.Sword, false, at: new Vector2(state.leftLimitX - 0.5f, -8));
        state.Check();
        Assert.Same(_b.Spawn.wall, state.enemy);
        // Exactly on the limit counts as inside, so the troop is now preferred to the wall.
        troop.Transform.Position = new Vector2(state.leftLimitX, -8);
        state.Check();
        Assert.Same(troop.GetHealth(), state.enemy);
    }

    [Fact]
    public void Troops_and_enemies_fight_to_the_end_with_swords_arrows_and_bolts()
    {
        _b.Game.BattleBtnClick();
        foreach (var t in new[] { CharacterType.Archer, CharacterType.Witch, CharacterType.Sword }) _b.Unit(t, false, level: 8);
        var shots = 0;
        // Gives up after one minute of game time, so a battle that never ends fails the next
        // assertion instead of hanging the run.
        for (var f = 0; f < 60 * 60 && _b.Game.isStart; f++)
        {
            _b.Step();
            // Keeps the highest number of projectiles seen in any frame, since by the end of the
            // battle they may all be gone.
            shots = Math.Max(shots, World.Current.FindObjectsOfType<Projectile>().Count);
        }
        Assert.False(_b.Game.isStart);
        Assert.True(shots > 0);
        // The level rises only on a win; a lost battle keeps its wave.
        Assert.Equal(2, _b.Store.GetWaveLevel());
        // Wave one has five enemies worth 10 coins each, so 455 becomes 505, and the win adds one
        // gem.
        Assert.Equal((455 + 5 * 10, 10 + 1), (_b.Store.GetCoin(), _b.Store.GetGem()));
        Assert.Empty(_b.Spawn.enemies);
        Assert.Empty(_b.Spawn.characters);
    }
}

/// <summary>Units stay on the field where they can be seen and reached, their shots land, and a crowd can be counted.</summary>
public sealed class FieldTests : IDisposable
{
    private readonly BattleHost _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// The edges count as inside, because a unit pushed back by the field limits stands exactly on
    /// one.
    /// </summary>
    private static bool Inside(CustomizeCraracter u)
    {
        var p = u.Transform.Position;
        var box = HomeScene.Field;
        return p.X >= box.LeftX && p.X <= box.RightX && p.Y >= box.LowerY && p.Y <= box.UpperY;
    }

    // A target that does not walk, so only the shot decides.
    private CustomizeCraracter Dummy(Vector2 at)
    {
        // A giant already has 350 hit points at level 2, so at level 30 it outlasts the shots and
        // the damage can be read from its health.
        var u = _b.Unit(CharacterType.Gaint, true, level: 30, at: at);
        u.GetComponent<PlayerState>()!.Enabled = false;
        u.GetComponent<CharacterMotor>()!.Enabled = false;
        return u;
    }

    [Fact]
    public void An_archer_backing_off_from_a_swordsman_is_cornered_at_the_edge_and_cut_down()
    {
        // The archer starts three units to the right of the swordsman, so backing off drives it
        // towards the right edge of the field.
        var archer = _b.Unit(CharacterType.Archer, true, at: new Vector2(16f, -6f));
        var sword = _b.Unit(CharacterType.Sword, false, level: 10, at: new Vector2(13f, -6f));
        for (var f = 0; f < 60 * 60 && !archer.GetHealth().isDead; f++)
        {
            _b.Step();
            Assert.True(Inside(archer) && Inside(sword), $"left the field: archer {archer.Transform.Position}, sword {sword.Transform.Position}");
            // Also checked on the frame in which the archer falls, but not once the swordsman is
            // dead; in that case the final assertion fails, as the archer would still be standing.
            if (!sword.GetHealth().isDead) Assert.Same(archer.GetHealth(), sword.GetComponent<PlayerState>()!.enemy);
        }
        Assert.True(archer.GetHealth().isDead);
    }

    [Fact]
    public void Spawns_land_inside_the_field_on_both_sides()
    {
        // Thirty spawns a side go through the three lanes ten times.
        for (var i = 0; i < 30; i++)
        {
            Assert.True(Inside(_b.Unit(CharacterType.Sword, false)));
            Assert.True(Inside(_b.Unit(CharacterType.Sword, true)));
        }
    }

    [Theory]
    // shooter at the left, target ahead at every reach of the band, level with it, above and below
    [InlineData(CharacterType.Archer, 3f, 0f)]
    [InlineData(CharacterType.Archer, 6f, -0.9f)]
    [InlineData(CharacterType.Archer, 10f, 0.9f)]
    [InlineData(CharacterType.Archer, 11f, -2.5f)]
    [InlineData(CharacterType.Archer, -8f, 2f)]
    [InlineData(CharacterType.Witch, 5f, 0f)]
    [InlineData(CharacterType.Witch, 9f, 0.95f)]
    [InlineData(CharacterType.Witch, -7f, -0.95f)]
    [InlineData(CharacterType.Witch, 11f, 3f)]
    public void A_shot_reaches_a_target_standing_on_the_field(CharacterType shooter, float dx, float dy)
    {
        // Shots to the right start at -4 and shots to the left at 8, which leaves room for the
        // longest reach: 11 ahead ends at x 7, and 8 back at x 0.
        var from = new Vector2(dx > 0 ? -4f : 8f, -8f);
        var unit = _b.Unit(shooter, false, at: from);
        unit.GetComponent<PlayerState>()!.Enabled = false;
        var motor = unit.GetComponent<CharacterMotor>()!;
        motor.Enabled = false;
        // With its PlayerState disabled the shooter no longer turns by itself, so it has to be
        // faced towards the target first.
        motor.Face(dx > 0 ? 1 : -1);
        var target = Dummy(from + new Vector2(dx, dy)).GetHealth();
        _b.Step();
        var full = target.GetHealthAmount();
        unit.GetComponent<ProjectileLauncher>()!.Launch(target, 7);
        _b.Step(60 * 3);
        // Exactly 7 less means that the shot landed once and that Launch deals the damage it is
        // given, with no skill added.
        Assert.Equal(full - 7, target.GetHealthAmount());
    }

    [Fact]
    public void A_wall_archer_hits_a_foe_in_front_of_the_wall()
    {
        _b.Game.BattleBtnClick();
        var target = Dummy(new Vector2(-11f, -9f)).GetHealth();
        _b.Step();
        var full = target.GetHealthAmount();
        // No troop or hero is on the field, so only the wall's archers can hurt the target. The
        // number of hits in twelve seconds is left open.
        _b.Step(60 * 12);
        Assert.True(target.GetHealthAmount() < full);
    }

    [Fact]
    public void Troops_sent_onto_the_same_spot_spread_until_each_can_be_seen()
    {
        var spot = new Vector2(-2f, -8f);
        // All four stand on the very same point, where distance gives no direction to push, so
        // spawn order has to separate them.
        var troops = Enumerable.Range(0, 4).Select(_ => _b.Unit(CharacterType.Sword, false, at: spot)).ToList();
        // They stand where they were put: their formation points are taken there too.
        foreach (var t in troops) _b.Spawn.positions[t.GetComponent<PlayerState>()!] = spot;
        _b.Step(60 * 3);
        // Compares each pair once, six in all. The 0.35 asked for is less than the 0.6 at which
        // SpreadPush stops pushing.
        for (var i = 0; i < troops.Count; i++)
            for (var j = i + 1; j < troops.Count; j++)
                Assert.True(Vector2.Distance(troops[i].Transform.Position, troops[j].Transform.Position) >= 0.35f,
                    $"troops {i} and {j} overlap at {troops[i].Transform.Position} and {troops[j].Transform.Position}");
        Assert.All(troops, t => Assert.True(Inside(t)));
    }

    [Fact]
    public void A_newcomer_after_a_death_takes_the_freed_formation_point_not_one_still_held()
    {
        var states = Enumerable.Range(0, 6).Select(_ => _b.Unit(CharacterType.Sword, false).GetComponent<PlayerState>()!).ToList();
        var points = states.Select(_b.Spawn.GetPose).ToList();
        // Frees the second point, one space above the origin, while the other five stay held.
        // Choosing by the number of holders would give index 5, which the sixth troop still has.
        _b.Spawn.RemovePosition(states[1]);
        var newcomer = _b.Unit(CharacterType.Sword, false).GetComponent<PlayerState>()!;
        Assert.Equal(points[1], _b.Spawn.GetPose(newcomer));
        var another = _b.Unit(CharacterType.Sword, false).GetComponent<PlayerState>()!;
        // With the gap filled, the next free index is 6: second column, second row.
        Assert.Equal(HomeScene.FormationOrigin + new Vector2(HomeScene.FormationSpace, HomeScene.FormationSpace), _b.Spawn.GetPose(another));
        // Six holders, less one removed, plus two newcomers make seven, and no two share a point.
        Assert.Equal(7, _b.Spawn.positions.Values.Distinct().Count());
    }
}

using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;

namespace Wallwarden.Game.Tests.Battle;

public sealed class BattlefieldTests : IDisposable
{
    private readonly BattleHost _b = new();

    public void Dispose() => _b.Dispose();

    [Fact]
    public void Troops_spawn_in_lanes_one_two_zero_with_the_side_offsets()
    {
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
        Assert.Equal((1, 1), (_b.Spawn.count1, _b.Spawn.count2));
        Assert.Equal(4, _b.Spawn.characters.Count);
        Assert.Equal(4, _b.Spawn.enemies.Count);
    }

    [Fact]
    public void Of_two_foes_at_the_same_distance_the_later_spawned_is_chosen()
    {
        var first = _b.Unit(CharacterType.Sword, true, at: new Vector2(5, -8));
        var second = _b.Unit(CharacterType.Sword, true, at: new Vector2(-5, -8));
        var probe = new GameObject("probe").Transform;
        probe.Position = new Vector2(0, -8);
        Assert.Same(second.GetHealth(), _b.Spawn.GetNearestPlayer(true, probe));
        first.Transform.Position = new Vector2(4.9f, -8);
        Assert.Same(first.GetHealth(), _b.Spawn.GetNearestPlayer(true, probe));
        Assert.Null(_b.Spawn.GetNearestPlayer(false, probe));
    }

    [Fact]
    public void The_sixth_formation_point_starts_the_second_column()
    {
        var points = new List<Vector2>();
        for (var i = 0; i < 6; i++) points.Add(_b.Spawn.GetPose(_b.Unit(CharacterType.Sword, false).GetComponent<PlayerState>()!));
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
        h.Damage(5f);
        Assert.Equal(0f, h.GetHealthAmount());
        Assert.True(h.isDead);
        Assert.Equal(1, _b.Spawn.playerdead);
        Assert.Equal(PlayerState.State.dead, u.GetComponent<PlayerState>()!.currentstate);
        Assert.Empty(_b.Spawn.characters);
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
        _b.Step(125);
        Assert.False(bar.Visible);
        Assert.True(_b.Spawn.wall!.slider!.Visible);
    }

    [Fact]
    public void A_melee_blow_lands_only_while_the_target_is_still_in_reach()
    {
        var sword = _b.Unit(CharacterType.Sword, false, at: new Vector2(0, -8));
        var foe = _b.Unit(CharacterType.Spear, true, at: new Vector2(1f, -8));
        _b.Step();
        var state = sword.GetComponent<PlayerState>()!;
        var full = foe.GetHealth().GetHealthAmount();
        foe.Transform.Position = new Vector2(state.offsetHigh + 0.5f, -8);
        state.Check();
        state.isAttck = true;
        state.AttackAnimation();
        Assert.Equal(full, foe.GetHealth().GetHealthAmount());
        foe.Transform.Position = new Vector2(state.offsetHigh - 0.05f, -8);
        state.AttackAnimation();
        Assert.Equal(full - sword.GetPixelCharacter().GetDamageWithSkill(), foe.GetHealth().GetHealthAmount());
    }

    [Fact]
    public void A_foe_outside_the_x_limits_is_ignored_in_favour_of_the_wall()
    {
        var enemy = _b.Unit(CharacterType.Sword, true, at: new Vector2(0, -8));
        var state = enemy.GetComponent<PlayerState>()!;
        var troop = _b.Unit(CharacterType.Sword, false, at: new Vector2(state.leftLimitX - 0.5f, -8));
        state.Check();
        Assert.Same(_b.Spawn.wall, state.enemy);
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
        for (var f = 0; f < 60 * 60 && _b.Game.isStart; f++)
        {
            _b.Step();
            shots = Math.Max(shots, World.Current.FindObjectsOfType<Projectile>().Count);
        }
        Assert.False(_b.Game.isStart);
        Assert.True(shots > 0);
        Assert.Equal(2, _b.Store.GetWaveLevel());
        Assert.Equal((455 + 5 * 10, 10 + 1), (_b.Store.GetCoin(), _b.Store.GetGem()));
        Assert.Empty(_b.Spawn.enemies);
        Assert.Empty(_b.Spawn.characters);
    }
}

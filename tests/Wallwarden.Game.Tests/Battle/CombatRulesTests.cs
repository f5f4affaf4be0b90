using System.Numerics;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

public sealed class CombatRulesTests
{
    private static readonly MoveBox Box = new(-20, 20, -5, 5);

    [Theory]
    [InlineData(CharacterType.Sword, false)]
    [InlineData(CharacterType.Archer, true)]
    [InlineData(CharacterType.Spear, false)]
    [InlineData(CharacterType.Witch, true)]
    [InlineData(CharacterType.Gaint, false)]
    public void Archers_and_witches_are_ranged(CharacterType t, bool ranged) => Assert.Equal(ranged, CombatRules.IsRanged(t));

    [Fact]
    public void Band_widening_stays_in_its_range()
    {
        var rng = new Engine.Core.RandomSource(7);
        for (var i = 0; i < 2000; i++)
        {
            var (low, high) = CombatRules.DrawBand(true, [1f, 2f], [1.5f, 10f], rng);
            Assert.Equal(2f, low);
            Assert.InRange(high, 5f, 11f);
            var (mlow, mhigh) = CombatRules.DrawBand(false, [1f, 2f], [1.5f, 10f], rng);
            Assert.Equal(1f, mlow);
            Assert.InRange(mhigh, 1.3f, 1.9f);
        }
    }

    [Theory]
    // distance exactly the inner edge: in the band, attacks and stands facing the target
    [InlineData(0f, 0f, 4f, 0f, true, 0.01f, 0f, true)]
    // slightly nearer: backs off and still attacks
    [InlineData(0f, 0f, 3.9f, 0f, true, -1f, 0f, true)]
    // in the band but 1 or more below the target: lines up vertically while shooting
    [InlineData(0f, 0f, 5f, 1.5f, true, 0f, 1f, true)]
    // a melee unit in the band, target on the left: faces left
    [InlineData(0f, 0f, -5f, 1.5f, false, -0.01f, 0f, true)]
    // beyond the outer edge: walks on
    [InlineData(0f, 0f, 7f, 0f, true, 1f, 0f, false)]
    // own x outside the box: walks, never attacks
    [InlineData(21f, 0f, 25f, 0f, true, 0f, 0f, false)]
    // backing off at the box's right edge: the outward step is dropped, it stands and shoots
    [InlineData(20f, 0f, 17f, 0f, true, 0f, 0f, true)]
    // cornered at the top right: only the way along the free edge is left
    [InlineData(20f, 5f, 17f, 4f, true, 0f, 0f, true)]
    [InlineData(20f, 4f, 17f, 5f, true, 0f, -0.316f, true)]
    public void Drive_to_target(float sx, float sy, float tx, float ty, bool ranged, float mx, float my, bool attack)
    {
        var (move, atk) = CombatRules.DriveToTarget(new Vector2(sx, sy), new Vector2(tx, ty), ranged, 4f, 6f, Box);
        Assert.Equal(attack, atk);
        Assert.Equal(mx, move.X, 3);
        Assert.Equal(my, move.Y, 3);
    }

    [Fact]
    public void Box_clamp_only_stops_outward_moves()
    {
        Assert.Equal(new Vector2(0, 1), CombatRules.CheckBond(new Vector2(-20, 0), new Vector2(-1, 1), Box));
        Assert.Equal(new Vector2(1, 0), CombatRules.CheckBond(new Vector2(-20, 5), new Vector2(1, 1), Box));
        Assert.Equal(new Vector2(-1, -1), CombatRules.CheckBond(new Vector2(20, 5), new Vector2(-1, -1), Box));
    }

    [Theory]
    // inside stays; past an edge goes back onto it, corners included
    [InlineData(3f, -2f, 3f, -2f)]
    [InlineData(20.3f, 0f, 20f, 0f)]
    [InlineData(-25f, -7f, -20f, -5f)]
    [InlineData(21f, 9f, 20f, 5f)]
    public void Keep_inside_puts_a_unit_back_on_the_box(float x, float y, float ex, float ey)
        => Assert.Equal(new Vector2(ex, ey), CombatRules.KeepInside(new Vector2(x, y), Box));

    [Theory]
    // far enough apart: no push
    [InlineData(0f, 0f, 0f, 0.6f, true, 0f)]
    // a friend just below pushes up, one above pushes down, harder the closer
    [InlineData(0f, 0f, 0f, -0.25f, true, 0.5f)]
    [InlineData(0f, 0f, 0.3f, 0.1f, true, -0.368f)]
    // the very same pixels: the later spawn goes up, the earlier down
    [InlineData(1f, 1f, 1f, 1f, true, 1f)]
    [InlineData(1f, 1f, 1f, 1f, false, -1f)]
    public void Standing_friends_on_the_same_spot_push_each_other_apart_vertically(float sx, float sy, float ox, float oy, bool otherEarlier, float expected)
        => Assert.Equal(expected, CombatRules.SpreadPush(new Vector2(sx, sy), new Vector2(ox, oy), otherEarlier), 3);

    [Theory]
    [InlineData(10, 24, 10)]
    [InlineData(10, 25, 11)]
    [InlineData(100, 0, 100)]
    [InlineData(7, 100, 9)]
    public void Damage_skill_adds_four_tenths_of_a_percent_a_level_truncated(int damage, int level, int expected)
        => Assert.Equal(expected, CombatRules.DamageWithSkill(damage, level));

    [Fact]
    public void Kill_reward_examples()
    {
        Assert.Equal((124, 24.48f), CombatRules.KillReward(12, 10, 5));
        Assert.Equal((10, 2f), CombatRules.KillReward(1, 0, 0));
    }

    [Fact]
    public void Launch_angle_is_45_when_out_of_reach_and_finite_otherwise()
    {
        Assert.Equal(45f, CombatRules.LaunchAngle(200f, 0f, 9.81f, 10f));
        var a = CombatRules.LaunchAngle(10f, 0f, 9.81f, 20f);
        Assert.InRange(a, 6f, 8f);
    }

    [Theory]
    // tip Q at x 0, arrow S at x 1 (flying right); target bound point P
    [InlineData(0.5f, 0f, false, true)]     // crosses the target's x at its feet
    [InlineData(0.5f, -3.2f, false, false)] // passes more than 1.777 × 1.777 above the bound point: too high
    [InlineData(0.5f, -3.1f, false, true)]  // just within a body's height above it
    [InlineData(0.5f, 0.1f, false, false)]  // passes below the bound point
    [InlineData(2f, 0f, false, false)]      // t > 1.3: not reached yet
    [InlineData(-0.5f, 0f, false, false)]   // t < 0: passed
    [InlineData(0.4f, 50f, true, true)]     // a wall only checks the horizontal window
    [InlineData(0.6f, 0f, true, false)]
    public void Arrow_window(float px, float py, bool wall, bool hits)
        => Assert.Equal(hits, CombatRules.ArrowHits(new Vector2(px, py), new Vector2(0, 0), new Vector2(1, 0), wall));

    [Theory]
    // tip from (0, 2) to (0.2, 1) in one frame; target bound point P
    [InlineData(0.1f, 0f, false, true)]     // crossed its x a body's height above the feet
    [InlineData(0.1f, 1.6f, false, false)]  // crossed below its feet
    [InlineData(0.1f, -1.7f, false, false)] // crossed far above its head
    [InlineData(0.3f, 0f, false, false)]    // not reached yet
    [InlineData(-0.1f, 0f, false, false)]   // crossed before this frame
    [InlineData(0.2f, 0f, false, true)]     // the tip lands right on its x
    [InlineData(0.1f, 40f, true, true)]     // a wall only asks whether its face was crossed
    public void Arrow_crossing_between_frames(float px, float py, bool wall, bool hits)
        => Assert.Equal(hits, CombatRules.ArrowCrossed(new Vector2(px, py), new Vector2(0, 2), new Vector2(0.2f, 1), wall));

    [Theory]
    [InlineData(0.2f, 0.5f, false, true)]
    [InlineData(0.2f, 2f, false, false)]
    [InlineData(0.6f, 0.5f, false, false)]
    [InlineData(-0.1f, 0.5f, false, false)]
    [InlineData(0.2f, 9f, true, true)]
    public void Bolt_window(float qx, float qy, bool wall, bool hits)
        => Assert.Equal(hits, CombatRules.BoltHits(new Vector2(0, 0), new Vector2(qx, qy), wall));

    [Fact]
    public void Lanes_cycle_one_two_zero_and_formation_fills_columns_of_five()
    {
        var c = 0;
        Assert.Equal([1, 2, 0, 1], new[] { CombatRules.NextLane(ref c), CombatRules.NextLane(ref c), CombatRules.NextLane(ref c), CombatRules.NextLane(ref c) });
        Assert.Equal(4f, CombatRules.LaneOffset(2, isEnymy: true, hero: false));
        Assert.Equal(2f, CombatRules.LaneOffset(2, isEnymy: false, hero: false));
        Assert.Equal(2f, CombatRules.LaneOffset(2, isEnymy: true, hero: true));
        Assert.Equal(new Vector2(11, 0), CombatRules.FormationPoint(new Vector2(10, 0), 1f, 5));
        Assert.Equal(new Vector2(10, 4), CombatRules.FormationPoint(new Vector2(10, 0), 1f, 4));
    }
}

/*
 * Checks how wall and archer levels turn into segment sprites, hit points and active archers, and
 * how a wall archer picks and shoots a foe. The constructor boots the home scene and looks up the
 * managers that the scene itself created. Tests then either call init with a level directly or
 * raise the level through the store, which has to reach the same objects. A test that needs a
 * different setup swaps the host through Rehost, which also refreshes the cached managers.
 */
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle.Rig;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

public sealed class WallTests : IDisposable
{
    private readonly BattleHost _b;
    /// <summary>
    /// Not readonly, because Rehost must replace these references when the old world goes away.
    /// </summary>
    private (WallManager Wall, ArcherManager Archers, HeroManager Heroes) _parts;

    public WallTests()
    {
        _b = new BattleHost();
        _parts = ScenesParts();
    }

    // The home scene puts the wall, its archers and the heroes in place itself.
    private static (WallManager Wall, ArcherManager Archers, HeroManager Heroes) ScenesParts()
        => (World.Current.FindObjectOfType<WallManager>()!, World.Current.FindObjectOfType<ArcherManager>()!, HeroManager.Instance!);

    public void Dispose() => _b.Dispose();

    internal static Health WallFace() => World.Current.Find("Wall Face")!.GetComponent<Health>()!;

    /// <summary>
    /// Each digit in looks is the sprite tier of one segment, left to right. Levels 0 and 1 look
    /// alike, and from level 2 on one segment rises per level: level 5 completes "1111" and level 6
    /// starts over with "2111". By level 24 the looks have stopped at tier 5, while hit points
    /// still grow with the level.
    /// </summary>
    [Theory]
    [InlineData(0, "0000")]
    [InlineData(1, "0000")]
    [InlineData(2, "1000")]
    [InlineData(5, "1111")]
    [InlineData(6, "2111")]
    [InlineData(24, "5555")]
    public void Each_wall_level_upgrades_one_more_segment_and_adds_hit_points(int level, string looks)
    {
        var wall = _parts.Wall;
        wall.init(level);
        for (var i = 0; i < 4; i++) Assert.Same(WallArt.Segment(looks[i] - '0', false, i), wall.segments[i].Sprite);
        var health = _b.Spawn.wall!;
        Assert.Equal(WallSetup.WallHealthBase + level * WallSetup.WallHealthStep, health.MaxHealthAmount);
        Assert.Equal(health.MaxHealthAmount, health.GetHealthAmount());
    }

    [Fact]
    public void A_bought_wall_level_shows_at_once_and_the_wall_is_whole_again_after_a_battle()
    {
        var health = _b.Spawn.wall!;
        Assert.Equal(1000f, health.GetHealthAmount());
        _b.Store.AddWallLevel();
        Assert.Same(WallArt.Segment(1, false, 0), _parts.Wall.segments[0].Sprite);
        Assert.Equal(1300f, health.MaxHealthAmount);
        _b.Game.BattleBtnClick();
        // Leaves 900 of 1300, so the final assertion can only hold if the end of the battle
        // restores the wall.
        health.Damage(400);
        _b.Game.LoseBattle();
        Assert.Equal(1300f, health.GetHealthAmount());
    }

    /// <summary>
    /// The first five levels each fill a slot, and later ones raise archers from slot 0 on: level 7
    /// is five archers plus two raises, giving 2, 2, 1, 1, 1.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 1, 1, 0, 0 })]
    [InlineData(5, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(7, new[] { 2, 2, 1, 1, 1 })]
    public void Archer_levels_add_archers_then_raise_them_in_slot_order(int level, int[] slots)
    {
        _parts.Archers.init(level);
        for (var i = 0; i < slots.Length; i++)
        {
            var archer = _parts.Archers.archers[i];
            Assert.Equal(slots[i] > 0, archer.GameObject.ActiveSelf);
            if (slots[i] > 0) Assert.Equal(slots[i], archer.Level);
        }
    }

    [Fact]
    public void An_invading_army_gets_one_archer_of_level_one_whatever_the_archer_level()
    {
        using var b = Rehost(() => World.Current.Find("Game Manager")!.GetComponent<GameManager>()!.isInvade = true);
        for (var i = 0; i < 6; i++) b.Store.AddArcherLevel();
        Assert.Equal(new[] { true, false, false, false, false }, Array.ConvertAll(_parts.Archers.archers, a => a.GameObject.ActiveSelf));
        Assert.Equal(1, _parts.Archers.archers[0].Level);
    }

    [Theory]
    [InlineData(-8f, 5f)]
    [InlineData(-2f, 0f)]
    public void A_wall_archer_shoots_a_foe_in_reach_for_five_and_only_keeps_one_out_of_reach_as_target(float x, float damage)
    {
        var foe = _b.Unit(CharacterType.Sword, true, at: new Vector2(x, -8.5f));
        // With its state logic and motor off, the foe stays at the given position, so reach alone
        // decides the result.
        foe.GetComponent<PlayerState>()!.Enabled = false;
        foe.GetComponent<CharacterMotor>()!.Enabled = false;
        var archer = _parts.Archers.archers[0];
        // A fresh routine checks at once.
        archer.GameObject.SetActive(false);
        archer.GameObject.SetActive(true);
        var shot = false;
        // The window is long enough for one hit and too short for a second: the foe must end at 33
        // of its 38 hit points.
        for (var f = 0; f < 150; f++)
        {
            _b.Step();
            // Projectiles come and go, so their presence is sampled each frame and remembered.
            shot |= World.Current.FindObjectsOfType<Projectile>().Count > 0;
        }
        Assert.Same(foe.GetHealth(), archer.enemy);
        Assert.Equal(damage > 0, shot);
        Assert.Equal(38f - damage, foe.GetHealth().GetHealthAmount());
    }

    /// <summary>
    /// The old host goes first because the world and the manager instances are reached through
    /// statics. The caller disposes the new host, while Dispose still calls the old one again at
    /// the end of the test.
    /// </summary>
    private BattleHost Rehost(Action before)
    {
        _b.Dispose();
        var host = new BattleHost(before);
        _parts = ScenesParts();
        return host;
    }
}

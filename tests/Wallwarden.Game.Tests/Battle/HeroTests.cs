/*
 * Checks how heroes are bought, upgraded, lost and brought back. Raising a hero's level through
 * the store puts the hero on the field at once or, if it is already there, improves the same unit.
 * HeroManager's herolist holds the current unit of each hero, so it has to be read again after a
 * respawn. Starting a battle brings back the owned heroes that are missing.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

public sealed class HeroTests : IDisposable
{
    private readonly BattleHost _b;
    private HeroManager _heroes = null!;

    public HeroTests()
    {
        _b = new BattleHost();
        // Can only be read once BattleHost has built and started the home scene, which creates the
        // manager.
        _heroes = HeroManager.Instance!;
    }

    public void Dispose() => _b.Dispose();

    private CustomizeCraracter Living(HeroTypes h) => _heroes.herolist[h];

    [Fact]
    public void A_fallen_hero_is_back_at_the_next_battle_start_and_not_before()
    {
        Assert.Empty(_b.Spawn.characters);
        _b.Store.AddHeroLevel(HeroTypes.WhiteGhost);
        var first = Living(HeroTypes.WhiteGhost);
        _b.Step();
        first.GetHealth().Damage(1e6f);
        // Three seconds, longer than the two for which a fallen unit's body remains.
        _b.Step(180);
        Assert.False(first.GameObject);
        _b.Step(60);
        // Another second without a battle must not bring the hero back.
        Assert.Empty(_b.Spawn.characters);

        _b.Game.BattleBtnClick();
        var back = Living(HeroTypes.WhiteGhost);
        Assert.NotSame(first, back);
        Assert.Equal([back], _b.Spawn.characters);
        Assert.Equal(110f, back.GetHealth().GetHealthAmount());
    }

    [Fact]
    public void Upgrading_a_living_hero_keeps_the_unit_and_heals_it_to_its_new_maximum()
    {
        _b.Store.AddHeroLevel(HeroTypes.BlueGhost);
        var hero = Living(HeroTypes.BlueGhost);
        _b.Step();
        hero.GetHealth().Damage(50);
        _b.Store.AddHeroLevel(HeroTypes.BlueGhost);
        Assert.Same(hero, Living(HeroTypes.BlueGhost));
        Assert.Single(_b.Spawn.characters);
        // Both numbers are the level 2 maximum, so the 50 points of damage are gone as well.
        Assert.Equal((174f, 174f), (hero.GetHealth().MaxHealthAmount, hero.GetHealth().GetHealthAmount()));
        Assert.Equal(12 + 2 * 3, hero.GetPixelCharacter().damage);
    }

    [Fact]
    public void Heroes_are_bought_once_with_gems_and_too_few_gems_only_bring_the_message()
    {
        Assert.Equal(10, _b.Store.GetGem());
        _heroes.Buy(HeroTypes.WhiteGhost);
        Assert.Equal((1, 5), (_b.Store.GetHeroLevel(HeroTypes.WhiteGhost), _b.Store.GetGem()));
        Assert.Single(_b.Spawn.characters);
        // The five gems left would pay the same price again, so it is ownership that stops the
        // second purchase, not a lack of gems.
        _heroes.Buy(HeroTypes.WhiteGhost);
        Assert.Equal((1, 5), (_b.Store.GetHeroLevel(HeroTypes.WhiteGhost), _b.Store.GetGem()));

        // The home scene keeps its message on an object built hidden, which never wakes; a live one here.
        var notEnough = new GameObject("Message").AddComponent<NotEnough>();
        notEnough.panel = new GameObject("Message Panel");
        // Hidden first, so that finding it active later proves the refused purchase opened it.
        notEnough.panel.SetActive(false);
        _heroes.Buy(HeroTypes.BlueGhost);
        Assert.Equal((0, 5), (_b.Store.GetHeroLevel(HeroTypes.BlueGhost), _b.Store.GetGem()));
        Assert.Single(_b.Spawn.characters);
        Assert.True(notEnough.panel.ActiveSelf);
        Assert.Equal(NotEnough.type.gem, notEnough.type1);
    }

    [Fact]
    public void Owned_heroes_spawn_in_enumeration_order_in_successive_lanes()
    {
        // Bought in the opposite order to the enumeration, so the order checked below cannot come
        // from the order of purchase.
        _b.Store.AddHeroLevel(HeroTypes.BlueReaper);
        _b.Store.AddHeroLevel(HeroTypes.WhiteGhost);
        // The loss clears both heroes off the field, so the next battle has to spawn them anew.
        _b.Game.LoseBattle();
        _b.Step();
        Assert.Empty(_b.Spawn.characters);

        _b.Game.BattleBtnClick();
        Assert.Equal([Living(HeroTypes.WhiteGhost), Living(HeroTypes.BlueReaper)], _b.Spawn.characters);
        for (var lane = 1; lane <= 2; lane++)
        {
            var y = _b.Spawn.characters[lane - 1].Transform.Position.Y;
            Assert.InRange(y - (HomeScene.PlayerSpawn.Y + lane), -1f, 1f);
        }
        // Two spawns leave the counter at 2 only if it started from 0 again; carried on from the
        // two purchases it would stand at 1.
        Assert.Equal(2, _b.Spawn.count1);
    }
}

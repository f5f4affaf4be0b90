/*
 * Exercises the mana pool of the home battlefield: regeneration, level purchases, skill scaling
 * and the HUD texts. ManaHudHost boots the scene, and its Battle, Fill and Click helpers start a
 * wave, top up the pool and press buttons, advancing frames so that the HUD can follow. Tests that
 * need an exact amount set the time scale to 0 first, because a running battle keeps adding mana
 * between frames.
 */
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

public sealed class MPManagerTests : IDisposable
{
    private readonly ManaHudHost _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Every_battle_starts_from_empty_at_level_1_and_the_pool_stands_still_between_battles()
    {
        Assert.Equal("MP 0/100", _h.Pool.MPtext!.Value);
        _h.B.Host.RunSeconds(3);
        Assert.Equal(0f, _h.Pool.currentMP);

        _h.Battle(seconds: 2f);
        // Two seconds from empty give 10 mana, so level 1 regenerates 5 per second.
        Assert.Equal(10f, _h.Pool.currentMP, 2);
        _h.Fill();
        _h.Click(_h.LevelButton);
        Assert.Equal(2, _h.Pool.level);

        _h.B.Game.LoseBattle();
        _h.B.Host.RunSeconds(3);
        Assert.Equal((0f, 1, "MP 0/100", "LEVEL 1"), (_h.Pool.currentMP, _h.Pool.level, _h.Pool.MPtext.Value, _h.Pool.levelText!.Value));

        _h.B.Game.EnableButton();
        _h.Battle();
        Assert.Equal((0f, 1, ManaHud.Initspeed, ManaHud.InitmaxMP), (_h.Pool.currentMP, _h.Pool.level, _h.Pool.speed, _h.Pool.maxMP));
    }

    [Fact]
    public void The_last_level_shows_MAX_with_no_price_and_further_clicks_spend_nothing()
    {
        _h.Battle();
        var prices = new List<string>();
        // Four purchases lead from level 1 to the last level. Each needs a full pool first, and
        // the price is read before the click because the click replaces it.
        for (var i = 1; i < ManaHud.maxLevel; i++)
        {
            prices.Add(_h.Pool.MPCostText!.Value);
            _h.Fill();
            _h.Click(_h.LevelButton);
        }
        Assert.Equal(["40 MP", "80 MP", "120 MP", "160 MP"], prices);
        Assert.Equal(("MAX", ""), (_h.Pool.levelText!.Value, _h.Pool.MPCostText!.Value));
        // Four steps of 2 speed and 50 storage on top of 5 and 100 give 13 and 300.
        Assert.Equal((13f, 300), (_h.Pool.speed, _h.Pool.maxMP));

        _h.Fill();
        Assert.True(_h.LevelButton.Interactable);
        // The button stays clickable at the last level, so the refusal has to come from the
        // purchase itself. With time stopped, regeneration can't refill a wrongly spent amount
        // before the assertion.
        Time.TimeScale = 0;
        _h.Click(_h.LevelButton);
        Assert.Equal((ManaHud.maxLevel, 300f), (_h.Pool.level, _h.Pool.currentMP));
    }

    [Theory]
    [InlineData(0, 0, 5f, 100, 7f, 150)]
    [InlineData(0, 2, 5f, 100, 7f, 150)]
    [InlineData(0, 10, 5f, 104, 7f, 156)]
    [InlineData(25, 25, 5.5f, 110, 7.7f, 165)]
    public void Mana_skills_scale_the_pool_and_its_steps_the_same_at_every_battle(int mpSpeed, int mpStorage, float speed, int storage, float speedAtLevel2, int storageAtLevel2)
    {
        var skills = _h.B.Store.GetSaveData().skills;
        skills[(int)Skilltype.MPSpeed] = mpSpeed;
        skills[(int)Skilltype.MPStorage] = mpStorage;
        // The second round catches bonuses that pile up from battle to battle: 25 storage levels
        // must give 110 again, not a raise on top of 110.
        for (var battle = 0; battle < 2; battle++)
        {
            _h.B.Game.EnableButton();
            _h.Battle();
            Assert.Equal((speed, storage), (_h.Pool.speed, _h.Pool.maxMP));
            // The pool is still empty here, so this call must change nothing; the next one, with a
            // full pool, takes the step. With both skills at 25 the steps scale too: 5.5 + 2.2 =
            // 7.7 and 110 + 55 = 165.
            _h.Pool.UpdateLevel();
            Assert.Equal(storage, _h.Pool.maxMP);
            _h.Pool.currentMP = storage;
            _h.Pool.UpdateLevel();
            Assert.Equal(speedAtLevel2, _h.Pool.speed, 4);
            Assert.Equal(storageAtLevel2, _h.Pool.maxMP);
            _h.B.Game.LoseBattle();
        }
    }

    [Theory]
    [InlineData(12.9f, "MP 12/100")]
    [InlineData(0.99f, "MP 0/100")]
    [InlineData(100f, "MP 100/100")]
    public void The_display_truncates_the_pool(float mana, string shown)
    {
        _h.Battle();
        Time.TimeScale = 0;
        _h.Pool.currentMP = mana;
        _h.B.Step();
        Assert.Equal(shown, _h.Pool.MPtext!.Value);
        // Only the text drops the fraction; the bar keeps the exact amount, such as 12.9 beside
        // "MP 12/100".
        Assert.Equal(mana, _h.Pool.MPBar!.Value);
    }

    [Fact]
    public void Key_M_buys_a_mana_level()
    {
        _h.Battle();
        _h.Fill();
        Input.Feed.KeyTap(Key.M);
        _h.B.Step();
        Assert.Equal((2, "LEVEL 2", "80 MP"), (_h.Pool.level, _h.Pool.levelText!.Value, _h.Pool.MPCostText!.Value));
    }
}

/*
 * Checks the troop buttons: when one can be pressed, what a click costs and which unit it sends.
 * ManaHudHost supplies the battlefield, the mana pool and the buttons. A test changes the saved
 * levels or skills first, then starts the battle, fills or waits for mana, and clicks. Where an
 * exact amount of mana is compared, time is frozen around the click so that the pool cannot refill
 * in between.
 */
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

public sealed class CharacterSpwnBtnTests : IDisposable
{
    private readonly ManaHudHost _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_first_sword_waits_for_its_price_and_a_click_before_that_buys_nothing()
    {
        var sword = _h.Troop(CharacterType.Sword);
        Assert.Equal("20 MP", sword.costText!.Value);
        // The time needed to gain 20 mana, less 0.2 seconds, so the pool is just short of the
        // price.
        _h.Battle(seconds: 20f / ManaHud.Initspeed - 0.2f);
        Assert.False(sword.button!.Interactable);
        var mana = _h.Pool.currentMP;
        Time.TimeScale = 0;
        _h.Click(sword.button);
        Assert.Empty(_h.B.Spawn.characters);
        Assert.Equal(mana, _h.Pool.currentMP);

        Time.TimeScale = 1;
        // Passes the moment the price is reached by 0.1 seconds; the archer, at 35, stays locked.
        _h.B.Host.RunSeconds(0.3f);
        Assert.True(sword.button.Interactable);
        Assert.False(_h.Troop(CharacterType.Archer).button!.Interactable);
    }

    [Theory]
    [InlineData(CharacterType.Sword, 20, 1, 38f)]
    [InlineData(CharacterType.Archer, 35, 2, 70f)]
    [InlineData(CharacterType.Spear, 50, 3, 120f)]
    [InlineData(CharacterType.Witch, 70, 1, 120f)]
    [InlineData(CharacterType.Gaint, 140, 2, 350f)]
    public void A_click_spends_the_price_and_sends_the_troop_at_its_saved_level(CharacterType type, int price, int level, float hp)
    {
        _h.B.Store.GetSaveData().characters[(int)type] = level;
        _h.Battle();
        // Raises the cap above the dearest price, so the giant can be bought too and leaves
        // exactly 160.
        _h.Pool.maxMP = 300;
        _h.Fill();
        Time.TimeScale = 0;
        var button = _h.Troop(type);
        _h.Click(button.button!);
        var unit = Assert.Single(_h.B.Spawn.characters);
        Assert.Equal((type, hp), (unit.GetPixelCharacter().type, unit.GetHealth().MaxHealthAmount));
        Assert.Equal(300f - price, _h.Pool.currentMP);
        // The purchase starts the cooldown at once: the button locks and the veil covers it fully.
        Assert.False(button.button!.Interactable);
        Assert.Equal(1f, button.waitImage!.FillAmount);
    }

    [Theory]
    [InlineData(0, 10f)]
    [InlineData(25, 9f)]
    public void The_cooldown_skill_shortens_the_wait_behind_the_radial_veil(int skill, float seconds)
    {
        _h.B.Store.GetSaveData().skills[(int)Skilltype.UnitCoolDown] = skill;
        var sword = _h.Troop(CharacterType.Sword);
        // A round wait makes the result easy to read: 25 skill levels take a tenth off, leaving 9
        // seconds.
        sword.waitTimeInit = 10f;
        _h.Battle();
        _h.Fill();
        _h.Click(sword.button!);
        Assert.Equal(seconds, sword.waitTimeWithSkill);
        _h.B.Host.RunSeconds(seconds / 2);
        Assert.Equal(0.5f, sword.waitImage!.FillAmount, 1);
        // Stops 0.1 seconds before the end, and the next run goes 0.1 seconds past it, so the
        // unlock is pinned between the two.
        _h.B.Host.RunSeconds(seconds / 2 - 0.1f);
        Assert.False(sword.button!.Interactable);
        _h.B.Host.RunSeconds(0.2f);
        Assert.True(sword.button.Interactable);
        Assert.Equal(0f, sword.waitImage.FillAmount);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Key_1_presses_the_sword_button_unless_a_text_field_has_the_keyboard(bool typing, int troops)
    {
        var field = Ui.InputField(Ui.Canvas("Chat"), new(10, 10, 100, 16));
        _h.Battle();
        _h.Fill();
        if (typing) EventSystem.Current!.SetFocus(field);
        Input.Feed.KeyTap(Key.D1);
        // The tap is only queued input until a frame reads it.
        _h.B.Step();
        Assert.Equal(troops, _h.B.Spawn.characters.Count(c => c.GetPixelCharacter().type == CharacterType.Sword));
    }
}

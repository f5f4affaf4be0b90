/*
 * Drives the skill screen with clicks through SkillHost and checks the shown texts, the store and
 * the saved record together. Each test seeds skill levels or points, opens the screen and then
 * clicks, since a purchase applies to the selected skill. The last test covers how the open screen
 * keeps clicks from what lies behind it.
 */
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Scenes;

public sealed class SkillScreenTests
{
    /// <summary>
    /// A level is worth 0.4 percent: level 3 shows 1.2 now and 4 x 0.4 = 1.6 next. Level 25 gives
    /// 10 percent and is the top, so the next value reads MAX and the button is disabled.
    /// </summary>
    [Theory]
    [InlineData(Skilltype.DamageInc, 0, "+0%", "+0.4%")]
    [InlineData(Skilltype.ExPerKill, 3, "+1.2%", "+1.6%")]
    [InlineData(Skilltype.UnitCoolDown, 5, "-2%", "-2.4%")]
    [InlineData(Skilltype.GoldPerColony, 25, "+10%", "MAX")]
    public void A_clicked_skill_shows_its_description_level_and_values_and_alone_glows(Skilltype type, int level, string now, string next)
    {
        using var h = new SkillHost(d => d.skills[(int)type] = level);
        h.Open();
        var row = h.Screen.Buttons[(int)type];
        h.Click(row.button!);

        Assert.Equal(row.details, h.Skills.detailsTxt!.Value);
        Assert.Equal((now, next), (h.Skills.curvalTxt!.Value, h.Skills.nexvalTxt!.Value));
        Assert.Equal(level.ToString(), row.levelTxt!.Value);
        Assert.Equal(level < SkillManager.MaxLevel, h.Skills.upgradeBtn!.Interactable);
        var glowing = h.Screen.Buttons.Where(b => b.glow!.ActiveSelf).Select(b => b.btnType);
        Assert.Equal([type], glowing);
    }

    /// <summary>
    /// The texts are those after the first purchase: from level 10 the skill reaches 11, so 11 x
    /// 0.4 = 4.4 now and 4.8 next.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "+0.4%", "+0.8%", true, false)]
    [InlineData(10, 2, "+4.4%", "+4.8%", true, true)]
    [InlineData(24, 3, "+10%", "MAX", false, false)]
    public void The_upgrade_button_buys_one_level_for_one_point(int level, int points, string now, string next, bool clickable, bool canBuyMore)
    {
        using var h = new SkillHost(d =>
        {
            d.skills[(int)Skilltype.MPSpeed] = level;
            d.Xp = points;
        });
        h.Open();
        var row = h.Screen.Buttons[(int)Skilltype.MPSpeed];
        h.Click(row.button!);
        h.Click(h.Skills.upgradeBtn!);

        Assert.Equal((level + 1, points - 1), (h.Store.GetSkillLevel(Skilltype.MPSpeed), h.Store.GetXp()));
        Assert.Equal((level + 1, points - 1), (SkillHost.Stored().skills[(int)Skilltype.MPSpeed], SkillHost.Stored().Xp));
        Assert.Equal(((level + 1).ToString(), (points - 1).ToString()), (row.levelTxt!.Value, h.Skills.xpAmountTxt!.Value));
        Assert.Equal((now, next), (h.Skills.curvalTxt!.Value, h.Skills.nexvalTxt!.Value));
        // Below the top the button stays clickable; without a point a click simply buys nothing.
        Assert.Equal(clickable, h.Skills.upgradeBtn!.Interactable);
        Assert.Equal(1, SkillHost.Plays("upgrade"));

        // Past the last point or at the top a further click buys nothing.
        h.Click(h.Skills.upgradeBtn!);
        // With 2 points at level 10 the second click reaches 12. From 0 the only point is spent,
        // and from 24 the top stops it although 2 points remain.
        Assert.Equal(canBuyMore ? level + 2 : level + 1, h.Store.GetSkillLevel(Skilltype.MPSpeed));
    }

    [Fact]
    public void Without_a_skill_point_nothing_is_bought_and_nothing_sounds()
    {
        using var h = new SkillHost(d => d.Xp = 0);
        h.Open();
        var before = Prefs.GetString(SaveSerial.PrefsKey);
        Assert.True(h.Skills.upgradeBtn!.Interactable);

        h.Click(h.Skills.upgradeBtn!);
        // Called directly as well, so the refusal must come from Upgrade itself and not from the
        // button.
        h.Skills.Upgrade();

        Assert.Equal(0, h.Store.GetSkillLevel(Skilltype.DamageInc));
        Assert.Equal(before, Prefs.GetString(SaveSerial.PrefsKey));
        Assert.Equal(0, SkillHost.Plays("upgrade"));
        Assert.Equal(("0", "+0%", "+0.4%"), (h.Skills.xpAmountTxt!.Value, h.Skills.curvalTxt!.Value, h.Skills.nexvalTxt!.Value));
    }

    [Fact]
    public void The_open_screen_takes_every_tap_until_its_close_button_closes_it()
    {
        using var h = new SkillHost();
        var clicks = 0;
        var behind = Ui.Button(h.Canvas, new(4, 320, 60, 24), "BEHIND", () => clicks++);
        h.Host.Step();
        Assert.False(h.Screen.IsOpen);
        h.Open();

        h.Click(behind);
        Assert.Equal(0, clicks);
        h.Click(h.Screen.CloseButton);
        Assert.False(h.Screen.IsOpen);
        // The same click now counts, which proves that the button could be hit and that the open
        // screen was what held the first click back.
        h.Click(behind);
        Assert.Equal(1, clicks);
    }
}

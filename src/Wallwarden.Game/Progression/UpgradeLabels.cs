/*
 * Writes a troop's or hero's numbers into its labels, taking health, damage and cost from
 * UpgradePrices, the same formulas the buttons charge by, so the shown price matches the coins
 * removed.
 */
using System.Globalization;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>The labels a troop or hero upgrade shows, from its table row at a level.</summary>
internal static class UpgradeLabels
{
    public static void Show(CharacterSave row, int level, Text? health, Text? addHealth, Text? damage, Text? addDamage, Text? cost, Text? levelTxt = null)
    {
        Set(levelTxt, string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level));
        Set(health, UpgradePrices.Health(row, level).ToString(CultureInfo.InvariantCulture));
        // The growth is the row's flat step: with initHealth 100 and addHealth 20, level 3 shows
        // 160 and "+20", and level 4 shows 180.
        Set(addHealth, string.Format(CultureInfo.InvariantCulture, "+{0}", row.addHealth));
        Set(damage, UpgradePrices.Damage(row, level).ToString(CultureInfo.InvariantCulture));
        Set(addDamage, string.Format(CultureInfo.InvariantCulture, "+{0}", row.addDamage));
        Set(cost, UpgradePrices.Cost(row, level).ToString(CultureInfo.InvariantCulture));
    }

    private static void Set(Text? label, string value)
    {
        if (label is not null) label.Value = value;
    }
}

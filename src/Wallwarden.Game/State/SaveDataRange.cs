using System.Globalization;

namespace Wallwarden.Game.State;

/// <summary>
/// The values a record can hold in play. A stored record outside them (a negative balance or
/// level, a time that is not a number or lies far ahead) was never written by the game: each
/// such value is brought to the nearest one it could hold, or for a time to now.
/// </summary>
public static class SaveDataRange
{
    /// <summary>How far ahead of the local clock a stored time may lie: the world-time zone and the local one differ by at most a day and a bit.</summary>
    public const double MaxMinutesAhead = 3 * 24 * 60;

    /// <summary>Brings every field into range; returns what was changed ("coin -5 → 0"), empty when nothing was.</summary>
    public static List<string> Fix(SaveData d, double nowMinutes)
    {
        var fixes = new List<string>();
        AtLeast(fixes, "waveLevel", ref d.waveLevel, 1);
        AtLeast(fixes, "wallLevel", ref d.wallLevel, 1);
        AtLeast(fixes, "ArchersLevel", ref d.ArchersLevel, 1);
        AtLeast(fixes, "BankLevel", ref d.BankLevel, 1);
        AtLeast(fixes, "coin", ref d.coin, 0);
        AtLeast(fixes, "gem", ref d.gem, 0);
        AtLeast(fixes, "Xp", ref d.Xp, 0);
        if (!float.IsFinite(d.Exp) || d.Exp < 0)
        {
            fixes.Add($"Exp {d.Exp.ToString(CultureInfo.InvariantCulture)} → 0");
            d.Exp = 0;
        }
        AtLeast(fixes, "level", ref d.level, 1);
        AtLeast(fixes, "maxTroop", ref d.maxTroop, 5);
        for (var i = 0; i < d.characters.Length; i++) AtLeast(fixes, $"characters[{i}]", ref d.characters[i], 1);
        for (var i = 0; i < d.points.Length; i++) AtLeast(fixes, $"points[{i}]", ref d.points[i], 0);
        for (var i = 0; i < d.heroes.Length; i++) AtLeast(fixes, $"heroes[{i}]", ref d.heroes[i], 0);
        for (var i = 0; i < d.skills.Length; i++) AtLeast(fixes, $"skills[{i}]", ref d.skills[i], 0);
        Time(fixes, "lastTime", ref d.lastTime, nowMinutes);
        Time(fixes, "AdlastTime", ref d.AdlastTime, nowMinutes);
        return fixes;
    }

    private static void AtLeast(List<string> fixes, string name, ref int value, int min)
    {
        if (value >= min) return;
        fixes.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {value} → {min}"));
        value = min;
    }

    // A settle time far ahead would leave the bank empty for good; one before the year 1 is no time at all.
    private static void Time(List<string> fixes, string name, ref double value, double nowMinutes)
    {
        if (double.IsFinite(value) && value >= 0 && value <= nowMinutes + MaxMinutesAhead) return;
        fixes.Add($"{name} {value.ToString("R", CultureInfo.InvariantCulture)} → now");
        value = nowMinutes;
    }
}

using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// What a wave brings, from the saved wave level alone: how many enemies, which troop and
/// level each spawn is, and the gap before the next. <c>EnemySpawn</c> calls these; spawns
/// are counted from 1.
/// </summary>
public static class WaveRules
{
    /// <summary>The largest wave: from wave 400 on it no longer grows.</summary>
    public const int MaxEnemies = 100;

    /// <summary>Enemies in the wave: 5 × √w, at least 5 and at most 100.</summary>
    public static int EnemyCount(int w)
    {
        var n = Math.Min((int)(5 * Math.Sqrt(Math.Max(w, 0))), MaxEnemies);
        return n < 6 ? 5 : n;
    }

    /// <summary>
    /// The troop of spawn <paramref name="n"/>. Waves 5, 15, 25 and 50 bring one type only,
    /// the one they introduce; the waves after mix it with the older types.
    /// </summary>
    public static CharacterType TroopType(int w, int n)
    {
        if (w <= 4) return CharacterType.Sword;
        if (w == 5) return CharacterType.Archer;
        if (w <= 14) return n % 2 == 1 ? CharacterType.Sword : CharacterType.Archer;
        if (w == 15) return CharacterType.Spear;
        if (w <= 24)
        {
            if (n <= 4) return CharacterType.Sword;
            return n % 2 == 1 ? CharacterType.Spear : CharacterType.Archer;
        }
        if (w == 25) return CharacterType.Witch;
        if (w <= 49)
        {
            if (n <= 4) return n % 2 == 1 ? CharacterType.Spear : CharacterType.Sword;
            return (n % 4) switch
            {
                0 => CharacterType.Archer,
                2 => CharacterType.Sword,
                _ => CharacterType.Witch,
            };
        }
        if (w == 50) return CharacterType.Gaint;
        if (n <= 9)
        {
            return (n % 3) switch
            {
                0 => CharacterType.Sword,
                1 => CharacterType.Spear,
                _ => CharacterType.Gaint,
            };
        }
        return n % 2 == 1 ? CharacterType.Witch : CharacterType.Archer;
    }

    /// <summary>The troop level of an enemy of type <paramref name="t"/> in wave <paramref name="w"/>.</summary>
    public static int Level(int w, CharacterType t) => t switch
    {
        CharacterType.Sword => w <= 20 ? w / 3 : (w - 20) / 4 + 7,
        CharacterType.Archer => w <= 20 ? (w - 5) / 4 : (w - 25) / 5 + 4,
        CharacterType.Spear => (w - 15) / 6,
        CharacterType.Witch => (w - 25) / 7,
        _ => (w - 50) / 8,
    };

    /// <summary>Seconds of game time between spawn <paramref name="n"/> and the next.</summary>
    public static float Gap(int w, int n)
    {
        if (w == 5) return 9;
        // The first gap of the early waves gives a new player time to read the field.
        if (w <= 10) return n == 1 ? 15 - w : 7;
        if (w == 15) return 9;
        if (w <= 30) return 7;
        // Big waves arrive ever faster toward their end.
        var a = EnemyCount(w) / 3;
        if (n < a) return Math.Clamp(a - n, 5, 7);
        return n < 2 * a ? 5 : 3;
    }

    /// <summary>The wave timer: the time from the first spawn to the last.</summary>
    public static float MaxTime(int w)
    {
        var count = EnemyCount(w);
        var sum = 0f;
        for (var n = 1; n < count; n++) sum += Gap(w, n);
        return sum;
    }
}

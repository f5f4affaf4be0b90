using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>The colony's defence by colony number: garrison size, the burst at the start, and who fights.</summary>
public static class InvasionRules
{
    /// <summary>The whole garrison: five more defenders every eight colonies.</summary>
    public static int GarrisonSize(int colony) => colony * 125 / 1000 * 5 + 5;

    /// <summary>The defenders that come out at once: five more every sixteen colonies.</summary>
    public static int BurstSize(int colony) => colony / 2 * 125 / 1000 * 5 + 5;

    /// <summary>The level garrison units fight at.</summary>
    public static int GarrisonLevel(int colony) => colony / 2;

    /// <summary>
    /// The troop type of defender <paramref name="k"/> (from 1) of a colony whose burst is
    /// <paramref name="n"/>: the burst comes in blocks of each type, reinforcements take turns.
    /// </summary>
    public static CharacterType TroopType(int colony, int k, int n)
    {
        if (colony <= 2)
        {
            if (k <= n) return k <= n / 2 ? CharacterType.Sword : CharacterType.Archer;
            return k % 2 == 1 ? CharacterType.Sword : CharacterType.Archer;
        }
        if (colony <= 9)
        {
            if (k <= n) return k <= n / 3 ? CharacterType.Sword : k <= 2 * n / 3 ? CharacterType.Spear : CharacterType.Archer;
            return (k % 3) switch { 1 => CharacterType.Sword, 2 => CharacterType.Archer, _ => CharacterType.Spear };
        }
        if (k <= n)
        {
            if (k <= n / 5) return CharacterType.Sword;
            if (k <= 2 * n / 5) return CharacterType.Spear;
            if (k <= 3 * n / 5) return CharacterType.Archer;
            return k <= 4 * n / 5 ? CharacterType.Witch : CharacterType.Gaint;
        }
        return (k % 5) switch
        {
            1 => CharacterType.Sword,
            2 => CharacterType.Archer,
            3 => CharacterType.Spear,
            4 => CharacterType.Witch,
            _ => CharacterType.Gaint,
        };
    }
}

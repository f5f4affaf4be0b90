namespace Wallwarden.Game.Battle;

/// <summary>
/// How the mana and cooldown skills scale their numbers: 0.4 % a skill level, the storage
/// rounded down to whole mana.
/// </summary>
public static class ManaRules
{
    /// <summary>A refill rate (or its step per mana level) with the <see cref="Skilltype.MPSpeed"/> level.</summary>
    public static float WithSpeedSkill(float rate, int skillLevel) => rate + rate * skillLevel * 4 / 1000f;

    /// <summary>A storage (or its step per mana level) with the <see cref="Skilltype.MPStorage"/> level; the gain is truncated.</summary>
    public static int WithStorageSkill(int storage, int skillLevel) => storage + (int)(storage * skillLevel * 4 / 1000f);

    /// <summary>A troop cooldown with the <see cref="Skilltype.UnitCoolDown"/> level, 0.4 % shorter a level.</summary>
    public static float WithCooldownSkill(float seconds, int skillLevel) => seconds + seconds * skillLevel * -4 / 1000f;
}

namespace Wallwarden.Game.State;

/// <summary>
/// One row of the troop or hero table. At level L: health initHealth + L × addHealth,
/// damage initDamage + L × addDamage, next level's coin price initCost + L × L × addCost.
/// </summary>
public sealed class CharacterSave
{
    public readonly int initHealth;
    public readonly int initDamage;
    public readonly int addHealth;
    public readonly int addDamage;
    public readonly int initCost;
    public readonly int addCost;

    // Argument order pairs each initial value with its growth, unlike the field order.
    public CharacterSave(int initHealth, int addHealth, int initDamage, int addDamage, int initCost, int addCost)
    {
        this.initHealth = initHealth;
        this.addHealth = addHealth;
        this.initDamage = initDamage;
        this.addDamage = addDamage;
        this.initCost = initCost;
        this.addCost = addCost;
    }
}

namespace Wallwarden.Game.State;

/// <summary>The seven skills; the value is the index into the saved skill levels.</summary>
public enum Skilltype
{
    DamageInc = 0,
    ExPerKill = 1,
    GoldPerKill = 2,
    GoldPerColony = 3,
    MPSpeed = 4,
    MPStorage = 5,
    UnitCoolDown = 6,
}

namespace Wallwarden.Game.Battle;

/// <summary>The rig's attack animations.</summary>
public enum AttackAction
{
    Swipe = 0,
    Stab = 1,
    Bow = 2,
    Summon = 3,
    Point = 4,
}

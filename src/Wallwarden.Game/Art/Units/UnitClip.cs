namespace Wallwarden.Game.Art.Units;

/// <summary>The animations a unit sheet can hold. Attack clips are baked only when the body or weapon uses them.</summary>
public enum UnitClip
{
    Idle,
    Walk,
    Swipe,
    Stab,
    Bow,
    Summon,
    Point,
    Hurt,
    /// <summary>The hurt frames as a white silhouette, for the first frames of a hit.</summary>
    HurtFlash,
    Dead,
}

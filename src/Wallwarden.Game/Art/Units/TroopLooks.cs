namespace Wallwarden.Game.Art.Units;

/// <summary>
/// The outfit steps (one material per slot per step) and the weapons of one troop type. The
/// battle code dresses a level-n troop in step n/2 and arms it with weapon n, both clamped.
/// </summary>
public sealed class TroopLooks
{
    internal TroopLooks(TroopKind kind, Material[] hat, Material[] hair, Material[] cloth, Material[] pants,
        Material[] socks, Material[] shoes, Material[] back, Weapon[] weapons)
    {
        Kind = kind;
        this.hat = hat;
        this.hair = hair;
        this.cloth = cloth;
        this.pants = pants;
        this.socks = socks;
        this.shoes = shoes;
        this.back = back;
        this.weapons = weapons;
    }

    public TroopKind Kind { get; }

    public Material[] hat { get; }

    public Material[] hair { get; }

    public Material[] cloth { get; }

    public Material[] pants { get; }

    public Material[] socks { get; }

    public Material[] shoes { get; }

    public Material[] back { get; }

    public Weapon[] weapons { get; }

    public int Steps => cloth.Length;

    /// <summary>The look of outfit <paramref name="step"/> with weapon <paramref name="weapon"/>, both clamped.</summary>
    public UnitLook Look(int step, int weapon, Side side)
    {
        var s = Math.Clamp(step, 0, Steps - 1);
        var w = Math.Clamp(weapon, 0, weapons.Length - 1);
        return new UnitLook(BodyKind.Standard, side, hat[s], hair[s], cloth[s], pants[s], socks[s], shoes[s], back[s], weapons[w]);
    }

    /// <summary>The look of a troop of level <paramref name="level"/>: outfit level/2, weapon level.</summary>
    public UnitLook ForLevel(int level, Side side) => Look(level / 2, level, side);
}

namespace Wallwarden.Game.Art.Units;

/// <summary>
/// Everything that decides how a unit is drawn; equal looks share one baked sheet. The giant and
/// the heroes have fixed looks, so only their body and side matter.
/// </summary>
public readonly record struct UnitLook(
    BodyKind Body,
    Side Side,
    Material Hat,
    Material Hair,
    Material Cloth,
    Material Pants,
    Material Socks,
    Material Shoes,
    Material Back,
    Weapon? Weapon)
{
    public static UnitLook Giant(Side side) => Fixed(BodyKind.Giant, side, Weapons.GiantClub);

    /// <summary>A hero body (<see cref="BodyKind.WhiteGhost"/> to <see cref="BodyKind.BlueReaper"/>).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The body is not a hero.</exception>
    public static UnitLook Hero(BodyKind hero, Side side = Side.Player) => hero switch
    {
        BodyKind.WhiteGhost or BodyKind.BlueGhost => Fixed(hero, side, null),
        BodyKind.WhiteReaper => Fixed(hero, side, Weapons.BoneScythe),
        BodyKind.BlueReaper => Fixed(hero, side, Weapons.FrostScythe),
        _ => throw new ArgumentOutOfRangeException(nameof(hero), hero, "Not a hero body."),
    };

    private static UnitLook Fixed(BodyKind body, Side side, Weapon? weapon)
        => new(body, side, default, default, default, default, default, default, default, weapon);
}

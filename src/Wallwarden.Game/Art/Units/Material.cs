namespace Wallwarden.Game.Art.Units;

/// <summary>
/// What fills one outfit slot: a colour ramp and the slot's shape variant (a <see cref="HatShape"/>,
/// <see cref="HairShape"/>, <see cref="ClothShape"/>, <see cref="BackShape"/>, <see cref="SockShape"/>
/// or <see cref="ShoeShape"/> value as an int; pants have one shape).
/// </summary>
public readonly record struct Material(Ramp Ramp, int Shape = 0)
{
    public static Material Hat(HatShape shape, Ramp ramp) => new(ramp, (int)shape);

    public static Material Hair(HairShape shape, Ramp ramp) => new(ramp, (int)shape);

    public static Material Cloth(ClothShape shape, Ramp ramp) => new(ramp, (int)shape);

    public static Material Back(BackShape shape, Ramp ramp) => new(ramp, (int)shape);

    public static Material Socks(SockShape shape, Ramp ramp) => new(ramp, (int)shape);

    public static Material Shoes(ShoeShape shape, Ramp ramp) => new(ramp, (int)shape);

    public static Material Pants(Ramp ramp) => new(ramp);
}

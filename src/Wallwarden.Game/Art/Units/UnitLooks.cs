/*
 * Holds the wardrobe of the four troop types and hands it out by index or by TroopKind. Each
 * builder lists one material per outfit step for every slot and adds the weapon list of its type.
 * The builders run once, when the table is initialised, and later lookups return those same
 * instances. TroopLooks then picks one column across the slots to make a UnitLook, so entries at
 * the same position in the arrays are worn together.
 */
namespace Wallwarden.Game.Art.Units;

/// <summary>
/// Outfits by troop type, each going peasant → militia → soldier → veteran → elite.
/// Team colours (blue, red) stay out of the outfits so the sides keep their own.
/// </summary>
public static class UnitLooks
{
    /// <summary>
    /// The order must match TroopKind, since the enum value is used directly as the index here.
    /// Swapping two builders would dress one troop type in another's outfits without any error, and
    /// a new kind needs its builder at the matching position.
    /// </summary>
    private static readonly TroopLooks[] s_all = [Sword(), Archer(), Spear(), Witch()];

    /// <summary>Looks for a troop type index (0 sword, 1 archer, 2 spear, 3 witch).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The index names no troop type.</exception>
    public static TroopLooks For(int troopTypeIndex)
    {
        // The cast to uint lets one comparison reject both ends: -1 becomes 4294967295, which is
        // far above the length of 4, as is plainly 4 itself not below it. The exception still
        // reports the index as it was passed.
        if ((uint)troopTypeIndex >= (uint)s_all.Length)
            throw new ArgumentOutOfRangeException(nameof(troopTypeIndex), troopTypeIndex, "No such troop type.");
        // The instance is shared by all callers, and its arrays can be written to, so treat them
        // as read-only: a changed element would alter later looks of that troop type.
        return s_all[troopTypeIndex];
    }

    /// <summary>
    /// A cast value outside the enum, such as (TroopKind)7, ends in the same range exception as a
    /// bad index.
    /// </summary>
    public static TroopLooks For(TroopKind kind) => For((int)kind);

    /// <summary>
    /// Every slot array needs the same five entries, because TroopLooks counts its steps from cloth
    /// alone and uses that index for the rest; a shorter array would throw when its missing step is
    /// asked for. For example, level 4 gives step 2: iron helm, short brown hair, iron chain,
    /// shadow pants, linen wraps, leather boots and a burlap shield. Levels 8 and 9 both reach step
    /// 4, and higher ones stay there.
    /// </summary>
    private static TroopLooks Sword() => new(TroopKind.Sword,
        hat: [Material.Hat(HatShape.None, Ramp.Burlap), Material.Hat(HatShape.Cap, Ramp.Leather), Material.Hat(HatShape.Helm, Ramp.Iron),
            Material.Hat(HatShape.Helm, Ramp.Steel), Material.Hat(HatShape.Crown, Ramp.Gold)],
        hair: [Material.Hair(HairShape.Short, Ramp.HairBrown), Material.Hair(HairShape.Short, Ramp.HairBlack), Material.Hair(HairShape.Short, Ramp.HairBrown),
            Material.Hair(HairShape.Bearded, Ramp.HairGinger), Material.Hair(HairShape.Long, Ramp.HairBlond)],
        cloth: [Material.Cloth(ClothShape.Tunic, Ramp.Burlap), Material.Cloth(ClothShape.Leather, Ramp.Leather), Material.Cloth(ClothShape.Chain, Ramp.Iron),
            Material.Cloth(ClothShape.Plate, Ramp.Steel), Material.Cloth(ClothShape.Plate, Ramp.Bright)],
        pants: [Material.Pants(Ramp.Leather), Material.Pants(Ramp.Shadow), Material.Pants(Ramp.Shadow), Material.Pants(Ramp.Iron), Material.Pants(Ramp.Royal)],
        socks: [Material.Socks(SockShape.None, Ramp.Linen), Material.Socks(SockShape.Socks, Ramp.Linen), Material.Socks(SockShape.Wraps, Ramp.Linen),
            Material.Socks(SockShape.Socks, Ramp.Iron), Material.Socks(SockShape.Socks, Ramp.Gold)],
        shoes: [Material.Shoes(ShoeShape.Shoes, Ramp.Leather), Material.Shoes(ShoeShape.Boots, Ramp.Leather), Material.Shoes(ShoeShape.Boots, Ramp.Leather),
            Material.Shoes(ShoeShape.Sabatons, Ramp.Iron), Material.Shoes(ShoeShape.Sabatons, Ramp.Gold)],
        back: [Material.Back(BackShape.None, Ramp.Burlap), Material.Back(BackShape.Pack, Ramp.Burlap), Material.Back(BackShape.Shield, Ramp.Burlap),
            Material.Back(BackShape.Cape, Ramp.Forest), Material.Back(BackShape.Cape, Ramp.Royal)],
        weapons: Weapons.Swords);

    /// <summary>
    /// The quiver is present at every step and only its ramp changes, while the other slots carry
    /// most of the progress. Level 6 gives step 3: meadow cap, black bun, forest leather, leather
    /// pants, forest wraps, burlap boots and a forest quiver. Level 7 wears the same outfit, but
    /// asks for the next weapon in the list.
    /// </summary>
    private static TroopLooks Archer() => new(TroopKind.Archer,
        hat: [Material.Hat(HatShape.None, Ramp.Burlap), Material.Hat(HatShape.Hood, Ramp.Burlap), Material.Hat(HatShape.Hood, Ramp.Forest),
            Material.Hat(HatShape.Cap, Ramp.Meadow), Material.Hat(HatShape.Hood, Ramp.Royal)],
        hair: [Material.Hair(HairShape.Short, Ramp.HairGinger), Material.Hair(HairShape.Short, Ramp.HairBrown), Material.Hair(HairShape.Long, Ramp.HairBlond),
            Material.Hair(HairShape.Bun, Ramp.HairBlack), Material.Hair(HairShape.Long, Ramp.HairBlond)],
        cloth: [Material.Cloth(ClothShape.Tunic, Ramp.Linen), Material.Cloth(ClothShape.Tunic, Ramp.Forest), Material.Cloth(ClothShape.Leather, Ramp.Leather),
            Material.Cloth(ClothShape.Leather, Ramp.Forest), Material.Cloth(ClothShape.Chain, Ramp.Steel)],
        pants: [Material.Pants(Ramp.Burlap), Material.Pants(Ramp.Leather), Material.Pants(Ramp.Shadow), Material.Pants(Ramp.Leather), Material.Pants(Ramp.Royal)],
        socks: [Material.Socks(SockShape.None, Ramp.Linen), Material.Socks(SockShape.Socks, Ramp.Linen), Material.Socks(SockShape.Wraps, Ramp.Linen),
            Material.Socks(SockShape.Wraps, Ramp.Forest), Material.Socks(SockShape.Socks, Ramp.Gold)],
        shoes: [Material.Shoes(ShoeShape.Shoes, Ramp.Leather), Material.Shoes(ShoeShape.Shoes, Ramp.Leather), Material.Shoes(ShoeShape.Boots, Ramp.Leather),
            Material.Shoes(ShoeShape.Boots, Ramp.Burlap), Material.Shoes(ShoeShape.Boots, Ramp.Royal)],
        back: [Material.Back(BackShape.Quiver, Ramp.Burlap), Material.Back(BackShape.Quiver, Ramp.Burlap), Material.Back(BackShape.Quiver, Ramp.Leather),
            Material.Back(BackShape.Quiver, Ramp.Forest), Material.Back(BackShape.Quiver, Ramp.Gold)],
        weapons: Weapons.Bows);

    /// <summary>
    /// Unlike the other types, this one starts with a straw kettle hat and wrapped shins at step 0.
    /// An empty back is still written out as BackShape.None, because leaving the entry out would
    /// move the later shields and the cape one step earlier.
    /// </summary>
    private static TroopLooks Spear() => new(TroopKind.Spear,
        hat: [Material.Hat(HatShape.Kettle, Ramp.Straw), Material.Hat(HatShape.Cap, Ramp.Iron), Material.Hat(HatShape.Kettle, Ramp.Iron),
            Material.Hat(HatShape.Helm, Ramp.Steel), Material.Hat(HatShape.GreatHelm, Ramp.Gold)],
        hair: [Material.Hair(HairShape.Short, Ramp.HairBlack), Material.Hair(HairShape.Short, Ramp.HairGinger), Material.Hair(HairShape.Bearded, Ramp.HairBrown),
            Material.Hair(HairShape.Bearded, Ramp.HairGrey), Material.Hair(HairShape.Short, Ramp.HairBlack)],
        cloth: [Material.Cloth(ClothShape.Tunic, Ramp.Straw), Material.Cloth(ClothShape.Leather, Ramp.Burlap), Material.Cloth(ClothShape.Chain, Ramp.Iron),
            Material.Cloth(ClothShape.Plate, Ramp.Iron), Material.Cloth(ClothShape.Plate, Ramp.Bright)],
        pants: [Material.Pants(Ramp.Burlap), Material.Pants(Ramp.Shadow), Material.Pants(Ramp.Leather), Material.Pants(Ramp.Shadow), Material.Pants(Ramp.Steel)],
        socks: [Material.Socks(SockShape.Wraps, Ramp.Linen), Material.Socks(SockShape.Socks, Ramp.Linen), Material.Socks(SockShape.Wraps, Ramp.Burlap),
            Material.Socks(SockShape.Socks, Ramp.Iron), Material.Socks(SockShape.Socks, Ramp.Steel)],
        shoes: [Material.Shoes(ShoeShape.Shoes, Ramp.Burlap), Material.Shoes(ShoeShape.Boots, Ramp.Leather), Material.Shoes(ShoeShape.Boots, Ramp.Leather),
            Material.Shoes(ShoeShape.Sabatons, Ramp.Iron), Material.Shoes(ShoeShape.Sabatons, Ramp.Bright)],
        back: [Material.Back(BackShape.None, Ramp.Burlap), Material.Back(BackShape.None, Ramp.Burlap), Material.Back(BackShape.Shield, Ramp.Burlap),
            Material.Back(BackShape.Shield, Ramp.Leather), Material.Back(BackShape.Cape, Ramp.Shadow)],
        weapons: Weapons.Spears);

    /// <summary>
    /// The robe and long hair stay through all five steps, so rank shows in the ramps, the hat and
    /// the smaller slots. The back slot does not simply build up: it goes none, pack, none, cape,
    /// cape, so a level 2 or 3 witch carries a pack that is gone at level 4.
    /// </summary>
    private static TroopLooks Witch() => new(TroopKind.Witch,
        hat: [Material.Hat(HatShape.Hood, Ramp.Burlap), Material.Hat(HatShape.Pointed, Ramp.Burlap), Material.Hat(HatShape.Pointed, Ramp.Forest),
            Material.Hat(HatShape.Pointed, Ramp.Royal), Material.Hat(HatShape.Crown, Ramp.Gold)],
        hair: [Material.Hair(HairShape.Long, Ramp.HairBrown), Material.Hair(HairShape.Long, Ramp.HairGinger), Material.Hair(HairShape.Long, Ramp.HairBlack),
            Material.Hair(HairShape.Long, Ramp.HairBlond), Material.Hair(HairShape.Long, Ramp.HairGrey)],
        cloth: [Material.Cloth(ClothShape.Robe, Ramp.Burlap), Material.Cloth(ClothShape.Robe, Ramp.Leather), Material.Cloth(ClothShape.Robe, Ramp.Forest),
            Material.Cloth(ClothShape.Robe, Ramp.Royal), Material.Cloth(ClothShape.Robe, Ramp.Bright)],
        pants: [Material.Pants(Ramp.Leather), Material.Pants(Ramp.Leather), Material.Pants(Ramp.Shadow), Material.Pants(Ramp.Shadow), Material.Pants(Ramp.Royal)],
        socks: [Material.Socks(SockShape.None, Ramp.Linen), Material.Socks(SockShape.Socks, Ramp.Shadow), Material.Socks(SockShape.Socks, Ramp.Shadow),
            Material.Socks(SockShape.Socks, Ramp.Royal), Material.Socks(SockShape.Socks, Ramp.Gold)],
        shoes: [Material.Shoes(ShoeShape.Shoes, Ramp.Leather), Material.Shoes(ShoeShape.Shoes, Ramp.Leather), Material.Shoes(ShoeShape.Boots, Ramp.Leather),
            Material.Shoes(ShoeShape.Boots, Ramp.Shadow), Material.Shoes(ShoeShape.Boots, Ramp.Gold)],
        back: [Material.Back(BackShape.None, Ramp.Burlap), Material.Back(BackShape.Pack, Ramp.Leather), Material.Back(BackShape.None, Ramp.Burlap),
            Material.Back(BackShape.Cape, Ramp.Shadow), Material.Back(BackShape.Cape, Ramp.Royal)],
        weapons: Weapons.Staffs);
}

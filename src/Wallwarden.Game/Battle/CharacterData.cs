using Wallwarden.Game.Art.Units;

namespace Wallwarden.Game.Battle;

/// <summary>The looks of one troop type by level: an outfit step every two levels, a weapon every level.</summary>
public sealed class CharacterData
{
    public Material[] hat = [];
    public Material[] hair = [];
    public Material[] cloth = [];
    public Material[] pants = [];
    public Material[] socks = [];
    public Material[] shoes = [];
    public Material[] back = [];
    public Weapon[] weapons = [];

    /// <summary>Dresses the rig in the look of level index n (clamped to the arrays).</summary>
    public void SetMaterials(PixelCharacter rig, int level)
    {
        rig.SetLook(
            cloth: GetMaterial(level, cloth),
            hat: GetMaterial(level, hat),
            hair: GetMaterial(level, hair),
            pants: GetMaterial(level, pants),
            socks: GetMaterial(level, socks),
            shoes: GetMaterial(level, shoes),
            back: GetMaterial(level, back));
        if (weapons.Length > 0) rig.AddWeapon(weapons[Math.Clamp(level, 0, weapons.Length - 1)]);
    }

    /// <summary>The outfit step of a level index: n ÷ 2, clamped.</summary>
    public Material GetMaterial(int level, Material[] materials)
        => materials.Length == 0 ? default : materials[Math.Clamp(level / 2, 0, materials.Length - 1)];
}

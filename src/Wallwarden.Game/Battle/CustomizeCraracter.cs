/*
 * Sets up a unit in a fixed order that both SetCharacterType overloads share: the rig changes
 * type, the look is chosen from the type the rig then reports, and Apply computes the stats from a
 * save row. Start hands this component to the unit's Health.
 */
using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>Turns a troop or hero type and a level into a unit's look, hit points and damage.</summary>
public sealed class CustomizeCraracter : Component
{
    public CharacterData? Sword;
    public CharacterData? Archer;
    public CharacterData? Spear;
    public CharacterData? Witch;
    public CharacterData? Gaint;
    public PixelCharacter? PixelCharacter;
    public Health? health;
    public bool archer;

    protected override IEnumerator? Start()
    {
        health?.SetCustermizeChr(this);
        return null;
    }

    public void SetCharacterType(CharacterType type, int level)
    {
        var rig = PixelCharacter!;
        rig.ChangeCharacterType(type);
        // Levels count from 1 but the look arrays from 0, so level 3 passes index 2: outfit step
        // 1, weapon 2.
        ChangeCharacterLevel(rig.type, level - 1);
        Apply(SaveSerial.GetCharacterData(rig.type), level);
    }

    public void SetCharacterType(HeroTypes type, int level)
    {
        var rig = PixelCharacter!;
        rig.ChangeCharacterType(type);
        ChangeCharacterLevel(rig.type, level - 1);
        // A hero wears the look of the rig's troop type but takes its stats from its own hero row.
        Apply(SaveSerial.GetHeroData(type), level);
    }

    private void Apply(CharacterSave row, int level)
    {
        // With archer set, only the damage below is written and health stays untouched.
        if (!archer && health is not null)
        {
            // The level is used unreduced, so level 1 already includes one addHealth: 100 + 3 × 20
            // gives 160 at level 3.
            health.MaxHealthAmount = row.initHealth + level * row.addHealth;
            health.init();
        }
        PixelCharacter!.damage = row.initDamage + level * row.addDamage;
    }

    public void ChangeCharacterLevel(CharacterType type, int level)
    {
        var data = type switch
        {
            CharacterType.Sword => Sword,
            CharacterType.Archer => Archer,
            CharacterType.Spear => Spear,
            CharacterType.Witch => Witch,
            _ => null,
        };
        data?.SetMaterials(PixelCharacter!, level);
    }

    public Health GetHealth() => health!;

    public PixelCharacter GetPixelCharacter() => PixelCharacter!;
}

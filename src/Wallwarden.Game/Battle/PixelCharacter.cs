using System.Collections;
using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Game.Battle.Rig;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The sprite rig of a unit with the game's additions: its troop type, base damage and the
/// damage skill, and the switch between the standard body, the giant body and a hero's body.
/// </summary>
public sealed partial class PixelCharacter : Component
{
    public CharacterType type;
    public int damage;

    /// <summary>Index 0 the standard body, index 1 the giant or hero body.</summary>
    public Animator?[] animators = new Animator?[2];

    /// <summary>The body that plays now.</summary>
    public Animator? animator;

    public AttackAction attackAction;
    public bool blink = true;

    /// <summary>The weapon slot shows; heroes hide it.</summary>
    public bool weaponVisible = true;

    public CharacterType GetCharacterType() => type;

    public void SetDamage(int e) => damage = e;

    public int GetDamage() => damage;

    /// <summary>Player-side damage: 0.4 % more per level of the damage skill, truncated.</summary>
    public int GetDamageWithSkill()
    {
        var level = SaveSerial.Instance is { } s ? s.GetSkillLevel(Skilltype.DamageInc) : 0;
        return CombatRules.DamageWithSkill(damage, level);
    }

    public void ChangeCharacterType(CharacterType t)
    {
        SetAnimater(t == CharacterType.Gaint);
        type = t;
        (attackAction, blink) = t switch
        {
            CharacterType.Sword => (AttackAction.Swipe, true),
            CharacterType.Archer => (AttackAction.Bow, true),
            CharacterType.Spear => (AttackAction.Stab, true),
            CharacterType.Witch => (AttackAction.Point, true),
            CharacterType.Gaint => (AttackAction.Swipe, false),
            _ => (attackAction, blink),
        };
        Rebuild();
    }

    /// <summary>A hero's body replaces the troop bodies; the template's troop type stays and decides melee or ranged.</summary>
    public void ChangeCharacterType(HeroTypes h)
    {
        blink = false;
        weaponVisible = false;
        hero = h;
        HeroData.For(h).SetAnimator(this);
        SetAnimater();
        Rebuild();
    }

    /// <summary>Makes slot 1 (giant) or slot 0 the active body and drops the other.</summary>
    public void SetAnimater(bool isGaint)
    {
        var keep = isGaint ? 1 : 0;
        var drop = isGaint ? 0 : 1;
        Activate(keep);
        if (drop < animators.Length) DropSlot(drop);
    }

    /// <summary>Makes slot 1 (the hero body) active and drops slot 0.</summary>
    public void SetAnimater()
    {
        Activate(1);
        DropSlot(0);
    }

    private void Activate(int slot)
    {
        animator = slot < animators.Length ? animators[slot] : null;
        animator?.GameObject.SetActive(true);
        body = animator?.GameObject.GetComponent<Engine.Rendering.SpriteRenderer>();
    }

    private void DropSlot(int slot)
    {
        var a = animators[slot];
        if (a is null) return;
        Destroy(a.GameObject);
        animators[slot] = null;
    }

    protected override IEnumerator? Start()
    {
        Rebuild();
        return null;
    }
}

using System.Numerics;
using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art.Units;
using Wallwarden.Game.Battle.Rig;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

public sealed partial class PixelCharacter
{
    /// <summary>The army the unit fights for; baked into its trim and banner.</summary>
    public Side side = Side.Player;

    public Material cloth;
    public Material hat;
    public Material hair;
    public Material pants;
    public Material socks;
    public Material shoes;
    public Material back;
    public Weapon? weapon;

    private HeroTypes? hero;
    private SpriteRenderer? body;
    private UnitSheet? _sheet;

    /// <summary>1 facing right, -1 facing left.</summary>
    public int Facing { get; private set; } = 1;

    public UnitSheet? Sheet => _sheet;

    public SpriteRenderer? Body => body;

    /// <summary>Starts baking, on a worker thread, the sheet a troop of this type and level will wear (the same look its set-up gives it).</summary>
    public static void Warm(CharacterType type, int level, Side side)
    {
        var look = type switch
        {
            CharacterType.Gaint => UnitLook.Giant(side),
            _ => UnitLooks.For((int)type).ForLevel(Math.Max(0, level - 1), side),
        };
        UnitSheets.Prepare(look);
    }

    /// <summary>Sets the seven material slots at once (one rebake).</summary>
    public void SetLook(Material cloth, Material hat, Material hair, Material pants, Material socks, Material shoes, Material back)
    {
        this.cloth = cloth;
        this.hat = hat;
        this.hair = hair;
        this.pants = pants;
        this.socks = socks;
        this.shoes = shoes;
        this.back = back;
        Rebuild();
    }

    /// <summary>Puts a weapon in the hand, replacing the current one.</summary>
    public void AddWeapon(Weapon w)
    {
        weapon = w;
        Rebuild();
    }

    public void ApplyFacing(int sign)
    {
        Facing = sign;
        foreach (var a in animators)
            if (a is not null) a.Transform.LocalScale = new Vector2(sign, 1);
    }

    /// <summary>Lower units stand in front.</summary>
    public void SortByDepth()
    {
        if (body is not null) body.SortingOrder = -(int)(Transform.Position.Y * 16f);
    }

    private BodyKind Kind => hero switch
    {
        HeroTypes.WhiteGhost => BodyKind.WhiteGhost,
        HeroTypes.BlueGhost => BodyKind.BlueGhost,
        HeroTypes.WhiteReaper => BodyKind.WhiteReaper,
        HeroTypes.BlueReaper => BodyKind.BlueReaper,
        _ => type == CharacterType.Gaint ? BodyKind.Giant : BodyKind.Standard,
    };

    private UnitLook Look()
    {
        var kind = Kind;
        if (kind == BodyKind.Giant) return UnitLook.Giant(side);
        if (kind != BodyKind.Standard) return UnitLook.Hero(kind, side);
        return new UnitLook(kind, side, hat, hair, cloth, pants, socks, shoes, back, weaponVisible ? weapon : null);
    }

    /// <summary>Bakes (or fetches) the sheet of the current look and gives the active body its clips.</summary>
    private void Rebuild()
    {
        if (animator is null) return;
        var sheet = UnitSheets.Get(Look());
        if (sheet == _sheet && animator.Controller is not null) return;
        _sheet = sheet;
        var clip = AttackClip(sheet);
        animator.Controller = RigControllers.For(sheet, clip);
        if (animator.GameObject.GetComponent<BodyFlash>() is { } flash) flash.FlashSprite = sheet.Has(UnitClip.HurtFlash) ? sheet.Frame(UnitClip.HurtFlash, 0) : null;
        body ??= animator.GameObject.GetComponent<SpriteRenderer>();
        SortByDepth();
    }

    private UnitClip AttackClip(UnitSheet sheet)
    {
        var wanted = attackAction switch
        {
            AttackAction.Stab => UnitClip.Stab,
            AttackAction.Bow => UnitClip.Bow,
            AttackAction.Summon => UnitClip.Summon,
            AttackAction.Point => UnitClip.Point,
            _ => UnitClip.Swipe,
        };
        return sheet.Has(wanted) ? wanted : sheet.Attack;
    }
}

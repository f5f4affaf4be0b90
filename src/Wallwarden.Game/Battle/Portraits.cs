using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;
using Wallwarden.Game.Art.Units;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Small head-and-shoulders pictures for the upgrade and shop rows, cut from the units' own baked
/// idle frames at full pixel scale, so the rows show exactly the fighters on the field.
/// </summary>
public static class Portraits
{
    /// <summary>Side of a portrait in canvas pixels (one art pixel each).</summary>
    public const int Size = 32;

    private static readonly Dictionary<UnitLook, Sprite> s_cache = [];

    /// <summary>A troop type in its first outfit; the giant in its fixed look.</summary>
    public static Sprite Troop(CharacterType type) => Of(TroopLook(type));

    public static Sprite Hero(HeroTypes type) => Of(HeroLook(type));

    /// <summary>Has every troop's and hero's sheet baked on a worker, ahead of the rows that cut portraits from them.</summary>
    public static void Prepare()
    {
        foreach (var t in Enum.GetValues<CharacterType>()) UnitSheets.Prepare(TroopLook(t));
        foreach (var h in Enum.GetValues<HeroTypes>()) UnitSheets.Prepare(HeroLook(h));
    }

    private static UnitLook TroopLook(CharacterType type)
        => type == CharacterType.Gaint ? UnitLook.Giant(Side.Player) : UnitLooks.For((int)type).Look(0, 0, Side.Player);

    private static UnitLook HeroLook(HeroTypes type) => UnitLook.Hero(type switch
    {
        HeroTypes.BlueGhost => BodyKind.BlueGhost,
        HeroTypes.WhiteReaper => BodyKind.WhiteReaper,
        HeroTypes.BlueReaper => BodyKind.BlueReaper,
        _ => BodyKind.WhiteGhost,
    });

    /// <summary>The crown of the player's first wall, for the wall's row.</summary>
    public static Sprite Wall() => Crop(WallArt.Top(0, false), "wall");

    // Shared by every world of the process.
    private static Sprite Of(UnitLook look)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue(look, out var s)) return s;
            s = Crop(UnitSheets.Get(look).Frame(UnitClip.Idle, 0), "portrait");
            s_cache[look] = s;
            return s;
        }
    }

    // A square from the top of the opaque part, centred on it: the head and shoulders.
    private static Sprite Crop(Sprite frame, string name)
    {
        var tex = frame.Texture;
        var r = frame.Region;
        int left = r.Right, right = r.X, top = r.Bottom;
        for (var y = r.Y; y < r.Bottom; y++)
        {
            for (var x = r.X; x < r.Right; x++)
            {
                if (tex[x, y].A == 0) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x + 1);
                top = Math.Min(top, y);
            }
        }
        if (left >= right) return frame;
        var w = Math.Min(Size, r.Width);
        var h = Math.Min(Size, r.Height);
        var x0 = Math.Clamp((left + right - w) / 2, r.X, r.Right - w);
        var y0 = Math.Clamp(top - 1, r.Y, r.Bottom - h);
        return new Sprite(tex, new RectI(x0, y0, w, h), name: $"{frame.Name}.{name}");
    }
}

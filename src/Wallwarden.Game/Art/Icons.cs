using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// Interface icons: 16x16 (14x14 drawings plus a one-pixel ink outline) and a few 12x12
/// for inline use beside numbers. Pivots are centred. Drawn as text grids in the shared
/// legend below, or, for the round and radial shapes, computed.
/// </summary>
public static partial class Icons
{
    public const int Size = 16;
    public const int SmallSize = 12;

    private static readonly Vector2 s_centre = new(0.5f, 0.5f);

    private static readonly Dictionary<char, Color> s_legend = new()
    {
        ['k'] = Palette.Ink, ['n'] = Palette.Night, ['l'] = Palette.Slate, ['g'] = Palette.Stone,
        ['a'] = Palette.Ash, ['s'] = Palette.Silver, ['w'] = Palette.White,
        ['c'] = Palette.Cream, ['y'] = Palette.Gold, ['o'] = Palette.Orange, ['t'] = Palette.Tan,
        ['r'] = Palette.Rust, ['b'] = Palette.Brown, ['K'] = Palette.Skin, ['e'] = Palette.SkinShade,
        ['C'] = Palette.Coral, ['R'] = Palette.Red, ['B'] = Palette.Blood, ['W'] = Palette.Wine, ['P'] = Palette.Plum,
        ['F'] = Palette.Frost, ['I'] = Palette.Ice, ['S'] = Palette.Sky, ['U'] = Palette.Blue, ['N'] = Palette.Navy,
        ['m'] = Palette.Lime, ['L'] = Palette.Leaf, ['G'] = Palette.Grass, ['M'] = Palette.Moss,
        ['v'] = Palette.Lilac, ['V'] = Palette.Violet,
    };

    /// <summary>Every full-size icon, in gallery order (tools and tests).</summary>
    internal static Sprite[] All() =>
    [
        Coin, Gem, CoinsPerMinute, Bank, Shop, Trophy, Experience, Lock,
        SoundOn, SoundOff, MusicOn, MusicOff, Pause, Play, Speed, Settings, Back, Close, Check,
        Heart, Mana, Sword, Bow, Spear, Staff, Fist, Hero, WaveFlag, Skill,
    ];

    /// <summary>Every 12x12 icon.</summary>
    internal static Sprite[] AllSmall() => [CoinSmall, GemSmall, HeartSmall, ManaSmall, ExperienceSmall];

    /// <summary>An icon from a grid, outlined in ink, cached under its name.</summary>
    private static Sprite Grid(string name, string[] rows)
        => ArtTextures.Get("icon." + name, (name, rows), static k =>
            new Sprite(PixelArt.Outline(PixelArt.FromGrid("icon." + k.name, k.rows, s_legend), Palette.Ink), pivot: s_centre));

    /// <summary>An icon from a computed drawing (its own outline included), cached under its name.</summary>
    private static Sprite Drawn(string name, Func<Texture> draw)
        => ArtTextures.Get("icon." + name, draw, static d => new Sprite(d(), pivot: s_centre));

    /// <summary>
    /// Shades a flat mask the way the grids are shaded: pixels facing the top-left light take
    /// the lit colour, those facing away the dark one. Then outlines it.
    /// </summary>
    private static Texture ShadeMask(string name, int size, Func<int, int, bool> inside, Color lit, Color body, Color dark)
    {
        var p = new PixelPainter(size + 2, size + 2, "icon." + name);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                if (!inside(x, y)) continue;
                var c = body;
                if (!In(x + 1, y) || !In(x, y + 1)) c = dark;
                if (!In(x - 1, y) || !In(x, y - 1)) c = lit;
                p.Set(x + 1, y + 1, c);
            }
        p.Outline(Palette.Ink);
        return p.Texture;

        bool In(int x, int y) => x >= 0 && y >= 0 && x < size && y < size && inside(x, y);
    }

    /// <summary>True if pixel centre (x, y) lies inside a five-pointed star filling a square of the given size.</summary>
    private static bool InStar(int x, int y, int size)
    {
        var r = size / 2f;
        var px = x + 0.5f - r;
        var py = y + 0.5f - r - size * 0.05f;
        var inside = false;
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var (ax, ay) = StarVertex(i, r);
            var (bx, by) = StarVertex(j, r);
            if ((ay > py) != (by > py) && px < (bx - ax) * (py - ay) / (by - ay) + ax) inside = !inside;
        }
        return inside;

        static (float, float) StarVertex(int i, float r)
        {
            var rad = i % 2 == 0 ? r * 1.05f : r * 0.45f;
            var a = -MathF.PI / 2f + i * MathF.PI / 5f;
            return (MathF.Cos(a) * rad, MathF.Sin(a) * rad);
        }
    }
}

using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// Paints a whole wall of one look as a single 48x200 picture — top piece over four
/// segments — so textures run on across the seams; <see cref="WallArt"/> cuts it into pieces.
/// Rows 0–39 are the top piece, segment 0 (the base, with the gate) is rows 160–199.
/// </summary>
internal static partial class WallPainter
{
    public const int Width = 48;
    public const int SegmentHeight = 40;
    public const int Segments = 4;
    public const int Height = SegmentHeight * (Segments + 1);
    public const int Looks = 6;

    private const int BodyX0 = 3;
    private const int BodyX1 = 44;
    private const int Bottom = Height - 1;

    private static readonly StoneColors s_rough = new(Palette.Ash, Palette.Stone, Palette.Slate, Palette.Night);
    private static readonly StoneColors s_dressed = new(Palette.Silver, Palette.Ash, Palette.Stone, Palette.Slate);
    private static readonly StoneColors s_dark = new(Palette.Stone, Palette.Slate, Palette.Night, Palette.Ink);
    private static readonly StoneColors s_marble = new(Palette.White, Palette.Silver, Palette.Ash, Palette.Stone);

    /// <summary>Top row of a segment (0 = base) in the whole-wall picture.</summary>
    public static int SegmentTop(int index) => Height - SegmentHeight * (index + 1);

    public static Texture Paint(int level, bool isEnemy, bool broken)
    {
        var team = TeamColors.Of(isEnemy);
        var name = $"wall.{level}.{(isEnemy ? "enemy" : "player")}{(broken ? ".broken" : "")}";
        var p = new PixelPainter(Width, Height, name);
        var seed = 100 + level * 17;
        switch (level)
        {
            case 0: Palisade(p, team, broken, seed); break;
            case 1: Stockade(p, team, broken, seed); break;
            default: StoneWall(p, level, team, broken, seed); break;
        }
        p.Outline(Palette.Ink, inkIsShape: true);
        if (broken)
        {
            Damage(p, seed + (isEnemy ? 1 : 0));
            p.Outline(Palette.Ink);
        }
        return p.Texture;
    }

    /// <summary>The colours a look's rubble and damage are drawn in.</summary>
    public static StoneColors MaterialOf(int level) => level switch
    {
        0 or 1 => new StoneColors(Palette.Tan, Palette.Rust, Palette.Brown, Palette.Ink),
        2 => s_rough,
        3 => s_dressed,
        4 => s_dark,
        _ => s_marble,
    };
}

/*
 * Steps palette colours darker or lighter through two lookup tables, one entry per step. Darker
 * and Lighter look up a single colour, while Darken applies Darker in place to the drawn pixels of
 * a painter's rectangle. The tables are separate because several ramps merge on the way down, so a
 * step down followed by a step up may not return the starting colour.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// Light and shadow steps between palette colours: shading a drawn area means moving each
/// pixel one step along its ramp, which keeps every result inside the palette.
/// </summary>
internal static class Shades
{
    /// <summary>
    /// Following any entry repeatedly ends at Ink, which maps to itself. A new colour needs a path
    /// that joins an existing ramp without forming a cycle.
    /// </summary>
    private static readonly Dictionary<Color, Color> s_darker = new()
    {
        [Palette.White] = Palette.Silver, [Palette.Silver] = Palette.Ash, [Palette.Ash] = Palette.Stone,
        [Palette.Stone] = Palette.Slate, [Palette.Slate] = Palette.Night, [Palette.Night] = Palette.Ink,
        [Palette.Cream] = Palette.Gold, [Palette.Gold] = Palette.Orange, [Palette.Orange] = Palette.Tan,
        [Palette.Tan] = Palette.Rust, [Palette.Rust] = Palette.Brown, [Palette.Brown] = Palette.Plum,
        [Palette.Plum] = Palette.Night, [Palette.Coral] = Palette.Red, [Palette.Red] = Palette.Blood,
        [Palette.Blood] = Palette.Wine, [Palette.Wine] = Palette.Plum, [Palette.Skin] = Palette.SkinShade,
        [Palette.SkinShade] = Palette.Rust, [Palette.Lime] = Palette.Leaf, [Palette.Leaf] = Palette.Grass,
        [Palette.Grass] = Palette.Moss, [Palette.Moss] = Palette.Forest, [Palette.Forest] = Palette.Night,
        [Palette.Frost] = Palette.Ice, [Palette.Ice] = Palette.Sky, [Palette.Sky] = Palette.Blue,
        [Palette.Blue] = Palette.Navy, [Palette.Navy] = Palette.Night, [Palette.Lilac] = Palette.Violet,
        [Palette.Violet] = Palette.Plum, [Palette.Ink] = Palette.Ink,
    };

    /// <summary>
    /// Not the inverse of s_darker: Brown darkens to Plum, but Plum lightens to Wine. Ink has no
    /// entry, so outlines stay Ink when lightened.
    /// </summary>
    private static readonly Dictionary<Color, Color> s_lighter = new()
    {
        [Palette.Silver] = Palette.White, [Palette.Ash] = Palette.Silver, [Palette.Stone] = Palette.Ash,
        [Palette.Slate] = Palette.Stone, [Palette.Night] = Palette.Slate, [Palette.Gold] = Palette.Cream,
        [Palette.Orange] = Palette.Gold, [Palette.Tan] = Palette.Orange, [Palette.Rust] = Palette.Tan,
        [Palette.Brown] = Palette.Rust, [Palette.Red] = Palette.Coral, [Palette.Blood] = Palette.Red,
        [Palette.Wine] = Palette.Blood, [Palette.Plum] = Palette.Wine, [Palette.Grass] = Palette.Leaf,
        [Palette.Moss] = Palette.Grass, [Palette.Forest] = Palette.Moss, [Palette.Leaf] = Palette.Lime,
        [Palette.Blue] = Palette.Sky, [Palette.Navy] = Palette.Blue, [Palette.Sky] = Palette.Ice,
        [Palette.Ice] = Palette.Frost, [Palette.Frost] = Palette.White, [Palette.Violet] = Palette.Lilac,
        [Palette.SkinShade] = Palette.Skin,
    };

    /// <summary>
    /// A colour without an entry comes back unchanged instead of throwing.
    /// </summary>
    public static Color Darker(Color c) => s_darker.TryGetValue(c, out var d) ? d : c;

    /// <summary>
    /// The top of a ramp, such as White, Cream or Lime, has no entry and so stays as it is.
    /// </summary>
    public static Color Lighter(Color c) => s_lighter.TryGetValue(c, out var l) ? l : c;

    /// <summary>Darkens the drawn pixels of a rectangle by one step.</summary>
    public static void Darken(PixelPainter p, int x, int y, int w, int h)
    {
        // Each pixel depends only on itself, so scan order does not matter, but overlapping calls
        // add up: White darkened twice becomes Ash. A zero or negative size does nothing.
        for (var j = y; j < y + h; j++)
            for (var i = x; i < x + w; i++)
                if (p.Opaque(i, j)) p.Set(i, j, Darker(p.Get(i, j)));
    }
}

/*
 * Holds the shared colours that legends and painters refer to by name. Static initialisers run in
 * textual order, so All must stay below the colours or it would be filled with unset values.
 * Colours also act as markers: PixelArt.Outline and MapPainter.Free compare painted pixels with
 * them, so giving two names one value can change what gets drawn.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The one 32-colour palette every sprite, panel and font of the game is drawn with, so
/// everything sits together. Light comes from the top left.
/// </summary>
public static class Palette
{
    public static readonly Color Transparent = Color.Clear;
    /// <summary>
    /// PixelArt.Outline does not count Ink as part of a shape, which stops the outline growing from
    /// pixels it has just written.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#140c1c");        // 1-pixel outlines
    public static readonly Color Night = Color.Hex("#24203a");
    public static readonly Color Plum = Color.Hex("#442434");
    public static readonly Color Wine = Color.Hex("#6e2a3a");
    public static readonly Color Blood = Color.Hex("#a3313a");
    public static readonly Color Red = Color.Hex("#d04648");
    public static readonly Color Coral = Color.Hex("#f07060");
    public static readonly Color Rust = Color.Hex("#854c30");
    public static readonly Color Brown = Color.Hex("#5c3a24");
    public static readonly Color Tan = Color.Hex("#d27d2c");
    public static readonly Color Orange = Color.Hex("#f2a23c");
    /// <summary>
    /// MapPainter.Free accepts Gold as open ground, yet crops can be Gold too, so Dress also checks
    /// InField.
    /// </summary>
    public static readonly Color Gold = Color.Hex("#fad65a");
    public static readonly Color Cream = Color.Hex("#fff4c8");
    public static readonly Color Skin = Color.Hex("#f0b890");
    public static readonly Color SkinShade = Color.Hex("#c07858");
    /// <summary>
    /// Has no letter in the Icons legend; an icon grid needs one added first, or FromGrid throws.
    /// </summary>
    public static readonly Color Forest = Color.Hex("#1e4430");
    public static readonly Color Moss = Color.Hex("#346524");
    public static readonly Color Grass = Color.Hex("#4e9a32");
    public static readonly Color Leaf = Color.Hex("#8cc84a");
    public static readonly Color Lime = Color.Hex("#d6ee78");
    public static readonly Color Navy = Color.Hex("#202c58");
    public static readonly Color Blue = Color.Hex("#30508c");
    public static readonly Color Sky = Color.Hex("#597dce");
    public static readonly Color Ice = Color.Hex("#6dc2ca");
    public static readonly Color Frost = Color.Hex("#bfe8f0");
    /// <summary>
    /// The logo's deepest layer, at offset 3; Stone is painted over it at offsets 2 and 1.
    /// </summary>
    public static readonly Color Slate = Color.Hex("#3c3c50");
    public static readonly Color Stone = Color.Hex("#6a6a7c");
    public static readonly Color Ash = Color.Hex("#9a9aa8");
    public static readonly Color Silver = Color.Hex("#c8c8d4");
    public static readonly Color White = Color.Hex("#f4f4f8");
    public static readonly Color Violet = Color.Hex("#6a3c8c");
    public static readonly Color Lilac = Color.Hex("#a878d0");

    /// <summary>All 32 colours (transparent excluded), for tests and tools.</summary>
    public static readonly Color[] All =
    [
        Ink, Night, Plum, Wine, Blood, Red, Coral, Rust, Brown, Tan, Orange, Gold, Cream, Skin, SkinShade, Forest,
        Moss, Grass, Leaf, Lime, Navy, Blue, Sky, Ice, Frost, Slate, Stone, Ash, Silver, White, Violet, Lilac,
    ];
}

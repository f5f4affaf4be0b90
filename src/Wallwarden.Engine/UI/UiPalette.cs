/*
 * Gives the skin its named colours, each parsed from a hex string once, when the static fields
 * initialise. The skin's constructor hands them to painters that write them into sprite pixels, so
 * a changed value here shows up in each sprite painted from it.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// The colours the default skin is drawn with. They match the game's 32-colour palette, kept
/// here by value because the engine must not know the game.
/// </summary>
internal static class UiPalette
{
    /// <summary>
    /// Besides outlining the painted shapes, it is blended at 0.45 into a bar's colour for the
    /// shaded bottom row, and at 0.7 alpha it veils radial fills.
    /// </summary>
    public static readonly Color Ink = Color.Hex("#140c1c");
    public static readonly Color Night = Color.Hex("#24203a");
    public static readonly Color Plum = Color.Hex("#442434");
    public static readonly Color Wine = Color.Hex("#6e2a3a");
    public static readonly Color Blood = Color.Hex("#a3313a");
    public static readonly Color Red = Color.Hex("#d04648");
    public static readonly Color Rust = Color.Hex("#854c30");
    public static readonly Color Brown = Color.Hex("#5c3a24");
    public static readonly Color Tan = Color.Hex("#d27d2c");
    public static readonly Color Orange = Color.Hex("#f2a23c");
    public static readonly Color Gold = Color.Hex("#fad65a");
    public static readonly Color Cream = Color.Hex("#fff4c8");
    /// <summary>
    /// Doubles as the face of disabled buttons, whatever their enabled colour.
    /// </summary>
    public static readonly Color Slate = Color.Hex("#3c3c50");
    public static readonly Color Stone = Color.Hex("#6a6a7c");
    public static readonly Color Ash = Color.Hex("#9a9aa8");
    public static readonly Color Silver = Color.Hex("#c8c8d4");
    /// <summary>
    /// Blended at 0.45 into a bar's colour for its lit top row.
    /// </summary>
    public static readonly Color White = Color.Hex("#f4f4f8");
    public static readonly Color Navy = Color.Hex("#202c58");
    public static readonly Color Blue = Color.Hex("#30508c");
    public static readonly Color Sky = Color.Hex("#597dce");
    public static readonly Color Moss = Color.Hex("#346524");
    public static readonly Color Grass = Color.Hex("#4e9a32");
    public static readonly Color Leaf = Color.Hex("#8cc84a");
}

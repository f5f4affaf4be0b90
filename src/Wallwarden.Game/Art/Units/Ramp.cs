/*
 * Supplies the shading for body parts as three palette colours, so a part can change colour
 * without its drawing code changing. ShapeMask.Paint chooses among them per pixel: Light where
 * only a lit edge is near, Dark where only a shaded edge is near, Mid for the rest. A dimmed part
 * uses Mid in place of Light and Dark for everything else. Painters take a shared ramp from here
 * or build their own, as ReaperPainter does for its robe.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>A three-step colour ramp from the palette; light falls from the top left.</summary>
public readonly record struct Ramp(Color Dark, Color Mid, Color Light)
{
    /// <summary>
    /// All three arguments are colours, so the compiler cannot catch a swapped pair: keep the order
    /// dark, mid, light.
    /// </summary>
    public static readonly Ramp Skin = new(Palette.SkinShade, Palette.Skin, Palette.Cream);
    /// <summary>
    /// One step darker than Skin: its Mid is Skin's Dark and its Light is Skin's Mid.
    /// </summary>
    public static readonly Ramp RaiderSkin = new(Palette.Rust, Palette.SkinShade, Palette.Skin);
    public static readonly Ramp PlayerTeam = new(Palette.Navy, Palette.Blue, Palette.Sky);
    public static readonly Ramp EnemyTeam = new(Palette.Wine, Palette.Blood, Palette.Red);

    public static readonly Ramp Burlap = new(Palette.Brown, Palette.Rust, Palette.Tan);
    public static readonly Ramp Straw = new(Palette.Rust, Palette.Tan, Palette.Orange);
    public static readonly Ramp Linen = new(Palette.Ash, Palette.Silver, Palette.Cream);
    public static readonly Ramp Leather = new(Palette.Plum, Palette.Brown, Palette.Rust);
    public static readonly Ramp Iron = new(Palette.Slate, Palette.Stone, Palette.Ash);
    public static readonly Ramp Steel = new(Palette.Stone, Palette.Ash, Palette.Silver);
    public static readonly Ramp Bright = new(Palette.Ash, Palette.Silver, Palette.White);
    public static readonly Ramp Gold = new(Palette.Tan, Palette.Gold, Palette.Cream);
    public static readonly Ramp Forest = new(Palette.Forest, Palette.Moss, Palette.Grass);
    public static readonly Ramp Meadow = new(Palette.Moss, Palette.Grass, Palette.Leaf);
    public static readonly Ramp Royal = new(Palette.Night, Palette.Violet, Palette.Lilac);
    public static readonly Ramp Shadow = new(Palette.Night, Palette.Slate, Palette.Stone);
    public static readonly Ramp Plum = new(Palette.Night, Palette.Plum, Palette.Wine);
    public static readonly Ramp Frost = new(Palette.Ice, Palette.Frost, Palette.White);
    public static readonly Ramp Ember = new(Palette.Red, Palette.Orange, Palette.Gold);
    public static readonly Ramp Arcane = new(Palette.Violet, Palette.Lilac, Palette.White);
    public static readonly Ramp Bone = new(Palette.Ash, Palette.Cream, Palette.White);

    public static readonly Ramp HairBlack = new(Palette.Ink, Palette.Night, Palette.Slate);
    /// <summary>
    /// Holds the same three colours as Leather, so the two compare equal by value; a ramp cannot
    /// tell which material it came from.
    /// </summary>
    public static readonly Ramp HairBrown = new(Palette.Plum, Palette.Brown, Palette.Rust);
    public static readonly Ramp HairGinger = new(Palette.Rust, Palette.Tan, Palette.Orange);
    public static readonly Ramp HairBlond = new(Palette.Tan, Palette.Orange, Palette.Gold);
    public static readonly Ramp HairGrey = new(Palette.Stone, Palette.Ash, Palette.Silver);
}

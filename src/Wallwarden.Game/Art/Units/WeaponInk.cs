using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>One letter per palette colour for drawing weapons, effects and fixed hero parts as grids.</summary>
internal static class WeaponInk
{
    // k Ink  n Night  p Plum  W Wine  B Blood  R Red  C Coral  u Rust  b Brown  a Tan  o Orange  g Gold
    // c Cream  s Skin  z SkinShade  f Forest  m Moss  G Grass  l Leaf  L Lime  v Navy  x Blue  y Sky
    // i Ice  F Frost  q Slate  e Stone  h Ash  S Silver  w White  V Violet  I Lilac
    private static readonly Color[] s_table = Build();

    public static Color Get(char ch) => ch < 128 ? s_table[ch] : Color.Clear;

    private static Color[] Build()
    {
        var t = new Color[128];
        void Put(char ch, Color c) => t[ch] = c;
        Put('k', Palette.Ink); Put('n', Palette.Night); Put('p', Palette.Plum); Put('W', Palette.Wine);
        Put('B', Palette.Blood); Put('R', Palette.Red); Put('C', Palette.Coral); Put('u', Palette.Rust);
        Put('b', Palette.Brown); Put('a', Palette.Tan); Put('o', Palette.Orange); Put('g', Palette.Gold);
        Put('c', Palette.Cream); Put('s', Palette.Skin); Put('z', Palette.SkinShade); Put('f', Palette.Forest);
        Put('m', Palette.Moss); Put('G', Palette.Grass); Put('l', Palette.Leaf); Put('L', Palette.Lime);
        Put('v', Palette.Navy); Put('x', Palette.Blue); Put('y', Palette.Sky); Put('i', Palette.Ice);
        Put('F', Palette.Frost); Put('q', Palette.Slate); Put('e', Palette.Stone); Put('h', Palette.Ash);
        Put('S', Palette.Silver); Put('w', Palette.White); Put('V', Palette.Violet); Put('I', Palette.Lilac);
        return t;
    }
}

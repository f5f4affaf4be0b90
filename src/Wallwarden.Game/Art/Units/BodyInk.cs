using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>
/// The side-dependent colours of a body, and the grid legend of body parts:
/// digits 1-3 are dark/mid/light of the part's own material, 4-6 of a second material,
/// z/s/S skin, r/t/T team colour, P war paint, e the eye; any other letter is a
/// <see cref="WeaponInk"/> palette colour.
/// </summary>
internal readonly struct BodyInk
{
    public BodyInk(Side side, Ramp? skin = null)
    {
        Side = side;
        Skin = skin ?? (side == Side.Player ? Ramp.Skin : Ramp.RaiderSkin);
        Team = side == Side.Player ? Ramp.PlayerTeam : Ramp.EnemyTeam;
        Paint = side == Side.Player ? Skin.Mid : Palette.Blood;
    }

    public Side Side { get; }

    public Ramp Skin { get; }

    public Ramp Team { get; }

    public Color Paint { get; }

    public Color Resolve(char ch, in Ramp a, in Ramp b) => ch switch
    {
        '1' => a.Dark,
        '2' => a.Mid,
        '3' => a.Light,
        '4' => b.Dark,
        '5' => b.Mid,
        '6' => b.Light,
        'z' => Skin.Dark,
        's' => Skin.Mid,
        'S' => Skin.Light,
        'r' => Team.Dark,
        't' => Team.Mid,
        'T' => Team.Light,
        'P' => Paint,
        'e' => Palette.Ink,
        _ => WeaponInk.Get(ch),
    };

    /// <summary>
    /// Draws a grid with its top-left cell at rig (x0, yTop); '.' is see-through and '#' is the
    /// part's material shaded by its outline (through <paramref name="mask"/>).
    /// </summary>
    public void Grid(PixelBuffer buf, ShapeMask mask, string[] rows, int x0, int yTop, in Ramp a, in Ramp b)
    {
        var any = false;
        for (var r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            for (var i = 0; i < row.Length; i++)
                if (row[i] == '#') { mask.Add(x0 + i, yTop - r); any = true; }
        }
        if (any) mask.Paint(buf, a);
        for (var r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            for (var i = 0; i < row.Length; i++)
            {
                var ch = row[i];
                if (ch is '.' or '#') continue;
                buf.Set(x0 + i, yTop - r, Resolve(ch, a, b));
            }
        }
    }
}

namespace Wallwarden.Game.Art.Units;

/// <summary>
/// A held weapon drawn as a grid pointing up, turned about its grip when swung. Letters are
/// palette colours (see <see cref="WeaponInk"/>). Weapons are shared catalogue instances, so a
/// look compares them by identity.
/// </summary>
public sealed class Weapon
{
    internal Weapon(string name, WeaponKind kind, int gripX, int gripY, string[] rows, Ramp? glow = null)
    {
        Name = name;
        Kind = kind;
        GripX = gripX;
        GripY = gripY;
        Rows = rows;
        Glow = glow;
        Width = 0;
        foreach (var r in rows) Width = Math.Max(Width, r.Length);
        for (var x = 0; x < rows[0].Length; x++)
            if (rows[0][x] != '.') { TipX = x; break; }
    }

    public string Name { get; }

    public WeaponKind Kind { get; }

    /// <summary>The glow of a magic or burning weapon (sparkles, bolts, flames); null for plain ones.</summary>
    public Ramp? Glow { get; }

    /// <summary>The attack this weapon is swung with.</summary>
    public UnitClip Attack => Kind switch
    {
        WeaponKind.Bow => UnitClip.Bow,
        WeaponKind.Polearm => UnitClip.Stab,
        WeaponKind.Staff => UnitClip.Point,
        _ => UnitClip.Swipe,
    };

    internal string[] Rows { get; }

    internal int GripX { get; }

    internal int GripY { get; }

    internal int TipX { get; }

    internal int Width { get; }

    internal int Height => Rows.Length;

    public override string ToString() => Name;
}

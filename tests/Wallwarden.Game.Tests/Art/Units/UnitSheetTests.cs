/*
 * Checks the baked unit sheets: palette, cell borders, clip timing, how level, outfit and weapon
 * choose a look, and the sharing of sheets. AllLooks feeds the two tests that scan pixels over a
 * wide spread of looks, while the others pick a few by hand. Looks become sheets through
 * UnitSheets.Get, and Pixels and Silhouette reduce a look's first idle frame to colours or to an
 * outline for comparison.
 */
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;
using Wallwarden.Game.Art.Units;

namespace Wallwarden.Game.Tests.Art.Units;

public sealed class UnitSheetTests
{
    /// <summary>
    /// Giant has to stay first: AllLooks skips it with [1..], because UnitLook.Hero throws for it.
    /// </summary>
    private static readonly BodyKind[] s_fixedBodies = [BodyKind.Giant, BodyKind.WhiteGhost, BodyKind.BlueGhost, BodyKind.WhiteReaper, BodyKind.BlueReaper];

    /// <summary>Every troop outfit with a spread of weapons, the giant and the heroes, on both sides.</summary>
    public static IEnumerable<UnitLook> AllLooks()
    {
        foreach (var side in new[] { Side.Player, Side.Enemy })
        {
            for (var t = 0; t < 4; t++)
            {
                var looks = UnitLooks.For(t);
                // Weapons go in steps of three, so with ten of them each outfit step is seen with
                // 0, 3, 6 and 9.
                for (var s = 0; s < looks.Steps; s++)
                    for (var w = 0; w < looks.weapons.Length; w += 3) yield return looks.Look(s, w, side);
            }
            yield return UnitLook.Giant(side);
            foreach (var hero in s_fixedBodies[1..]) yield return UnitLook.Hero(hero, side);
        }
    }

    [Fact]
    public void EveryFrameUsesOnlyPaletteColours()
    {
        var allowed = new HashSet<Color>(Palette.All);
        foreach (var look in AllLooks())
            AssertPalette(UnitSheets.Get(look).Atlas, allowed, look.ToString());
        AssertPalette(UnitEffects.Atlas, allowed, "effects");
    }

    [Fact]
    public void NoFrameIsCutOffByItsCell()
    {
        // Anything touching a cell's top, left or right edge was clipped; the bottom row is the ground.
        foreach (var look in AllLooks())
        {
            var sheet = UnitSheets.Get(look);
            // There is no Has check here, so a clip the sheet lacks must report zero frames, since
            // Frame throws for a missing clip.
            foreach (var clip in Enum.GetValues<UnitClip>())
                for (var i = 0; i < sheet.ClipInfo(clip).Frames; i++)
                {
                    var f = sheet.Frame(clip, i);
                    var r = f.Region;
                    for (var y = 0; y < r.Height; y++)
                        for (var x = 0; x < r.Width; x++)
                        {
                            // Skips the inside and the bottom row, but not the bottom corners: in
                            // a 16 by 16 cell (5,15) is skipped, while (0,15) and (5,0) must be
                            // clear.
                            if (x != 0 && x != r.Width - 1 && y != 0) continue;
                            Assert.True(f.Texture[r.X + x, r.Y + y].A == 0, $"{look.Body} {look.Weapon} {clip}[{i}] reaches its cell edge at ({x},{y})");
                        }
                }
        }
    }

    [Theory]
    [InlineData(BodyKind.Standard, 0)]
    [InlineData(BodyKind.Standard, 1)]
    [InlineData(BodyKind.Standard, 2)]
    [InlineData(BodyKind.Standard, 3)]
    [InlineData(BodyKind.Giant, 0)]
    [InlineData(BodyKind.WhiteGhost, 0)]
    [InlineData(BodyKind.BlueReaper, 0)]
    public void ClipsHaveTheirFramesAndAHitInsideTheAttack(BodyKind body, int troop)
    {
        var look = body switch
        {
            BodyKind.Standard => UnitLooks.For(troop).ForLevel(5, Side.Player),
            BodyKind.Giant => UnitLook.Giant(Side.Enemy),
            _ => UnitLook.Hero(body),
        };
        var sheet = UnitSheets.Get(look);
        Assert.True(sheet.Has(sheet.Attack));
        foreach (var clip in Enum.GetValues<UnitClip>())
        {
            if (!sheet.Has(clip)) continue;
            var info = sheet.ClipInfo(clip);
            Assert.InRange(info.Frames, 2, 8);
            Assert.InRange(info.Fps, 6f, 12f);
            // Relies on Sprite's own equality: Add returns false when a frame equals an earlier
            // one of this clip.
            var seen = new HashSet<Sprite>();
            for (var i = 0; i < info.Frames; i++) Assert.True(seen.Add(sheet.Frame(clip, i)), $"{clip} repeats a frame");
            var isAttack = clip is UnitClip.Swipe or UnitClip.Stab or UnitClip.Bow or UnitClip.Summon or UnitClip.Point;
            // An attack must not hit on its first frame, so some wind-up shows; with 4 frames the
            // hit falls on 1 to 3. Other clips use -1 for no hit.
            if (isAttack) Assert.InRange(info.HitFrame, 1, info.Frames - 1);
            else Assert.Equal(-1, info.HitFrame);
            Assert.Equal(clip is UnitClip.Idle or UnitClip.Walk, info.Loop);
            // Past the end a loop wraps and a one-shot holds its last frame (the body stays down).
            Assert.Same(info.Loop ? sheet.Frame(clip, 0) : sheet.Frame(clip, info.Frames - 1), sheet.Frame(clip, info.Frames));
        }
        // Asks for an attack clip this sheet must not have: Stab if its attack is Bow, otherwise
        // Bow.
        Assert.Throws<ArgumentException>(() => sheet.Frame(sheet.Attack == UnitClip.Bow ? UnitClip.Stab : UnitClip.Bow, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void OutfitStepsAndWeaponsChangeTheLook(int troop)
    {
        var looks = UnitLooks.For(troop);
        Assert.True(looks.Steps >= 5);
        Assert.Equal(10, looks.weapons.Length);
        var last = looks.Steps - 1;
        // Each pair changes one thing, first the outfit step and then the weapon, so neither can
        // hide a failure of the other.
        Assert.NotEqual(Pixels(looks.Look(0, 0, Side.Player)), Pixels(looks.Look(last, 0, Side.Player)));
        Assert.NotEqual(Pixels(looks.Look(0, 0, Side.Player)), Pixels(looks.Look(0, 9, Side.Player)));
        // Level n wears outfit n/2 and weapon n, clamped at both ends.
        Assert.Equal(looks.Look(3, 7, Side.Enemy), looks.ForLevel(7, Side.Enemy));
        // Level 40 is past the end, so it lands on the last outfit and on weapon 9, the last of
        // ten; -1 lands on 0 for both.
        Assert.Equal(looks.Look(last, 9, Side.Enemy), looks.ForLevel(40, Side.Enemy));
        Assert.Equal(looks.Look(0, 0, Side.Enemy), looks.ForLevel(-1, Side.Enemy));
    }

    [Fact]
    public void SidesDifferInShapeNotOnlyColour()
    {
        // Comparing outlines leaves colour out, so a mere recolour of one side fails.
        foreach (var (player, enemy) in new[]
        {
            (UnitLooks.For(0).ForLevel(0, Side.Player), UnitLooks.For(0).ForLevel(0, Side.Enemy)),
            (UnitLooks.For(3).ForLevel(9, Side.Player), UnitLooks.For(3).ForLevel(9, Side.Enemy)),
            (UnitLook.Giant(Side.Player), UnitLook.Giant(Side.Enemy)),
            (UnitLook.Hero(BodyKind.BlueGhost, Side.Player), UnitLook.Hero(BodyKind.BlueGhost, Side.Enemy)),
        })
            Assert.NotEqual(Silhouette(player), Silhouette(enemy));
    }

    [Fact]
    public void EqualLooksShareOneBakedSheet()
    {
        // Level 4 means outfit 4 / 2 = 2 and weapon 4, the indices used for b below.
        var a = UnitLooks.For(2).ForLevel(4, Side.Enemy);
        var m = UnitLooks.For(2);
        // Built field by field, so only value equality can match it to the first.
        var b = new UnitLook(BodyKind.Standard, Side.Enemy, m.hat[2], m.hair[2], m.cloth[2], m.pants[2], m.socks[2], m.shoes[2], m.back[2], m.weapons[4]);
        Assert.Same(UnitSheets.Get(a), UnitSheets.Get(b));
        // The with copies change one field each, which shows that side and weapon both count in
        // the sheet lookup.
        Assert.NotSame(UnitSheets.Get(a), UnitSheets.Get(a with { Side = Side.Player }));
        Assert.NotSame(UnitSheets.Get(a), UnitSheets.Get(a with { Weapon = m.weapons[5] }));
    }

    [Fact]
    public void HeroFactoryRefusesOrdinaryBodies()
        => Assert.Throws<ArgumentOutOfRangeException>(() => UnitLook.Hero(BodyKind.Giant));

    private static void AssertPalette(Texture tex, HashSet<Color> allowed, string what)
    {
        // A fully clear pixel must equal Color.Clear exactly, so no leftover colour may sit under
        // zero alpha. Partly clear pixels are held to the palette like solid ones.
        foreach (var c in tex.Pixels)
            if (c.A != 0) Assert.True(allowed.Contains(c), $"{what} uses {c}, which is not in the palette");
            else Assert.Equal(Color.Clear, c);
    }

    private static Color[] Pixels(UnitLook look)
    {
        var f = UnitSheets.Get(look).Frame(UnitClip.Idle, 0);
        var px = new Color[f.Width * f.Height];
        for (var y = 0; y < f.Height; y++)
            for (var x = 0; x < f.Width; x++) px[y * f.Width + x] = f.Texture[f.Region.X + x, f.Region.Y + y];
        return px;
    }

    private static string Silhouette(UnitLook look)
    {
        var px = Pixels(look);
        var chars = new char[px.Length];
        // Any alpha above zero counts as solid, so only the shape is left.
        for (var i = 0; i < px.Length; i++) chars[i] = px[i].A == 0 ? '.' : '#';
        return new string(chars);
    }
}

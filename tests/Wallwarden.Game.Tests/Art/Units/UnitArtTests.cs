/*
 * Bakes unit and effect sprites, lays them out on four boards and saves those as PNGs in a temp
 * folder for viewing. Only the troop board carries an assertion, made while it is filled: Key
 * turns a frame's pixels into a string and a set refuses a repeat. A repeat therefore stops the
 * test before any board is saved. The other boards test only that the sheets and frames can be
 * fetched and written.
 */
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;
using Wallwarden.Game.Art.Units;

namespace Wallwarden.Game.Tests.Art.Units;

public sealed class UnitArtTests
{
    private static readonly string s_outDir = Path.Combine(Path.GetTempPath(), "wallwarden-units");

    /// <summary>
    /// Writes the boards to look at (troops by outfit and weapon on both sides, every clip of a
    /// sword, archer and witch, the giant and heroes, effects) and checks no two looks on the
    /// troop board came out the same.
    /// </summary>
    [Fact]
    public void ContactSheetsShowEveryLook()
    {
        Directory.CreateDirectory(s_outDir);
        var distinct = new HashSet<string>();
        var troops = new ContactSheet();
        // Indexed by outfit step, so each step is paired with a single weapon: step 3 carries
        // weapon 6.
        int[] weapons = [0, 2, 4, 6, 9];
        for (var t = 0; t < 4; t++)
            foreach (var side in new[] { Side.Player, Side.Enemy })
            {
                for (var s = 0; s < 5; s++)
                {
                    var frame = UnitSheets.Get(UnitLooks.For(t).Look(s, weapons[s], side)).Frame(UnitClip.Idle, 0);
                    troops.Add(frame);
                    // Four troops, two sides and five steps make 40 frames that must all differ.
                    Assert.True(distinct.Add(Key(frame)), $"troop {t} step {s} {side} looks like another");
                }
                troops.NewRow();
            }
        troops.Save(Path.Combine(s_outDir, "troops.png"));
        troops.Save(Path.Combine(s_outDir, "troops-1x.png"), 1);

        var clips = new ContactSheet();
        foreach (var look in new[] { UnitLooks.For(0).Look(2, 4, Side.Player), UnitLooks.For(1).Look(2, 4, Side.Player), UnitLooks.For(3).Look(3, 6, Side.Player) })
        {
            var sheet = UnitSheets.Get(look);
            foreach (var clip in Enum.GetValues<UnitClip>())
            {
                if (!sheet.Has(clip)) continue;
                for (var i = 0; i < sheet.ClipInfo(clip).Frames; i++) clips.Add(sheet.Frame(clip, i));
                clips.NewRow();
            }
            // The current row is empty by now, so this adds only the gap of 4 and the extra 8
            // between looks.
            clips.NewRow(8);
        }
        clips.Save(Path.Combine(s_outDir, "clips.png"));

        var bodies = new ContactSheet();
        foreach (var look in new[] { UnitLook.Giant(Side.Player), UnitLook.Giant(Side.Enemy),
            UnitLook.Hero(BodyKind.WhiteGhost), UnitLook.Hero(BodyKind.BlueGhost, Side.Enemy), UnitLook.Hero(BodyKind.WhiteReaper), UnitLook.Hero(BodyKind.BlueReaper, Side.Enemy) })
        {
            var sheet = UnitSheets.Get(look);
            foreach (var clip in Enum.GetValues<UnitClip>())
            {
                if (!sheet.Has(clip)) continue;
                for (var i = 0; i < sheet.ClipInfo(clip).Frames; i++) bodies.Add(sheet.Frame(clip, i));
                // A player look gets one row per clip. An enemy look stops after the first clip
                // its sheet has, and ends the row here only if that clip is Idle.
                if (look.Side == Side.Player || clip == UnitClip.Idle) bodies.NewRow();
                if (look.Side == Side.Enemy) break;
            }
        }
        bodies.Save(Path.Combine(s_outDir, "bodies.png"));

        var fx = new ContactSheet();
        fx.Add(UnitEffects.Arrow);
        fx.NewRow();
        foreach (var bolt in new[] { UnitEffects.VioletBolt, UnitEffects.IceBolt, UnitEffects.GreenBolt, UnitEffects.FireBolt })
        {
            foreach (var f in bolt) fx.Add(f);
            fx.NewRow();
        }
        foreach (var f in UnitEffects.HitFlash) fx.Add(f);
        fx.NewRow();
        foreach (var f in UnitEffects.DustPuff) fx.Add(f);
        fx.Save(Path.Combine(s_outDir, "effects.png"), 6);
    }

    private static string Key(Sprite s)
    {
        // Eight hex digits per pixel, read relative to the sprite's region, so its place in the
        // atlas does not affect the key.
        var sb = new System.Text.StringBuilder(s.Width * s.Height * 8);
        for (var y = 0; y < s.Height; y++)
            for (var x = 0; x < s.Width; x++) sb.Append(s.Texture[s.Region.X + x, s.Region.Y + y].Packed.ToString("x8"));
        return sb.ToString();
    }
}

/*
 * Draws the hooded reaper in layers, where later pixels cover earlier ones. Poses supplies the key
 * poses of a clip, and Draw turns one of them into pixels: far arm, robe, belt, hood and skull,
 * then scythe and near arm. Death poses carry PoseFx.Fade, which makes Draw squash the robe into a
 * heap and stop before the arms. Robe, hood and sleeves share one ShapeMask, so each shape must be
 * painted, which empties the mask, before the next is added. DrawEffects and LaunchPoint work out
 * the front hand just as Draw does, and the three must stay in step.
 */
using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>
/// The reaper heroes: a hooded skeleton in a ragged robe, gliding just above the ground with a
/// scythe in both bony hands. It reaps in a wide arc and on death its robe crumples into a heap
/// with the skull on top and the scythe on the ground.
/// </summary>
internal sealed class ReaperPainter : IBodyPainter
{
    /// <summary>
    /// Draw sets the eye pixels separately, over the second and fourth columns of the third row; if
    /// the face layout changes, those two positions must change with it.
    /// </summary>
    private static readonly string[] s_skull =
    [
        ".cww.",
        "cccwc",
        "cGcGc",
        "hcccc",
        ".ckc.",
    ];

    private readonly UnitLook _look;
    private readonly Ramp _robe;
    private readonly Ramp _glow;
    private readonly Ramp _team;
    private readonly Weapon _scythe;
    private readonly ShapeMask _mask;
    private readonly BodyInk _ink;

    public ReaperPainter(UnitLook look)
    {
        _look = look;
        var white = look.Body == BodyKind.WhiteReaper;
        _robe = white ? new Ramp(Palette.Stone, Palette.Silver, Palette.White) : new Ramp(Palette.Navy, Palette.Blue, Palette.Sky);
        _glow = white ? new Ramp(Palette.Blood, Palette.Red, Palette.Coral) : Ramp.Frost;
        if (white && look.Side == Side.Player) _glow = new Ramp(Palette.Moss, Palette.Leaf, Palette.Lime);
        _ink = new BodyInk(look.Side, Ramp.Bone);
        _team = _ink.Team;
        _scythe = look.Weapon ?? Weapons.BoneScythe;
        // ShapeMask.Paint writes to the buffer by the mask's own cell indices, without converting
        // coordinates, so buffers passed to Draw need this same size and origin: 80 by 64, pivot
        // column 40, ground row 63.
        _mask = new ShapeMask(CellWidth, CellHeight, OriginX, CellHeight - 1);
    }

    public int CellWidth => 80;

    public int OriginX => CellWidth / 2;

    public int CellHeight => 64;

    public UnitClip[] Attacks => [UnitClip.Swipe];

    /// <summary>
    /// Each frame copies the base pose and changes only what differs. Stage shifts the hem notches,
    /// which repeat every six stages, so the walk's stages 0 to 5 make one full cycle. Clips not
    /// named here fall through to the death poses.
    /// </summary>
    public Pose[] Poses(UnitClip clip)
    {
        var b = new Pose { FrontHandX = 6, FrontHandY = 15, Weapon = 8, Fx = PoseFx.TwoHand };
        return clip switch
        {
            UnitClip.Idle => [b, b with { Bob = 1, Stage = 1 }, b with { Bob = 1, Stage = 2, FrontHandY = 16 }, b with { Stage = 3, Fx = PoseFx.TwoHand | PoseFx.Blink }],
            UnitClip.Walk =>
            [
                b with { Lean = 1, Stage = 0, Weapon = 14 }, b with { Lean = 1, Bob = 1, Stage = 1, Weapon = 16 }, b with { Lean = 1, Bob = 1, Stage = 2, Weapon = 14 },
                b with { Lean = 1, Stage = 3, Weapon = 12 }, b with { Lean = 1, Bob = 1, Stage = 4, Weapon = 10 }, b with { Lean = 1, Bob = 1, Stage = 5, Weapon = 12 },
            ],
            UnitClip.Swipe =>
            [
                b with { Lean = -1, FrontHandX = 2, FrontHandY = 20, Weapon = -40, Fx = PoseFx.TwoHand | PoseFx.WeaponBehind },
                b with { Lean = -2, FrontHandX = 0, FrontHandY = 22, Weapon = -80, Stage = 1, Fx = PoseFx.TwoHand | PoseFx.WeaponBehind },
                b with { Lean = 1, FrontHandX = 5, FrontHandY = 21, Weapon = 20, Stage = 2, Fx = PoseFx.TwoHand | PoseFx.Smear, SmearFrom = -60 },
                b with { Lean = 2, Shift = 2, FrontHandX = 9, FrontHandY = 15, Weapon = 105, Stage = 3, Fx = PoseFx.TwoHand | PoseFx.Smear, SmearFrom = 10 },
                b with { Lean = 2, Shift = 2, FrontHandX = 8, FrontHandY = 11, Weapon = 150, Stage = 4, Fx = PoseFx.TwoHand },
                b with { Lean = 1, Shift = 1, FrontHandX = 7, FrontHandY = 14, Weapon = 60, Stage = 5 },
            ],
            UnitClip.Hurt or UnitClip.HurtFlash =>
            [
                b with { Shift = -2, Lean = -2, FrontHandX = 4, FrontHandY = 17, Weapon = -10, Stage = 1, Fx = PoseFx.TwoHand | PoseFx.Wince },
                b with { Shift = -1, Lean = -1, Weapon = 0, Stage = 2, Fx = PoseFx.TwoHand | PoseFx.Wince },
            ],
            _ =>
            [
                b with { Shift = -1, Lean = -2, FrontHandX = 4, FrontHandY = 16, Weapon = -20, Fx = PoseFx.TwoHand | PoseFx.Wince, Fall = 0 },
                b with { Stage = 1, Fx = PoseFx.Fade | PoseFx.NoWeapon },
                b with { Stage = 2, Fx = PoseFx.Fade | PoseFx.NoWeapon },
                b with { Stage = 3, Fx = PoseFx.Fade | PoseFx.NoWeapon },
            ],
        };
    }

    public void Draw(PixelBuffer buf, in Pose p, int frame)
    {
        // The robe hovers two pixels above the ground, plus the bob; a death sets this to zero so
        // the heap rests on the ground.
        var f = 2 + p.Bob;
        var lx = p.Shift + p.Lean;
        // A death crumples the robe: everything above the hem sinks and spreads.
        var squash = p.Has(PoseFx.Fade) ? p.Stage switch { 1 => 0.7f, 2 => 0.42f, _ => 0.26f } : 1f;
        if (p.Has(PoseFx.Fade))
        {
            f = 0;
            lx = p.Shift - p.Stage;
            // Drawn before the heap so that the robe and skull cover it; -90 degrees lays the
            // scythe flat, pointing backward.
            WeaponDrawing.Draw(buf, _scythe, 14, 1, -90);
        }
        // Maps a height on the standing robe to a rig row. At death stage 2, height 27 gives 27 *
        // 0.42 = 11.34, so row 11.
        int Y(float y) => (int)MathF.Round(f + y * squash);
        var fhx = p.FrontHandX + p.Shift;
        var fhy = p.FrontHandY + p.Bob;
        var armed = !p.Has(PoseFx.NoWeapon);
        // The back hand follows the scythe: it sits at a point six pixels from the grip in the
        // weapon's own rows, so the pose's BackHandX and BackHandY are not read.
        var back = WeaponDrawing.Place(_scythe, _scythe.GripX, _scythe.GripY + 6, fhx, fhy, p.Weapon);
        int bhx = (int)MathF.Round(back.X), bhy = (int)MathF.Round(back.Y);
        if (armed && p.Has(PoseFx.WeaponBehind)) WeaponDrawing.Draw(buf, _scythe, fhx, fhy, p.Weapon);
        if (!p.Has(PoseFx.Fade)) Arm(buf, lx - 2, Y(22), bhx, bhy, true);
        // The robe widens to a ragged hem that trails when it glides.
        var height = 23;
        for (var y = height; y >= 0; y--)
        {
            // d counts down from the shoulders, so the lean moves the top fully and the hem not at
            // all, while the trail grows toward the hem. With Lean 1 and no shift, the top row
            // spans -3 to 5 and the hem -11 to 7. A squashed robe also spreads: at stage 2 the
            // hem's half-width grows from 8.8 to about 12.9.
            var d = height - y;
            var hw = 4.2f + d * 0.2f + (squash < 1f ? (1f - squash) * 7f * d / height : 0f);
            var cx = p.Shift + p.Lean * (1f - (float)d / height) - d * (p.Lean > 0 ? 0.08f : 0.02f);
            var x0 = (int)MathF.Round(cx - hw);
            var x1 = (int)MathF.Round(cx + hw);
            var row = Y(y);
            for (var x = x0; x <= x1; x++)
            {
                // Tatters: notches along the hem that move with the frame.
                if (y == 0 && ((x + p.Stage) % 3 == 0)) continue;
                // Each of these columns is also notched in the row below, so on a standing robe
                // every second tatter is two pixels deep.
                if (y == 1 && ((x + p.Stage) % 6 == 0)) continue;
                _mask.Add(x, row);
            }
        }
        _mask.Paint(buf, _robe, shadow: 2);
        // Folds falling from the waist.
        for (var y = 11; y >= 2; y--)
        {
            buf.Set(p.Shift - 3 + (y & 1) * 0 - (11 - y) / 4, Y(y), _robe.Dark);
            buf.Set(p.Shift + 2 + (11 - y) / 5, Y(y), _robe.Dark);
        }
        // The side's rope belt.
        for (var x = -4; x <= 4; x++) buf.Set(lx + x - (x < 0 ? 0 : 0), Y(13), x < -1 ? _team.Light : x < 3 ? _team.Mid : _team.Dark);
        buf.Set(lx + 2, Y(12), _team.Mid); buf.Set(lx + 2, Y(11), _team.Dark); buf.Set(lx + 3, Y(10), _team.Mid);
        // Hood, peaked back, with the skull in its shadow.
        var hy = p.Has(PoseFx.Fade) ? Y(27) - 1 : 27 + f;
        _mask.Disc(lx + 0.5f, hy + 0.5f, 5.6f);
        _mask.Disc(lx - 3f, hy + 3f, 2.5f);
        _mask.Add(lx - 5, hy + 6); _mask.Add(lx - 6, hy + 6); _mask.Add(lx - 6, hy + 7);
        _mask.Paint(buf, _robe, shadow: 2);
        for (var y = hy - 4; y <= hy + 2; y++)
            for (var x = 1; x <= 5; x++)
                if (!((y == hy + 2 || y == hy - 4) && (x == 1 || x == 5))) buf.Set(lx + x, y, Palette.Night);
        _ink.Grid(buf, _mask, s_skull, lx + 1, hy + 1, Ramp.Bone, Ramp.Bone);
        // The glow goes out from death stage 2; a wince or blink, tested last, dims it instead.
        var eye = p.Has(PoseFx.Fade) && p.Stage >= 2 ? Palette.Night : _glow.Light;
        if (p.Has(PoseFx.Wince) || p.Has(PoseFx.Blink)) eye = _glow.Dark;
        buf.Set(lx + 2, hy - 1, eye); buf.Set(lx + 4, hy - 1, eye);
        if (_look.Side == Side.Enemy)
        {
            buf.Set(lx + 3, hy + 5, Palette.Ash); buf.Set(lx + 4, hy + 6, Palette.Cream); buf.Set(lx + 4, hy + 7, Palette.Cream); buf.Set(lx + 5, hy + 8, Palette.White);
            buf.Set(lx - 2, hy + 6, Palette.Ash); buf.Set(lx - 3, hy + 7, Palette.Cream); buf.Set(lx - 3, hy + 8, Palette.White);
        }
        if (p.Has(PoseFx.Fade)) return;
        if (armed && !p.Has(PoseFx.WeaponBehind)) WeaponDrawing.Draw(buf, _scythe, fhx, fhy, p.Weapon);
        // Drawn after the scythe so the fingers close over the shaft. The back hand is painted
        // again next, because a scythe in front of the body or the robe may have covered it.
        Arm(buf, lx + 1, 22 + f, fhx, fhy, false);
        if (armed) Hand(buf, bhx, bhy);
    }

    public void DrawEffects(PixelBuffer buf, in Pose p)
    {
        // The arc stops five degrees short of the blade: a swing from -60 to a weapon angle of 20
        // is smeared only up to 15.
        if (p.Has(PoseFx.Smear))
            WeaponDrawing.Smear(buf, p.FrontHandX + p.Shift, p.FrontHandY + p.Bob, _scythe.GripY + 2, p.SmearFrom, p.Weapon - 5, _glow);
    }

    public Vector2 LaunchPoint(in Pose p) => WeaponDrawing.Tip(_scythe, p.FrontHandX + p.Shift, p.FrontHandY + p.Bob, p.Weapon);

    private void Arm(PixelBuffer buf, int shX, int shY, int hx, int hy, bool dim)
    {
        // Steps along the longer axis so the sleeve has no gaps, and stops one step short to leave
        // the hand bare. From shoulder (1, 24) to hand (6, 15) there are nine 3 by 3 blocks, the
        // last centred on (5, 16). If both points coincide, only the hand is drawn.
        var n = Math.Max(Math.Abs(hx - shX), Math.Abs(hy - shY));
        for (var i = 0; i <= n - 1; i++)
        {
            var t = n == 0 ? 0f : (float)i / n;
            _mask.Block((int)MathF.Round(shX + (hx - shX) * t) - 1, (int)MathF.Round(shY + (hy - shY) * t) + 1, 3, 3);
        }
        _mask.Paint(buf, _robe, dim);
        Hand(buf, hx, hy);
    }

    private static void Hand(PixelBuffer buf, int hx, int hy)
    {
        buf.Set(hx - 1, hy + 1, Palette.Cream); buf.Set(hx, hy + 1, Palette.White);
        buf.Set(hx - 1, hy, Palette.Ash); buf.Set(hx, hy, Palette.Cream);
        buf.Set(hx + 1, hy, Palette.Ash);
    }
}

/*
 * Draws a floating ghost from pose data, with no legs and no held weapon. Poses gives the frames
 * of a clip, Draw paints one frame from back to front, and DrawEffects adds magic over it or, in
 * the death clip, erases parts of it, so it has to run after Draw on the same buffer. The shapes
 * go through one shared mask, and each is painted before the next is gathered. Stage drives the
 * tail and Bob the height, while Weapon holds a charge size or a dissolve level.
 */
using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>
/// The ghost heroes: a hooded spirit floating above the ground, glowing eyes in a dark hood and
/// a wisp tail that streams and curls behind. It casts bolts or calls sparks, and on death it
/// comes apart into motes, leaving a faint glow on the ground.
/// </summary>
internal sealed class GhostPainter : IBodyPainter
{
    /// <summary>
    /// Height of the resting body above the ground. Hand positions in the poses already include
    /// these 5 pixels, so hand code adds Float - 5: nothing now, but a changed Float would move
    /// hands and body together.
    /// </summary>
    private const int Float = 5;

    private readonly UnitLook _look;
    private readonly Ramp _body;
    private readonly Ramp _glow;
    private readonly Color _eye;
    private readonly Ramp _team;
    private readonly ShapeMask _mask;

    public GhostPainter(UnitLook look)
    {
        _look = look;
        // Any body other than WhiteGhost gets the blue robe with a golden glow.
        var white = look.Body == BodyKind.WhiteGhost;
        _body = white ? new Ramp(Palette.Ash, Palette.Silver, Palette.White) : new Ramp(Palette.Blue, Palette.Sky, Palette.Ice);
        _glow = white ? Ramp.Frost : new Ramp(Palette.Orange, Palette.Gold, Palette.Cream);
        _eye = white ? Palette.Ice : Palette.Gold;
        _team = new BodyInk(look.Side).Team;
        _mask = new ShapeMask(CellWidth, CellHeight, OriginX, CellHeight - 1);
    }

    public int CellWidth => 56;

    public int OriginX => CellWidth / 2;

    public int CellHeight => 52;

    public UnitClip[] Attacks => [UnitClip.Point, UnitClip.Summon];

    /// <summary>
    /// Each frame is a variation of one base pose. Shift and Bob move the hands along with the
    /// body, but Lean moves only the shoulders and hood, so a leaning frame must set its own hand
    /// positions. Clips not named in the switch get the death frames.
    /// </summary>
    public Pose[] Poses(UnitClip clip)
    {
        var b = new Pose { FrontHandX = 5, FrontHandY = 15, BackHandX = -3, BackHandY = 15 };
        return clip switch
        {
            UnitClip.Idle =>
            [
                b with { Bob = 0, Stage = 0 }, b with { Bob = 1, Stage = 1 }, b with { Bob = 2, Stage = 2, FrontHandY = 16 }, b with { Bob = 1, Stage = 3, Fx = PoseFx.Blink },
            ],
            UnitClip.Walk =>
            [
                b with { Lean = 1, Bob = 0, Stage = 0, FrontHandX = 6 }, b with { Lean = 1, Bob = 1, Stage = 1, FrontHandX = 6 },
                b with { Lean = 1, Bob = 2, Stage = 2, FrontHandX = 6 }, b with { Lean = 1, Bob = 2, Stage = 3, FrontHandX = 6 },
                b with { Lean = 1, Bob = 1, Stage = 4, FrontHandX = 6 }, b with { Lean = 1, Bob = 0, Stage = 5, FrontHandX = 6 },
            ],
            UnitClip.Point =>
            [
                b with { Bob = 1, Stage = 0, FrontHandX = 6, FrontHandY = 17 },
                b with { Bob = 2, Stage = 1, Lean = -1, FrontHandX = 4, FrontHandY = 19, Fx = PoseFx.Charge, Weapon = 1 },
                b with { Bob = 2, Stage = 2, Lean = -1, FrontHandX = 5, FrontHandY = 19, Fx = PoseFx.Charge, Weapon = 2 },
                b with { Bob = 1, Stage = 3, Lean = 2, FrontHandX = 10, FrontHandY = 18, Fx = PoseFx.Burst },
                b with { Bob = 1, Stage = 4, Lean = 1, FrontHandX = 7, FrontHandY = 16 },
            ],
            UnitClip.Summon =>
            [
                b with { Bob = 1, Stage = 0 },
                b with { Bob = 2, Stage = 1, FrontHandX = 6, FrontHandY = 21, BackHandX = -5, BackHandY = 21, Fx = PoseFx.Sparkle },
                b with { Bob = 3, Stage = 2, FrontHandX = 5, FrontHandY = 24, BackHandX = -5, BackHandY = 24, Fx = PoseFx.Sparkle },
                b with { Bob = 3, Stage = 3, FrontHandX = 5, FrontHandY = 25, BackHandX = -5, BackHandY = 25, Fx = PoseFx.Sparkle | PoseFx.Burst },
                b with { Bob = 2, Stage = 4, FrontHandX = 6, FrontHandY = 21, BackHandX = -5, BackHandY = 21, Fx = PoseFx.Sparkle },
                b with { Bob = 1, Stage = 5 },
            ],
            UnitClip.Hurt or UnitClip.HurtFlash =>
            [
                b with { Shift = -2, Lean = -2, Bob = 2, Stage = 1, FrontHandX = 3, FrontHandY = 18, BackHandX = -6, BackHandY = 18, Fx = PoseFx.Wince },
                b with { Shift = -1, Lean = -1, Bob = 1, Stage = 2, Fx = PoseFx.Wince },
            ],
            _ =>
            [
                b with { Shift = -1, Lean = -2, Bob = 2, Stage = 0, FrontHandX = 4, FrontHandY = 19, BackHandX = -6, BackHandY = 19, Fx = PoseFx.Wince | PoseFx.Fade, Weapon = 1 },
                b with { Shift = -1, Lean = -1, Bob = 4, Stage = 1, Fx = PoseFx.Blink | PoseFx.Fade, Weapon = 2 },
                b with { Bob = 6, Stage = 2, Fx = PoseFx.Blink | PoseFx.Fade, Weapon = 3 },
                b with { Bob = 0, Stage = 3, Fx = PoseFx.Fade, Weapon = 4 },
            ],
        };
    }

    public void Draw(PixelBuffer buf, in Pose p, int frame)
    {
        // Ground line of the floating body: 5 at rest, 8 when Bob is 3. Body heights below are
        // added to it.
        var f = Float + p.Bob;
        var lx = p.Shift + p.Lean;
        // Weapon is the dissolve level here. Level 4 is the last death frame, which has no body,
        // so the pool lies at height 0 without the float.
        if (p.Has(PoseFx.Fade) && p.Weapon >= 4)
        {
            // What is left: a faint pool of light where the spirit was.
            for (var x = -6; x <= 6; x++) _mask.Span(0, x, x);
            _mask.Span(1, -4, 4);
            _mask.Span(2, -1, 2);
            _mask.Paint(buf, _body);
            return;
        }
        // Sleeve of the far arm, behind the body.
        Arm(buf, lx - 2, 17 + f, p.BackHandX + p.Shift, p.BackHandY + p.Bob, true);
        // The body streams back into a tail that waves from frame to frame.
        var top = 18 + f;
        // Runs from the shoulders (d = 0) down to the tail tip (d = 21).
        for (var y = top; y >= f - 3; y--)
        {
            var d = top - y;
            // Half the width, narrowing from 6.2 to -0.1 at d = 21; the floor of 0.5 keeps the
            // last rows from turning inside out.
            var hw = 6.2f - d * 0.3f;
            if (hw < 0.5f) hw = 0.5f;
            // Lean fades out down the body, the squared term bends the tail back by about 12
            // pixels at the tip, and the sine sways it more the lower it gets. A stage turns the
            // wave by 1.05 radians, so the six walk stages make about one full turn and the loop
            // closes smoothly.
            var cx = p.Shift + p.Lean * (1f - d / 18f) - d * d * 0.028f + MathF.Sin(p.Stage * 1.05f + d * 0.5f) * d / 12f;
            _mask.Span(y, (int)MathF.Round(cx - hw), (int)MathF.Round(cx + hw));
        }
        // The tail curls up at its tip.
        var tipX = (int)MathF.Round(p.Shift - 21 * 21 * 0.028f + MathF.Sin(p.Stage * 1.05f + 10.5f) * 1.75f);
        // The tip position repeats the centre formula above for d = 21, leaving out the small lean
        // term: 21 * 0.5 = 10.5 and 21 / 12 = 1.75. Change both together or the curl comes away
        // from the tail.
        _mask.Span(f - 3, tipX - 2, tipX);
        _mask.Add(tipX - 3, f - 2);
        _mask.Paint(buf, _body, shadow: 2);
        // Hood, peaked at the back.
        _mask.Disc(lx + 1f, 24.5f + f, 6.6f);
        _mask.Disc(lx - 3.5f, 28.5f + f, 2.6f);
        _mask.Add(lx - 6, 31 + f); _mask.Add(lx - 5, 31 + f); _mask.Add(lx - 7, 32 + f);
        _mask.Paint(buf, _body, shadow: 2);
        // Dark face under the hood's brim, and the eyes.
        for (var y = 20; y <= 26; y++)
        {
            // The top and bottom rows are narrower, which rounds the opening; row 26 takes the
            // dark robe colour as the brim's shade.
            var x0 = y is 20 or 26 ? 3 : 2;
            var x1 = y is 20 or 26 ? 5 : 6;
            for (var x = x0; x <= x1; x++) buf.Set(lx + x, y + f, y == 26 ? _body.Dark : Palette.Night);
        }
        buf.Set(lx + 1, 25 + f, Palette.Ink); buf.Set(lx + 1, 24 + f, Palette.Ink);
        if (p.Has(PoseFx.Wince))
        {
            // Three pixels in a V join both eyes into a pained squint.
            buf.Set(lx + 3, 23 + f, _eye); buf.Set(lx + 4, 22 + f, _eye); buf.Set(lx + 5, 23 + f, _eye);
        }
        else if (p.Has(PoseFx.Blink))
        {
            // Only the lower pixel of each eye stays, without the white glint.
            buf.Set(lx + 3, 22 + f, _eye); buf.Set(lx + 5, 22 + f, _eye);
        }
        else
        {
            buf.Set(lx + 3, 23 + f, Palette.White); buf.Set(lx + 3, 22 + f, _eye);
            buf.Set(lx + 5, 23 + f, Palette.White); buf.Set(lx + 5, 22 + f, _eye);
        }
        // The side's scarf at the throat, its end streaming back.
        for (var x = -3; x <= 4; x++) buf.Set(lx + x, 18 + f, x < 0 ? _team.Light : x < 3 ? _team.Mid : _team.Dark);
        buf.Set(lx - 4, 17 + f, _team.Mid); buf.Set(lx - 5, 16 + f, _team.Mid); buf.Set(lx - 5, 17 + f, _team.Dark);
        // The loose end flicks up one pixel on odd stages.
        buf.Set(lx - 6, 15 + f + (p.Stage & 1), _team.Dark);
        // Enemies grow two pale spikes from the hood, whitest at the tips, drawn over the painted
        // hood.
        if (_look.Side == Side.Enemy)
        {
            buf.Set(lx + 4, 30 + f, Palette.Ash); buf.Set(lx + 5, 31 + f, Palette.Cream); buf.Set(lx + 5, 32 + f, Palette.Cream); buf.Set(lx + 6, 33 + f, Palette.White);
            buf.Set(lx - 2, 31 + f, Palette.Ash); buf.Set(lx - 2, 32 + f, Palette.Cream); buf.Set(lx - 3, 33 + f, Palette.White);
        }
        // The near arm comes last so that it covers the body and scarf.
        Arm(buf, lx + 1, 17 + f, p.FrontHandX + p.Shift, p.FrontHandY + p.Bob, false);
    }

    public void DrawEffects(PixelBuffer buf, in Pose p)
    {
        // The same column as the glowing hand pixel that Arm sets.
        var hx = p.FrontHandX + p.Shift + 1;
        var hy = p.FrontHandY + p.Bob + Float - 5;
        if (p.Has(PoseFx.Fade))
        {
            var level = (int)p.Weapon;
            // The pool of light from Draw must stay whole, so nothing is erased.
            if (level >= 4) return;
            // Motes: knock out a growing share of pixels, the low ones first, and let a few rise.
            var cut = level * 70 + 40;
            for (var py = 0; py < buf.Height; py++)
                for (var px = 0; px < buf.Width; px++)
                {
                    var i = py * buf.Width + px;
                    if (buf.Px[i].A == 0) continue;
                    // A fixed scatter value from 0 to 255 for each position, so the pattern does
                    // not flicker between frames.
                    var h = ((px * 73856093) ^ (py * 19349663)) & 255;
                    // At level 1 the limit is 110 in row 24, clearing about 43% there, but 14 in
                    // row 0 and 218 in row 51. At level 3 it passes 255 from row 26 on, so those
                    // rows empty completely.
                    if (h < cut + (py - 24) * 4) buf.Px[i] = Color.Clear;
                }
            // Drawn after the erasing so the motes survive it: 5 at level 1 and 9 at level 3,
            // starting 6 pixels higher with each level.
            for (var k = 0; k < 3 + level * 2; k++)
                WeaponDrawing.Star(buf, (k * 7 % 13) - 6, 14 + level * 6 + (k * 5 % 11), k % 3 == 0 ? 1 : 0, _glow);
            return;
        }
        if (p.Has(PoseFx.Charge)) WeaponDrawing.Orb(buf, hx + 2, hy, (int)p.Weapon, _glow);
        if (p.Has(PoseFx.Sparkle))
            for (var k = 0; k < 4; k++)
            {
                // Four stars a quarter turn apart circle the head on a flat ellipse, moving 40
                // degrees a stage. At stage 1 the first lands 8 across and 3 up from the centre,
                // with size 2.
                var a = (p.Stage * 40 + k * 90) * MathF.PI / 180f;
                WeaponDrawing.Star(buf, p.Shift + (int)MathF.Round(MathF.Cos(a) * 10), 38 + p.Bob + (int)MathF.Round(MathF.Sin(a) * 4), 1 + (k + p.Stage) % 2, _glow);
            }
        // Burst alone is the bolt leaving the hand; together with Sparkle it is the summoning
        // flash above the head.
        if (p.Has(PoseFx.Burst) && !p.Has(PoseFx.Sparkle))
        {
            WeaponDrawing.Orb(buf, hx + 3, hy, 2, _glow);
            WeaponDrawing.Star(buf, hx + 3, hy, 4, _glow);
        }
        else if (p.Has(PoseFx.Burst)) WeaponDrawing.Star(buf, p.Shift + 1, 40 + p.Bob, 4, _glow);
    }

    /// <summary>
    /// The centre of the hand burst, so a shot starts where the flash shows. The release frame of
    /// Point gives (10 + 4, 18 + 1) = (14, 19).
    /// </summary>
    public Vector2 LaunchPoint(in Pose p) => new(p.FrontHandX + p.Shift + 4, p.FrontHandY + p.Bob + Float - 5);

    private void Arm(PixelBuffer buf, int shX, int shY, int hx, int hy, bool dim)
    {
        hy += Float - 5;
        // Stepping along the longer axis moves at most one pixel at a time, so the sleeve has no
        // gaps. When hand and shoulder coincide, n is 0 and a single block is drawn without
        // dividing by zero.
        var n = Math.Max(Math.Abs(hx - shX), Math.Abs(hy - shY));
        for (var i = 0; i <= n; i++)
        {
            var t = n == 0 ? 0f : (float)i / n;
            var x = (int)MathF.Round(shX + (hx - shX) * t);
            var y = (int)MathF.Round(shY + (hy - shY) * t);
            // A wide sleeve narrowing to the wrist.
            _mask.Block(x - 1, y + 1, i < n / 2 ? 3 : 2, 3);
        }
        _mask.Paint(buf, _body, dim);
        // Two glowing pixels stand for the hand, set after the sleeve so they stay visible.
        buf.Set(hx + 1, hy, dim ? _glow.Mid : _glow.Light);
        buf.Set(hx + 1, hy + 1, _glow.Mid);
    }
}

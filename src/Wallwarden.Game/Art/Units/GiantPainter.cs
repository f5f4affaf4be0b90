/*
 * Paints a large club-bearer into a pixel cell and supplies its poses. Poses takes the standard
 * body's frames from HumanPoses and enlarges their offsets, and Draw, DrawEffects and LaunchPoint
 * expect poses that have been through that step. Draw works from back to front, so a later layer
 * covers an earlier one. Torso, Leg and Arm share one mask: they add shapes, paint them, and then
 * start the next group. Heights count upwards from the feet at y 0, and x is measured from the
 * body's middle.
 */
using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>
/// The giant: a hunched brute twice a man's height with a spiked club. It plays the standard
/// poses at twice the size; its look is fixed apart from the side's paint and helm.
/// </summary>
internal sealed class GiantPainter : IBodyPainter
{
    /// <summary>
    /// Multiplies the pixel offsets of the shared poses; angles are left alone.
    /// </summary>
    private const int K = 2;
    /// <summary>
    /// Row where the legs end. Leg divides by the distance from ankle to hip, so it must stay above
    /// the highest lifted ankle.
    /// </summary>
    private const int HipY = 15;

    /// <summary>
    /// Row 0 lies at the top and each later row one pixel lower. The eye at row 6, columns 7 and 8,
    /// is overpainted by Draw for blinks and winces, so moving it here means moving it there.
    /// </summary>
    private static readonly string[] s_head =
    [
        "....456.....",
        "...45654....",
        "..sSSSSss...",
        ".sSSsssssss.",
        ".sSssssssss.",
        ".ssssszzzzz.",
        ".ssssssekkss",
        "zsssssssssss",
        "zssPPsssszs.",
        ".zsssswzzw..",
        "..zzzzzzz...",
    ];

    private readonly UnitLook _look;
    private readonly BodyInk _ink;
    /// <summary>
    /// Scratch shape shared by the body parts. Every group of shapes has to be painted before the
    /// next is added, or the two would take the same colours.
    /// </summary>
    private readonly ShapeMask _mask;
    private readonly Weapon _club;
    private static readonly Ramp s_hair = Ramp.HairBlack;
    private static readonly Ramp s_loin = Ramp.Leather;
    private static readonly Ramp s_fur = Ramp.Shadow;

    public GiantPainter(UnitLook look)
    {
        _look = look;
        // Sun-baked hide; the raiders' giant is darker, as their troops are.
        _ink = new BodyInk(look.Side, look.Side == Side.Player ? new Ramp(Palette.Rust, Palette.SkinShade, Palette.Skin) : new Ramp(Palette.Brown, Palette.Rust, Palette.SkinShade));
        _mask = new ShapeMask(CellWidth, CellHeight, OriginX, CellHeight - 1);
        _club = look.Weapon ?? Weapons.GiantClub;
    }

    public int CellWidth => 88;

    public int OriginX => CellWidth / 2;

    public int CellHeight => 72;

    /// <summary>
    /// Poses gives the death frames for a clip it does not name, so another attack listed here
    /// needs its own case there first.
    /// </summary>
    public UnitClip[] Attacks => [UnitClip.Swipe];

    /// <summary>
    /// Builds a new array with one enlarged pose per source frame, so the frame count follows
    /// HumanPoses. HurtFlash shares the frames of Hurt.
    /// </summary>
    public Pose[] Poses(UnitClip clip)
    {
        var src = clip switch
        {
            UnitClip.Idle => HumanPoses.Idle(WeaponKind.Club),
            UnitClip.Walk => HumanPoses.Walk(WeaponKind.Club),
            UnitClip.Swipe => HumanPoses.Swipe(),
            UnitClip.Hurt or UnitClip.HurtFlash => HumanPoses.Hurt(WeaponKind.Club),
            _ => HumanPoses.Dead(WeaponKind.Club),
        };
        var dst = new Pose[src.Length];
        for (var i = 0; i < src.Length; i++)
        {
            var p = src[i];
            // Fields not listed, such as Weapon and SmearFrom, are copied unchanged, because an
            // angle does not grow with the body. Hand heights gain 2 more after doubling: 9
            // becomes 20.
            dst[i] = p with
            {
                Bob = p.Bob * K, Lean = p.Lean * K, Shift = p.Shift * K,
                BackFootX = p.BackFootX * K, BackLift = p.BackLift * K, FrontFootX = p.FrontFootX * K, FrontLift = p.FrontLift * K,
                BackHandX = p.BackHandX * K, BackHandY = p.BackHandY * K + 2, FrontHandX = p.FrontHandX * K + 2, FrontHandY = p.FrontHandY * K + 2,
            };
            // Replaces the doubled front hand. p still holds the source values, so the standing x
            // of 3 gives 9 and a walking x of 4 gives 11.
            if (clip is UnitClip.Idle or UnitClip.Walk)
            {
                // The club is carried high and forward, clear of the face.
                dst[i].FrontHandX = 9 + (p.FrontHandX - 3) * K;
                dst[i].FrontHandY = 16 + p.Bob * K;
                // Halves the swing around the lower carry angle: a walking 35 to 55 becomes 25 to
                // 35.
                dst[i].Weapon = 30 + (p.Weapon - 45) / 2;
            }
        }
        return dst;
    }

    public void Draw(PixelBuffer buf, in Pose p, int frame)
    {
        var sx = p.Shift;
        // Lean moves the chest, head and shoulders but not the hips or feet, which use sx alone.
        var ux = sx + p.Lean;
        var uy = p.Bob;
        var fhx = p.FrontHandX + sx;
        var fhy = p.FrontHandY + uy;
        var armed = !p.Has(PoseFx.NoWeapon);
        // In the wind-up the club goes down first, so that body and head cover it.
        if (armed && p.Has(PoseFx.WeaponBehind)) WeaponDrawing.Draw(buf, _club, fhx, fhy, p.Weapon);
        Arm(buf, ux - 7, 29 + uy, p.BackHandX + sx, p.BackHandY + uy, dim: true);
        // Legs take no bob. The feet stay planted while the torso, painted later, sinks over the
        // hips.
        Leg(buf, sx - 5, p.BackFootX + sx - 3, p.BackLift, dim: true);
        Leg(buf, sx + 1, p.FrontFootX + sx, p.FrontLift, dim: false);
        Torso(buf, sx, ux, uy);
        var hx = ux - 2;
        var top = 42 + uy;
        _ink.Grid(buf, _mask, s_head, hx, top, s_hair, s_hair);
        // Covers the eye pixels of the head grid, so it must follow the grid. A wince leaves one
        // ink pixel where a blink leaves only dark skin.
        if (p.Has(PoseFx.Blink) || p.Has(PoseFx.Wince))
        {
            buf.Set(hx + 7, top - 6, _ink.Skin.Dark);
            buf.Set(hx + 8, top - 6, p.Has(PoseFx.Wince) ? Palette.Ink : _ink.Skin.Dark);
        }
        if (_look.Side == Side.Enemy)
        {
            // A horned skull cap.
            for (var x = 1; x <= 8; x++) { buf.Set(hx + x, top, x < 4 ? Palette.Cream : Palette.Ash); buf.Set(hx + x, top + 1, x is > 2 and < 7 ? Palette.Cream : Palette.Silver); }
            buf.Set(hx + 9, top + 1, Palette.Cream); buf.Set(hx + 10, top + 2, Palette.Cream); buf.Set(hx + 10, top + 3, Palette.White); buf.Set(hx + 11, top + 4, Palette.White);
            buf.Set(hx, top + 1, Palette.Ash); buf.Set(hx - 1, top + 2, Palette.Cream); buf.Set(hx - 1, top + 3, Palette.Cream); buf.Set(hx - 2, top + 4, Palette.White);
        }
        else
        {
            // A blue plume in the topknot.
            buf.Set(hx + 4, top + 1, _ink.Team.Light); buf.Set(hx + 3, top + 2, _ink.Team.Light); buf.Set(hx + 2, top + 2, _ink.Team.Mid);
            buf.Set(hx + 1, top + 3, _ink.Team.Mid); buf.Set(hx, top + 3, _ink.Team.Dark); buf.Set(hx + 2, top + 3, _ink.Team.Light);
        }
        if (armed && !p.Has(PoseFx.WeaponBehind)) WeaponDrawing.Draw(buf, _club, fhx, fhy, p.Weapon);
        // Painted last so that the fist closes over the club's shaft.
        Arm(buf, ux + 1, 29 + uy, fhx, fhy, dim: false);
    }

    public void DrawEffects(PixelBuffer buf, in Pose p)
    {
        if (!p.Has(PoseFx.Smear)) return;
        // The arc stops 10 short of the club's angle: a swipe frame with SmearFrom -60 and Weapon
        // 25 sweeps from -60 to 15.
        WeaponDrawing.Smear(buf, p.FrontHandX + p.Shift, p.FrontHandY + p.Bob, _club.GripY, p.SmearFrom, p.Weapon - 10,
            new Ramp(Palette.Ash, Palette.Silver, Palette.White));
    }

    /// <summary>
    /// Adds the same shift and bob as Draw, so the point stays on the painted club's tip.
    /// </summary>
    public Vector2 LaunchPoint(in Pose p) => WeaponDrawing.Tip(_club, p.FrontHandX + p.Shift, p.FrontHandY + p.Bob, p.Weapon);

    private void Torso(PixelBuffer buf, int sx, int ux, int uy)
    {
        // Barrel chest over a hanging belly, shoulders hunched forward.
        _mask.Disc(ux - 1.5f, 29f + uy, 8.2f);
        _mask.Disc(sx + 0.5f, 21f + uy, 8.6f);
        // The chest and this back hump follow the lean, while the belly disc follows the hips. All
        // three are painted together so that they shade as one body.
        _mask.Disc(ux - 5f, 33f + uy, 5f);
        _mask.Paint(buf, _ink.Skin, shadow: 3);
        // Belly crease and chest shadow.
        for (var x = -3; x <= 5; x++) buf.Set(sx + x, 25 + uy - Math.Abs(x - 1) / 3, _ink.Skin.Dark);
        // War paint stripes across the chest in the side's colour.
        for (var i = 0; i < 5; i++) { buf.Set(ux - 4 + i, 31 + uy - i, _ink.Team.Mid); buf.Set(ux - 3 + i, 31 + uy - i, _ink.Team.Light); }
        // Fur pelt over the back shoulder.
        _mask.Disc(ux - 6f, 33f + uy, 4.2f);
        _mask.Disc(ux - 8f, 28f + uy, 3f);
        // A separate paint gives the pelt its own ramp; the discs must come after the skin is
        // painted.
        _mask.Paint(buf, s_fur, shadow: 2);
        for (var i = 0; i < 4; i++) buf.Set(ux - 9 + i * 2, 30 + uy - (i & 1), s_fur.Dark);
        // Loincloth with a rope belt.
        _mask.Block(sx - 8, 16 + uy, 17, 5);
        _mask.Block(sx - 1, 12 + uy, 6, 3);
        _mask.Paint(buf, s_loin);
        // Runs over the 17 columns of the cloth. The bit test also alternates correctly for
        // negative x, where a remainder of -1 would need care.
        for (var x = -8; x <= 8; x++) buf.Set(sx + x, 16 + uy, (x & 1) == 0 ? Palette.Tan : Palette.Rust);
        buf.Set(sx + 2, 15 + uy, _ink.Team.Light); buf.Set(sx + 3, 15 + uy, _ink.Team.Mid); buf.Set(sx + 2, 14 + uy, _ink.Team.Mid); buf.Set(sx + 3, 14 + uy, _ink.Team.Dark);
    }

    /// <summary>
    /// Marks one span per row, sliding from the foot at the ankle to the hip at HipY. Lift must
    /// stay below 12, or ankle and hip meet and the division has a zero divisor.
    /// </summary>
    private void Leg(PixelBuffer buf, int hipX, int footX, int lift, bool dim)
    {
        var ankle = 3 + lift;
        for (var y = ankle; y <= HipY; y++)
        {
            var t = (float)(y - ankle) / (HipY - ankle);
            // With lift 0, hip 1 and foot 8, row 9 is halfway: 4.5, which rounds to the even 4.
            var x = (int)MathF.Round(footX + (hipX - footX) * t);
            var w = y > 9 + lift ? 7 : 6;
            _mask.Span(y, x, x + w - 1);
        }
        _mask.Paint(buf, _ink.Skin, dim, 2);
        // Wrapped shins.
        for (var y = ankle; y < ankle + 4; y++)
        {
            // Repeats the slant used for the leg, so that the wraps follow the shin when the foot
            // is far from the hip.
            var t = (float)(y - ankle) / (HipY - ankle);
            var x = (int)MathF.Round(footX + (hipX - footX) * t);
            for (var i = 0; i < 6; i++) buf.Set(x + i, y, ((y + i) & 1) == 0 ? (dim ? Palette.Brown : Palette.Tan) : Palette.Rust);
        }
        // Broad bare foot, toes forward.
        _mask.Block(footX - 1, lift + 2, 9, 3);
        _mask.Paint(buf, _ink.Skin, dim);
        buf.Set(footX + 6, lift, _ink.Skin.Dark); buf.Set(footX + 4, lift, _ink.Skin.Dark);
    }

    /// <summary>
    /// Walks a Bresenham line from shoulder to wrist and stamps a square at each step. A shoulder
    /// already at the wrist gets one stamp and the loop ends.
    /// </summary>
    private void Arm(PixelBuffer buf, int shX, int shY, int hx, int hy, bool dim)
    {
        int x0 = shX, y0 = shY, x1 = hx - 2, y1 = hy + 2;
        // dy is kept negative so that one error term serves both axes. From (1, 29) to a hand at
        // (9, 16) the target is (7, 18), giving dx 6, dy -11 and 12 stamps: four of size 6, then
        // eight of size 5.
        int dx = Math.Abs(x1 - x0), stepX = x0 < x1 ? 1 : -1, dy = -Math.Abs(y1 - y0), stepY = y0 < y1 ? 1 : -1, err = dx + dy;
        var n = 0;
        while (true)
        {
            // Thick at the shoulder, tapering to the wrist.
            var size = n < 4 ? 6 : 5;
            _mask.Block(x0 - 1, y0 + 1, size, size);
            if (x0 == x1 && y0 == y1) break;
            // Taken once before both tests, since the first may change err; both can pass, which
            // makes a diagonal step.
            var e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += stepX; }
            if (e2 <= dx) { err += dx; y0 += stepY; }
            n++;
        }
        _mask.Paint(buf, _ink.Skin, dim, 2);
        // Leather wrist band and a heavy fist.
        _mask.Block(hx - 3, hy + 3, 6, 2);
        _mask.Paint(buf, s_loin, dim);
        _mask.Block(hx - 2, hy + 1, 5, 4);
        _mask.Paint(buf, _ink.Skin, dim);
        buf.Set(hx + 2, hy, _ink.Skin.Dark);
    }
}

/*
 * Turns a unit's look and a pose into pixels for the standard body. Poses and Attacks choose clips
 * from the weapon, Draw lays the figure down from back to front, DrawEffects adds glows around the
 * weapon tip, and LaunchPoint reports where a shot starts. These work out the hand position from
 * the pose in the same way, so figure, effects and shot agree. The part methods share one mask,
 * which each fills and paints before the next shape. y counts upwards from the soles at 0, and the
 * figure faces right.
 */
using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>
/// Draws the standard body in one pose, layer by layer (back item, back arm, legs, torso, head,
/// hair, hat, weapon, front arm), each coloured by its slot's material.
/// </summary>
internal sealed class HumanoidPainter : IBodyPainter
{
    /// <summary>
    /// Top row of the legs, overlapped by the lowest torso rows. Legs and skirt divide by their
    /// distance to it, so ankles and hem must stay below.
    /// </summary>
    private const int HipY = 8;

    private readonly UnitLook _look;
    private readonly BodyInk _ink;
    /// <summary>
    /// Scratch shape reused by the parts; the code counts on a paint ending one shape before the
    /// next begins.
    /// </summary>
    private readonly ShapeMask _mask;
    /// <summary>
    /// Null for an unarmed unit, which still moves but has no weapon or weapon effects drawn.
    /// </summary>
    private readonly Weapon? _weapon;
    private readonly Ramp _glow;

    public HumanoidPainter(UnitLook look)
    {
        _look = look;
        _ink = new BodyInk(look.Side);
        _mask = new ShapeMask(CellWidth, CellHeight, OriginX, CellHeight - 1);
        _weapon = look.Weapon;
        // Weapons without a glow of their own, and unarmed units, get a plain steel-coloured ramp.
        _glow = _weapon?.Glow ?? new Ramp(Palette.Ash, Palette.Silver, Palette.White);
    }

    public int CellWidth => 64;

    public int OriginX => 28;

    public int CellHeight => 40;

    /// <summary>
    /// Unarmed units and the remaining weapon kinds swipe. A clip returned here needs a case in
    /// Poses, or it would play the death frames.
    /// </summary>
    public UnitClip[] Attacks => _weapon?.Kind switch
    {
        WeaponKind.Staff => [UnitClip.Point, UnitClip.Summon],
        WeaponKind.Bow => [UnitClip.Bow],
        WeaponKind.Polearm => [UnitClip.Stab],
        _ => [UnitClip.Swipe],
    };

    /// <summary>
    /// Empty hands take the blade stance, since the poses need some kind.
    /// </summary>
    private WeaponKind Carry => _weapon?.Kind ?? WeaponKind.Blade;

    public Pose[] Poses(UnitClip clip) => clip switch
    {
        UnitClip.Idle => HumanPoses.Idle(Carry),
        UnitClip.Walk => HumanPoses.Walk(Carry),
        UnitClip.Swipe => HumanPoses.Swipe(),
        UnitClip.Stab => HumanPoses.Stab(),
        UnitClip.Bow => HumanPoses.Bow(),
        UnitClip.Summon => HumanPoses.Summon(),
        UnitClip.Point => HumanPoses.Point(),
        UnitClip.Hurt or UnitClip.HurtFlash => HumanPoses.Hurt(Carry),
        _ => HumanPoses.Dead(Carry),
    };

    private ClothShape Cloth => (ClothShape)_look.Cloth.Shape;

    private bool IsBow => _weapon?.Kind == WeaponKind.Bow;

    public void Draw(PixelBuffer buf, in Pose p, int frame)
    {
        var sx = p.Shift;
        // Here lean moves the head and stretches the cape; torso, arms and legs follow the shift
        // alone.
        var ux = sx + p.Lean;
        var uy = p.Bob;
        var fhx = p.FrontHandX + sx;
        var fhy = p.FrontHandY + uy;
        var bhx = p.BackHandX + sx;
        var bhy = p.BackHandY + uy;
        var armed = _weapon is not null && !p.Has(PoseFx.NoWeapon);
        // Must come before the back arm is drawn, because it replaces the pose's back hand with a
        // point on the shaft. Otherwise the hand would leave the shaft as the weapon turns.
        if (armed && p.Has(PoseFx.TwoHand))
        {
            // The back hand slides along the shaft five pixels behind the front one.
            var back = WeaponDrawing.Place(_weapon!, _weapon!.GripX, _weapon.GripY + 5, fhx, fhy, p.Weapon);
            bhx = (int)MathF.Round(back.X);
            bhy = (int)MathF.Round(back.Y);
        }

        DrawBack(buf, sx, uy, frame, p);
        // A raised weapon is drawn here so the body hides its lower part; otherwise it waits until
        // after the head.
        if (armed && p.Has(PoseFx.WeaponBehind)) WeaponDrawing.Draw(buf, _weapon!, fhx, fhy, p.Weapon);
        // An archer's back arm is left for later, since it has to reach across the body to the
        // string.
        if (!IsBow) DrawArm(buf, sx - 3, 13 + uy, bhx, bhy, dim: true);
        DrawLeg(buf, sx - 2, p.BackFootX + sx, p.BackLift, dim: true);
        DrawLeg(buf, sx, p.FrontFootX + sx, p.FrontLift, dim: false);
        // Before the torso, so that the robe's top covers the join at the waist.
        if (Cloth == ClothShape.Robe) DrawSkirt(buf, sx, p, frame);
        _ink.Grid(buf, _mask, HumanParts.Torso(Cloth), HumanParts.TorsoX + sx, HumanParts.TorsoTop + uy, _look.Cloth.Ramp, _look.Back.Ramp);
        // The quiver's strap crosses the chest, so it can only go on after the torso.
        if ((BackShape)_look.Back.Shape == BackShape.Quiver) buf.Line(sx - 3, 13 + uy, sx + 2, 9 + uy, _look.Back.Ramp.Dark);
        DrawHead(buf, ux, uy, p);
        if (armed && !p.Has(PoseFx.WeaponBehind)) DrawWeapon(buf, p, fhx, fhy, bhx, bhy);
        // Over the bow and string, so that the drawing hand is seen holding them.
        if (IsBow) DrawArm(buf, sx - 2, 13 + uy, bhx, bhy, dim: false);
        DrawArm(buf, sx, 13 + uy, fhx, fhy, dim: false, trim: true);
        // The shaft was painted over the back arm, so the hand is drawn again on top to grip it.
        if (armed && p.Has(PoseFx.TwoHand)) DrawHand(buf, bhx, bhy, dim: false);
    }

    /// <summary>Effects that glow over the outline: swing arcs, sparks, charge.</summary>
    public void DrawEffects(PixelBuffer buf, in Pose p)
    {
        // Effects hang on the weapon's tip, so with no weapon in hand there is nothing to draw.
        if (_weapon is null || p.Has(PoseFx.NoWeapon)) return;
        var fhx = p.FrontHandX + p.Shift;
        var fhy = p.FrontHandY + p.Bob;
        var tip = WeaponDrawing.Tip(_weapon, fhx, fhy, p.Weapon);
        int tx = (int)MathF.Round(tip.X), ty = (int)MathF.Round(tip.Y);
        if (p.Has(PoseFx.Smear))
            WeaponDrawing.Smear(buf, fhx, fhy, _weapon.GripY + 1, p.SmearFrom, p.Weapon - 10, _glow);
        if (p.Has(PoseFx.Thrust))
            for (var i = 0; i < 3; i++)
            {
                // Three streaks trail the tip at heights -2, 0 and +2. They start 14, 12 and 10
                // pixels behind it and are 5, 4 and 3 long, so they narrow towards the point.
                var y = ty - 2 + i * 2;
                var x0 = tx - 14 + i * 2;
                for (var x = x0; x < x0 + 5 - i; x++) WeaponDrawing.Soft(buf, x, y, i == 1 ? Palette.White : Palette.Silver);
            }
        if (p.Has(PoseFx.Sparkle))
            for (var k = 0; k < 3; k++)
            {
                // Three stars stand 120 degrees apart, and each stage turns them by 50. Stage 1
                // puts star 0 at 50 degrees and radius 5, which is 3 right and 4 up from a centre
                // one above the tip.
                var a = (p.Stage * 50 + k * 120) * MathF.PI / 180f;
                var r = 4 + (p.Stage + k) % 2;
                WeaponDrawing.Star(buf, tx + (int)MathF.Round(MathF.Cos(a) * r), ty + 1 + (int)MathF.Round(MathF.Sin(a) * r), 1 + (k + p.Stage) % 2, _glow);
            }
        if (p.Has(PoseFx.Charge)) WeaponDrawing.Orb(buf, tx, ty, p.Stage, _glow);
        if (p.Has(PoseFx.Burst))
        {
            // Fixed sizes, so a burst looks the same whatever the pose's Stage is.
            WeaponDrawing.Orb(buf, tx, ty, 2, _glow);
            WeaponDrawing.Star(buf, tx, ty, 4, _glow);
        }
    }

    /// <summary>Where a projectile leaves on the hit frame (rig pixels), for the attack's pose.</summary>
    public Vector2 LaunchPoint(in Pose p)
    {
        // Unarmed attackers have no tip to measure from, so they use a fixed point in front of the
        // chest.
        if (_weapon is null) return new Vector2(8, 12);
        var fhx = p.FrontHandX + p.Shift;
        var fhy = p.FrontHandY + p.Bob;
        // An arrow leaves just ahead of the bow hand, not from the upper end of the bow that Tip
        // would give.
        return IsBow ? new Vector2(fhx + 2, fhy) : WeaponDrawing.Tip(_weapon, fhx, fhy, p.Weapon);
    }

    private void DrawWeapon(PixelBuffer buf, in Pose p, int fhx, int fhy, int bhx, int bhy)
    {
        var w = _weapon!;
        WeaponDrawing.Draw(buf, w, fhx, fhy, p.Weapon);
        // Only a bow needs more than its grid: its string follows the hands and is drawn line by
        // line.
        if (w.Kind != WeaponKind.Bow) return;
        var top = WeaponDrawing.Tip(w, fhx, fhy, p.Weapon);
        // Finds the bow's lower end as the first filled cell of its last grid row. The scan stops
        // at the last column, so a row of dots cannot run past the end.
        var last = w.Rows[^1];
        var bx = 0;
        while (bx < last.Length - 1 && last[bx] == '.') bx++;
        // Goes through the same placement as the grid, so the string stays tied to the bow at any
        // angle.
        var bottom = WeaponDrawing.Place(w, bx, w.Height - 1, fhx, fhy, p.Weapon);
        int tx = (int)top.X, ty = (int)top.Y, dx = (int)bottom.X, dy = (int)bottom.Y;
        var str = Palette.Cream;
        if (p.Has(PoseFx.Nocked))
        {
            // Two lines meeting at the back hand form the drawn string.
            buf.Line(tx, ty, bhx, bhy, str);
            buf.Line(bhx, bhy, dx, dy, str);
            // The arrow rests on the string and across the bow hand.
            buf.Line(bhx, bhy, fhx + 3, bhy, Palette.Tan);
            buf.Set(fhx + 4, bhy, Palette.Silver);
            buf.Set(fhx + 5, bhy, Palette.White);
            buf.Set(bhx - 1, bhy + 1, Palette.White);
            buf.Set(bhx - 1, bhy - 1, Palette.White);
        }
        else
        {
            // On release the string's middle sits one pixel forward to show it snapping; at rest
            // the bend is 0.
            var wob = p.Has(PoseFx.Release) ? 1 : 0;
            buf.Line(tx, ty, tx + wob, (ty + dy) / 2, str);
            buf.Line(tx + wob, (ty + dy) / 2, dx, dy, str);
        }
    }

    /// <summary>
    /// Drawn before the body, which hides the inner part of the item. A shape with no case draws
    /// nothing.
    /// </summary>
    private void DrawBack(PixelBuffer buf, int sx, int uy, int frame, in Pose p)
    {
        var m = _look.Back;
        switch ((BackShape)m.Shape)
        {
            case BackShape.Cape:
                // The hem trails behind and ripples as the body moves.
                for (var y = 13; y >= 4; y--)
                {
                    var drop = 13 - y;
                    // Bands of three rows alternate, and the next frame swaps them, which makes
                    // the ripple.
                    var wave = ((frame + y / 3) & 1) == 0 ? 0 : 1;
                    // The cape widens one pixel per three rows, ripples only below y 8, and trails
                    // further when leaning forwards unless the body is pushed back. At y 4 in
                    // frame 0 without lean, 3 + 3 + 1 puts the edge at sx - 7.
                    var x0 = sx - 3 - drop / 3 - (y < 8 ? wave : 0) - (p.Shift < 0 ? 0 : Math.Max(0, p.Lean));
                    _mask.Span(y + uy, x0, sx);
                }
                _mask.Paint(buf, m.Ramp);
                break;
            case BackShape.Quiver:
                // Slung across the back, fletching poking out behind the shoulder.
                for (var i = 0; i < 8; i++) _mask.Block(sx - 3 - i / 2, 6 + i + uy, 3, 1);
                _mask.Paint(buf, m.Ramp);
                buf.Set(sx - 7, 14 + uy, Palette.Cream); buf.Set(sx - 8, 15 + uy, Palette.White);
                buf.Set(sx - 6, 15 + uy, Palette.Cream); buf.Set(sx - 7, 16 + uy, Palette.White);
                buf.Set(sx - 5, 14 + uy, Palette.Silver); buf.Set(sx - 6, 16 + uy, Palette.Cream);
                break;
            case BackShape.Shield:
                _mask.Disc(sx - 3.5f, 11f + uy, 4.6f);
                _mask.Paint(buf, m.Ramp);
                // Steps of 8 degrees move under 0.6 pixel at this radius, so the rim has no holes.
                // The half facing backwards is darker.
                for (var a = 0; a < 360; a += 8)
                {
                    var r = a * MathF.PI / 180f;
                    var c = a is > 90 and < 270 ? Palette.Stone : Palette.Ash;
                    // Floor is needed because x is often negative here: -7.6 must land on -8,
                    // while a cast would give -7 and pull the rim inwards.
                    buf.Set((int)MathF.Floor(sx - 3.5f + MathF.Cos(r) * 4.1f), (int)MathF.Floor(11f + uy + MathF.Sin(r) * 4.1f), c);
                }
                buf.Set(sx - 4, 11 + uy, Palette.Silver); buf.Set(sx - 4, 10 + uy, Palette.Ash);
                break;
            case BackShape.Pack:
                _mask.Block(sx - 6, 13 + uy, 4, 6);
                _mask.Paint(buf, m.Ramp);
                // Overlaps the pack's top rows and sticks out on both sides, so it has to be
                // painted second.
                _mask.Block(sx - 7, 15 + uy, 6, 2);
                _mask.Paint(buf, Ramp.Linen);
                break;
        }
    }

    /// <summary>
    /// Interpolates each row between foot and hip, then colours trousers, shin and shoe. Lift must
    /// stay below 6, where the ankle would meet HipY and the divisor become zero.
    /// </summary>
    private void DrawLeg(PixelBuffer buf, int hipX, int footX, int lift, bool dim)
    {
        var ankle = 2 + lift;
        var pants = _look.Pants.Ramp;
        var socks = (SockShape)_look.Socks.Shape;
        var shoes = (ShoeShape)_look.Shoes.Shape;
        var shoeR = _look.Shoes.Ramp;
        // Number of rows above the ankle that the footwear covers; everything but plain shoes
        // counts as a boot.
        var boot = shoes == ShoeShape.Shoes ? 0 : 2;
        for (var y = ankle; y <= HipY; y++)
        {
            var t = (float)(y - ankle) / (HipY - ankle);
            var x = (int)MathF.Round(footX + (hipX - footX) * t);
            var row = y - ankle;
            // With boots this marks the whole leg; with shoes it leaves out the two shin rows,
            // which are coloured further down.
            if (row < boot) _mask.Span(y, x, x + 1);
            else if (row >= 2) _mask.Span(y, x, x + 1);
        }
        _mask.Paint(buf, boot > 0 ? shoeR : pants, dim);
        for (var y = ankle; y <= HipY; y++)
        {
            var t = (float)(y - ankle) / (HipY - ankle);
            var x = (int)MathF.Round(footX + (hipX - footX) * t);
            var row = y - ankle;
            // Second pass for boots: trousers go over the shoe colour from row 2 up, leaving the
            // boot's two rows visible.
            if (row >= 2 && boot > 0) _mask.Span(y, x, x + 1);
        }
        if (boot > 0) _mask.Paint(buf, pants, dim);
        // Shins (socks, wraps or bare) when no boot covers them.
        if (boot == 0)
            for (var row = 0; row < 2; row++)
            {
                var y = ankle + row;
                var t = (float)(y - ankle) / (HipY - ankle);
                var x = (int)MathF.Round(footX + (hipX - footX) * t);
                var sock = _look.Socks.Ramp;
                Color a, b;
                // Bare shins take skin tones. Wraps go light then dark by row to show the bands,
                // and other socks use the same pair in both rows.
                if (socks == SockShape.None) { a = _ink.Skin.Mid; b = _ink.Skin.Dark; }
                else if (socks == SockShape.Wraps) { a = row == 0 ? sock.Light : sock.Dark; b = row == 0 ? sock.Mid : sock.Dark; }
                else { a = sock.Light; b = sock.Mid; }
                // The far leg uses the darker tone for both pixels, so that it recedes behind the
                // near one.
                if (dim) { a = b; }
                buf.Set(x, y, a);
                buf.Set(x + 1, y, b);
            }
        else if (shoes == ShoeShape.Sabatons)
        {
            buf.Set(footX, ankle + 1, dim ? shoeR.Mid : Palette.White);
            buf.Set(footX + 1, ankle + 2, shoeR.Light);
        }
        // Shoe, toe forward.
        var sole = lift;
        var top = dim ? shoeR.Dark : shoeR.Light;
        var mid = dim ? shoeR.Dark : shoeR.Mid;
        // The shoe follows lift, not HipY, so it rises with the foot. It is two pixels wide on top
        // and three at the sole, with the extra one as the toe.
        buf.Set(footX, sole + 1, top);
        buf.Set(footX + 1, sole + 1, mid);
        buf.Set(footX, sole, shoeR.Dark);
        buf.Set(footX + 1, sole, mid);
        buf.Set(footX + 2, sole, mid);
        if (boot > 0) { buf.Set(footX, ankle + 1, dim ? shoeR.Mid : shoeR.Light); }
    }

    /// <summary>
    /// Spreads a cloth from the waist to just outside both feet, so the robe widens with the
    /// stride.
    /// </summary>
    private void DrawSkirt(PixelBuffer buf, int sx, in Pose p, int frame)
    {
        var l = Math.Min(p.BackFootX, p.FrontFootX) + sx - 1;
        var r = Math.Max(p.BackFootX, p.FrontFootX) + sx + 2;
        // The hem follows the lower foot, so lifting one leg does not raise the robe.
        var hem = 2 + Math.Min(p.BackLift, p.FrontLift);
        for (var y = HipY; y >= hem; y--)
        {
            // 0 at the waist, 1 at the hem. In walk frame 0, with feet at -4 and 3, the hem spans
            // -5 to 5 and row 5 spans -4 to 4.
            var t = (float)(HipY - y) / (HipY - hem);
            var x0 = (int)MathF.Round(sx - 3 + (l - (sx - 3)) * t);
            var x1 = (int)MathF.Round(sx + 2 + (r - (sx + 2)) * t);
            _mask.Span(y, x0, x1);
        }
        _mask.Paint(buf, _look.Cloth.Ramp);
        // A fold down the front and a ragged hem.
        for (var y = HipY - 1; y > hem; y--) buf.Set(sx + (frame & 1), y, _look.Cloth.Ramp.Dark);
    }

    /// <summary>
    /// Layers face, hair, hat and side badge; each may cover the one before, so the order matters.
    /// </summary>
    private void DrawHead(PixelBuffer buf, int ux, int uy, in Pose p)
    {
        var hx = HumanParts.HeadX + ux;
        var top = HumanParts.HeadTop + uy;
        _ink.Grid(buf, _mask, HumanParts.Head, hx, top, _ink.Skin, _ink.Skin);
        if (p.Has(PoseFx.Blink) || p.Has(PoseFx.Wince))
        {
            // Overpaints both eye pixels of the head grid. A wince adds ink beside them for a
            // screwed-up eye.
            buf.Set(hx + 5, top - 3, _ink.Skin.Mid);
            buf.Set(hx + 5, top - 4, p.Has(PoseFx.Wince) ? Palette.Ink : _ink.Skin.Dark);
            if (p.Has(PoseFx.Wince)) buf.Set(hx + 4, top - 3, Palette.Ink);
        }
        // Null for a bare head. The hat then adds no grid, and the plume uses the bare crest.
        var hat = HatParts.For((HatShape)_look.Hat.Shape);
        var hair = (HairShape)_look.Hair.Shape;
        // Under a covering hat only the fringe and the beard would show; keep the beard.
        var covered = hat is not null && (HatShape)_look.Hat.Shape is HatShape.Hood or HatShape.GreatHelm;
        // A covering hat replaces bearded hair with the thin bald grid and skips other hair
        // entirely, so no strands poke through.
        if (!covered || hair == HairShape.Bearded)
            _ink.Grid(buf, _mask, HumanParts.Hair(covered ? HairShape.Bald : hair), hx, top + 1, _look.Hair.Ramp, _look.Hair.Ramp);
        // Rows from 6 on hold only the beard, which is added back below the covered hair.
        if (covered && hair == HairShape.Bearded)
            _ink.Grid(buf, _mask, HumanParts.HairBearded[6..], hx, top - 6, _look.Hair.Ramp, _look.Hair.Ramp);
        if (hat is not null) _ink.Grid(buf, _mask, hat.Rows, hat.X + ux, hat.Top + uy, _look.Hat.Ramp, _look.Hair.Ramp);
        if (_look.Side == Side.Player)
        {
            // A hat's own crest moves the plume up or back to suit its shape; lean and bob keep it
            // on the head.
            var cx = (hat?.CrestX ?? HatParts.BareCrestX) + ux;
            var cy = (hat?.CrestY ?? HatParts.BareCrestY) + uy;
            // A swept-back plume in the side's blue.
            buf.Set(cx, cy + 1, _ink.Team.Light);
            buf.Set(cx - 1, cy + 1, _ink.Team.Light);
            buf.Set(cx - 1, cy + 2, _ink.Team.Light);
            buf.Set(cx - 2, cy + 2, _ink.Team.Mid);
            buf.Set(cx - 3, cy + 2, _ink.Team.Mid);
            buf.Set(cx - 2, cy + 1, _ink.Team.Mid);
            buf.Set(cx - 3, cy + 1, _ink.Team.Dark);
            buf.Set(cx - 4, cy + 1, _ink.Team.Dark);
        }
        else
        {
            // The row just above the head grid. The horns ignore the hat's shape and are drawn
            // over it.
            var hy = top + 1;
            // Horns curl up from both temples.
            buf.Set(ux + 2, hy, Palette.Ash); buf.Set(ux + 3, hy, Palette.Cream);
            buf.Set(ux + 3, hy + 1, Palette.Cream); buf.Set(ux + 4, hy + 2, Palette.White);
            buf.Set(ux - 4, hy, Palette.Ash); buf.Set(ux - 5, hy, Palette.Ash);
            buf.Set(ux - 5, hy + 1, Palette.Cream); buf.Set(ux - 6, hy + 2, Palette.Cream);
        }
    }

    private void DrawArm(PixelBuffer buf, int shX, int shY, int hx, int hy, bool dim, bool trim = false)
    {
        var sleeve = _look.Cloth.Ramp;
        // Two-pixel brush from the shoulder to just short of the hand.
        int x0 = shX, y0 = shY, x1 = hx - 1, y1 = hy + 1;
        // Bresenham setup with dy negative. Shoulder (0, 13) and hand (3, 9) give the end (2, 10)
        // and the stamps (0, 13), (1, 12), (1, 11), (2, 10).
        int dx = Math.Abs(x1 - x0), sx = x0 < x1 ? 1 : -1, dy = -Math.Abs(y1 - y0), sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            _mask.Block(x0, y0, 2, 2);
            if (x0 == x1 && y0 == y1) break;
            // Read once for both tests, because the first may alter err before the second looks at
            // it.
            var e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
        _mask.Paint(buf, sleeve, dim);
        // The side's shoulder patch goes over the first brush stamp, so it must follow the
        // sleeve's paint.
        if (trim)
        {
            buf.Set(shX, shY, _ink.Team.Light);
            buf.Set(shX + 1, shY, _ink.Team.Mid);
            buf.Set(shX, shY - 1, _ink.Team.Mid);
            buf.Set(shX + 1, shY - 1, _ink.Team.Dark);
        }
        // The hand covers the same four pixels as the last stamp, so no sleeve shows around it.
        DrawHand(buf, hx, hy, dim);
    }

    /// <summary>
    /// hx, hy is the lower right pixel of a two by two hand. A dimmed hand is dark all over, while
    /// a near one is lit from the upper left.
    /// </summary>
    private void DrawHand(PixelBuffer buf, int hx, int hy, bool dim)
    {
        buf.Set(hx - 1, hy + 1, dim ? _ink.Skin.Dark : _ink.Skin.Light);
        buf.Set(hx, hy + 1, dim ? _ink.Skin.Dark : _ink.Skin.Mid);
        buf.Set(hx - 1, hy, _ink.Skin.Dark);
        buf.Set(hx, hy, dim ? _ink.Skin.Dark : _ink.Skin.Mid);
    }
}

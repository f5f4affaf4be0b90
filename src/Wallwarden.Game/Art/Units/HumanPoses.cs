/*
 * Builds the key frames of each clip as small offsets from a standing pose. Stand sets feet, hands
 * and weapon angle for a way of carrying, and each clip copies that pose and changes what moves.
 * HumanoidPainter uses the frames as they are, while GiantPainter enlarges them. Hand positions
 * leave out Shift and Bob, which the painters add. Each call returns a new array.
 */
namespace Wallwarden.Game.Art.Units;

/// <summary>
/// Key poses of the standard body for every clip, by how the weapon is carried. The giant
/// plays the same poses at twice the size.
/// </summary>
internal static class HumanPoses
{
    /// <summary>
    /// Common starting point of the clips. Weapon 0 is upright and larger angles tip forwards;
    /// unlisted kinds, staff and polearm among them, are held as shafts.
    /// </summary>
    private static Pose Stand(WeaponKind kind)
    {
        var p = new Pose { BackFootX = -3, FrontFootX = 1, BackHandX = -3, BackHandY = 9, FrontHandX = 3, FrontHandY = 9 };
        switch (kind)
        {
            case WeaponKind.Blade or WeaponKind.Club:
                p.Weapon = 45;
                break;
            case WeaponKind.Bow:
                // Bow low and forward so the string stays clear of the body.
                p.FrontHandX = 5; p.FrontHandY = 9; p.Weapon = 15;
                break;
            default:
                // Shafts lean forward, clear of the face.
                p.FrontHandX = 4; p.FrontHandY = 9; p.Weapon = 10;
                break;
        }
        return p;
    }

    public static Pose[] Idle(WeaponKind kind)
    {
        var frames = new Pose[4];
        for (var i = 0; i < 4; i++)
        {
            var p = Stand(kind);
            // Two frames up and two down make a slow breath; the blink falls on the last frame.
            p.Bob = i >= 2 ? -1 : 0;
            if (i == 3) p.Fx |= PoseFx.Blink;
            frames[i] = p;
        }
        return frames;
    }

    /// <summary>
    /// One stride of the front foot: planted from 3 back to -3 over four frames, then brought
    /// forward through -2 and 1. The four tables need six entries each, one per walk frame.
    /// </summary>
    private static readonly int[] s_frontX = [3, 2, -1, -3, -2, 1];
    /// <summary>
    /// Lifted just in the two frames where the foot travels forwards.
    /// </summary>
    private static readonly int[] s_frontLift = [0, 0, 0, 0, 2, 1];
    private static readonly int[] s_bob = [-1, 0, 0, -1, 0, 0];
    private static readonly int[] s_swing = [-1, -1, 0, 1, 1, 0];

    public static Pose[] Walk(WeaponKind kind)
    {
        var frames = new Pose[6];
        for (var i = 0; i < 6; i++)
        {
            var p = Stand(kind);
            // The back foot runs the same stride half a cycle later. In frame 0 the front foot is
            // at 3 and j is 3, which puts the back foot at -3 - 1 = -4.
            var j = (i + 3) % 6;
            p.FrontFootX = s_frontX[i];
            p.FrontLift = s_frontLift[i];
            p.BackFootX = s_frontX[j] - 1;
            p.BackLift = s_frontLift[j];
            p.Bob = s_bob[i];
            // The hands move in opposite directions, the free one twice as far. Frame 0, with
            // swing -1, puts them at -5 and, for a blade, 4.
            p.BackHandX += s_swing[i] * 2;
            p.FrontHandX -= s_swing[i];
            // Short weapons swing between 35 and 55; shafts and bows move only 5 either side of
            // their standing angle, staying clear of the body.
            if (kind is WeaponKind.Blade or WeaponKind.Club) p.Weapon = 45 + s_swing[i] * 10;
            else p.Weapon += s_swing[i] * 5;
            frames[i] = p;
        }
        return frames;
    }

    public static Pose[] Swipe()
    {
        // Starts from the blade stance whatever the unit carries; the giant's club swing uses
        // these frames too.
        var b = Stand(WeaponKind.Blade);
        // Two frames raise the weapon behind the body, two cut with a smear, and two recover. The
        // painters end a smear 10 before Weapon, so the first arc ends at 15 and the second starts
        // at 10, overlapping it slightly.
        return
        [
            b with { FrontHandX = 0, FrontHandY = 14, Weapon = -55, Lean = -1, BackHandX = -3, BackHandY = 10, Fx = PoseFx.WeaponBehind },
            b with { FrontHandX = -1, FrontHandY = 16, Weapon = -75, Lean = -1, Bob = 0, BackHandX = 1, BackHandY = 11, FrontFootX = 2, Fx = PoseFx.WeaponBehind },
            b with { FrontHandX = 3, FrontHandY = 15, Weapon = 25, Lean = 0, BackHandX = -2, BackHandY = 10, FrontFootX = 3, Fx = PoseFx.Smear, SmearFrom = -60 },
            b with { FrontHandX = 5, FrontHandY = 11, Weapon = 100, Lean = 1, Bob = -1, BackHandX = -4, BackHandY = 10, FrontFootX = 4, Shift = 1, Fx = PoseFx.Smear, SmearFrom = 10 },
            b with { FrontHandX = 4, FrontHandY = 8, Weapon = 140, Lean = 1, Bob = -1, BackHandX = -4, BackHandY = 9, FrontFootX = 4, Shift = 1 },
            b with { FrontHandX = 3, FrontHandY = 9, Weapon = 80, BackHandX = -3, BackHandY = 9, FrontFootX = 2 },
        ];
    }

    public static Pose[] Stab()
    {
        // TwoHand is set on the base, so the frames inherit it. The strike assigns Fx afresh and
        // therefore has to name TwoHand again beside Thrust.
        var b = Stand(WeaponKind.Polearm) with { Fx = PoseFx.TwoHand };
        return
        [
            b with { FrontHandX = 2, FrontHandY = 10, Weapon = 80 },
            b with { FrontHandX = 0, FrontHandY = 10, Weapon = 84, Lean = -1, BackFootX = -4 },
            b with { FrontHandX = 4, FrontHandY = 10, Weapon = 90, Lean = 1, FrontFootX = 3, Shift = 1 },
            b with { FrontHandX = 6, FrontHandY = 10, Weapon = 90, Lean = 1, Bob = -1, FrontFootX = 4, Shift = 2, Fx = PoseFx.TwoHand | PoseFx.Thrust },
            b with { FrontHandX = 3, FrontHandY = 10, Weapon = 86, FrontFootX = 2, Shift = 1 },
        ];
    }

    public static Pose[] Bow()
    {
        // Holds both hands at height 12 so that the arrow lies level. The nocked frames pull the
        // back hand from 1 to -2, and Release lets it go to -3.
        var b = Stand(WeaponKind.Bow) with { FrontHandX = 5, FrontHandY = 12, BackHandX = 2, BackHandY = 12, Weapon = 0 };
        return
        [
            b with { FrontHandX = 4, FrontHandY = 11, BackHandX = 0, BackHandY = 10 },
            b with { Fx = PoseFx.Nocked, BackHandX = 1 },
            b with { Fx = PoseFx.Nocked, BackHandX = -1, Lean = -1 },
            b with { Fx = PoseFx.Nocked, BackHandX = -2, Lean = -1 },
            b with { Fx = PoseFx.Release, BackHandX = -3, BackHandY = 13, Lean = -1 },
            b with { FrontHandX = 4, FrontHandY = 11, BackHandX = -2, BackHandY = 10 },
        ];
    }

    public static Pose[] Summon()
    {
        // Stage turns the ring of sparks from frame to frame. The burst comes with the staff at
        // its highest, and the first and last frames match so that the clip settles where it
        // began.
        var b = Stand(WeaponKind.Staff);
        return
        [
            b with { FrontHandX = 4, FrontHandY = 11, Weapon = 15 },
            b with { FrontHandX = 4, FrontHandY = 15, Weapon = 25, BackHandX = -4, BackHandY = 12, Fx = PoseFx.Sparkle, Stage = 0 },
            b with { FrontHandX = 3, FrontHandY = 17, Weapon = 20, Lean = -1, BackHandX = -5, BackHandY = 14, Fx = PoseFx.Sparkle, Stage = 1 },
            b with { FrontHandX = 4, FrontHandY = 18, Weapon = 30, BackHandX = -5, BackHandY = 15, Bob = -1, Fx = PoseFx.Sparkle | PoseFx.Burst, Stage = 2 },
            b with { FrontHandX = 4, FrontHandY = 15, Weapon = 25, BackHandX = -4, BackHandY = 12, Fx = PoseFx.Sparkle, Stage = 3 },
            b with { FrontHandX = 4, FrontHandY = 11, Weapon = 15 },
        ];
    }

    public static Pose[] Point()
    {
        // The staff tips from 15 to 85 while Stage makes the charge change, then Burst replaces it
        // as the body leans in.
        var b = Stand(WeaponKind.Staff);
        return
        [
            b with { FrontHandX = 3, FrontHandY = 11, Weapon = 15 },
            b with { FrontHandX = 4, FrontHandY = 12, Weapon = 45, Fx = PoseFx.Charge, Stage = 1, Lean = -1 },
            b with { FrontHandX = 5, FrontHandY = 12, Weapon = 70, Fx = PoseFx.Charge, Stage = 2 },
            b with { FrontHandX = 6, FrontHandY = 12, Weapon = 85, Lean = 1, FrontFootX = 3, Fx = PoseFx.Burst },
            b with { FrontHandX = 4, FrontHandY = 11, Weapon = 45 },
        ];
    }

    public static Pose[] Hurt(WeaponKind kind)
    {
        // Weapon angles are taken relative to the stance, so any kind recoils alike: a blade at 45
        // goes to 15, then 30.
        var b = Stand(kind);
        return
        [
            b with { Shift = -1, Lean = -1, FrontHandX = 2, FrontHandY = 11, BackHandX = -5, BackHandY = 11, Weapon = b.Weapon - 30, Fx = PoseFx.Wince, BackFootX = -4 },
            b with { Lean = -1, Bob = -1, Weapon = b.Weapon - 15, Fx = PoseFx.Wince },
        ];
    }

    public static Pose[] Dead(WeaponKind kind)
    {
        // Frames that set no Fx of their own keep this wince. From the second frame on, NoWeapon
        // drops the weapon and its flags replace the base ones.
        var b = Stand(kind) with { Fx = PoseFx.Wince, Lean = -1 };
        // Fall grows from 15 to 90 while Shift carries the body forwards. Neither painter reads
        // Fall; it is passed on in the pose for whoever tips the image.
        return
        [
            b with { Fall = 15, FrontHandX = 2, FrontHandY = 12, BackHandX = -5, BackHandY = 12, Weapon = b.Weapon - 40 },
            b with { Fall = 45, Shift = 3, FrontHandX = 4, FrontHandY = 13, BackHandX = -4, BackHandY = 13, Fx = PoseFx.Wince | PoseFx.NoWeapon },
            b with { Fall = 80, Shift = 6, FrontHandX = 4, FrontHandY = 12, BackHandX = -4, BackHandY = 12, Fx = PoseFx.Blink | PoseFx.NoWeapon },
            b with { Fall = 90, Shift = 7, FrontHandX = 3, FrontHandY = 11, BackHandX = -4, BackHandY = 11, Fx = PoseFx.Blink | PoseFx.NoWeapon },
        ];
    }
}

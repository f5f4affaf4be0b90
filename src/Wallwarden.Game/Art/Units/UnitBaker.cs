/*
 * Turns a look into a finished sheet. Bake picks a painter by body, collects the poses of the
 * clips that body uses, and sizes the atlas from their total. DrawFrame then renders each pose
 * into a reused cell buffer, which is copied into the next free cell, left to right and top to
 * bottom. The sheet also receives the clip timings and the point where a shot leaves on the main
 * attack's hit frame.
 */
using System.Numerics;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art.Units;

/// <summary>Draws every clip of a look into one atlas texture.</summary>
internal static class UnitBaker
{
    private const int Columns = 8;

    private static readonly UnitClip[] s_always = [UnitClip.Idle, UnitClip.Walk, UnitClip.Hurt, UnitClip.HurtFlash, UnitClip.Dead];

    /// <summary>
    /// The frame count comes from the painter's poses; speed, hit frame and looping are fixed here.
    /// A hit frame of -1 marks a clip that lands no blow.
    /// </summary>
    public static ClipInfo Timing(UnitClip clip, int frames) => clip switch
    {
        UnitClip.Idle => new ClipInfo(frames, 6f, -1, true),
        UnitClip.Walk => new ClipInfo(frames, 10f, -1, true),
        UnitClip.Swipe => new ClipInfo(frames, 12f, 3, false),
        UnitClip.Stab => new ClipInfo(frames, 12f, 3, false),
        UnitClip.Bow => new ClipInfo(frames, 10f, 4, false),
        UnitClip.Summon => new ClipInfo(frames, 10f, 3, false),
        UnitClip.Point => new ClipInfo(frames, 10f, 3, false),
        UnitClip.Hurt or UnitClip.HurtFlash => new ClipInfo(frames, 10f, -1, false),
        _ => new ClipInfo(frames, 8f, -1, false),
    };

    public static IBodyPainter PainterFor(UnitLook look) => look.Body switch
    {
        BodyKind.Giant => new GiantPainter(look),
        BodyKind.WhiteGhost or BodyKind.BlueGhost => new GhostPainter(look),
        BodyKind.WhiteReaper or BodyKind.BlueReaper => new ReaperPainter(look),
        _ => new HumanoidPainter(look),
    };

    public static UnitSheet Bake(UnitLook look)
    {
        var painter = PainterFor(look);
        int w = painter.CellWidth, h = painter.CellHeight;
        var clipCount = Enum.GetValues<UnitClip>().Length;
        var poses = new Pose[clipCount][];
        var total = 0;
        foreach (UnitClip clip in Enum.GetValues<UnitClip>())
        {
            var baked = Array.IndexOf(s_always, clip) >= 0 || Array.IndexOf(painter.Attacks, clip) >= 0;
            // A clip that is not baked keeps an empty array, so enum values still index the tables
            // and UnitSheet.Has returns false for it.
            poses[(int)clip] = baked ? painter.Poses(clip) : [];
            total += poses[(int)clip].Length;
        }

        // Rounds up so a part-filled last row still fits: 33 poses give (33 + 7) / 8 = 5 rows.
        var rows = (total + Columns - 1) / Columns;
        var atlas = new Texture(Columns * w, rows * h, $"unit:{look.Body}:{look.Side}:{look.Weapon?.Name}");
        var buf = new PixelBuffer(w, h, painter.OriginX, h - 1);
        var scratch = new PixelBuffer(w, h, painter.OriginX, h - 1);
        var frames = new Sprite[clipCount][];
        var info = new ClipInfo[clipCount];
        var pivot = new Vector2((float)painter.OriginX / w, 1f);
        var n = 0;
        for (var c = 0; c < clipCount; c++)
        {
            var list = poses[c];
            frames[c] = new Sprite[list.Length];
            info[c] = list.Length == 0 ? default : Timing((UnitClip)c, list.Length);
            for (var i = 0; i < list.Length; i++)
            {
                DrawFrame(painter, list[i], i, buf, scratch);
                if ((UnitClip)c == UnitClip.HurtFlash) buf.Flash(Palette.Ink, Palette.White);
                int cx = n % Columns * w, cy = n / Columns * h;
                buf.CopyTo(atlas, cx, cy);
                frames[c][i] = new Sprite(atlas, new RectI(cx, cy, w, h), pivot, Sprite.DefaultPixelsPerUnit, $"{(UnitClip)c}{i}");
                n++;
            }
        }
        atlas.MarkChanged();

        var attack = painter.Attacks[0];
        var attackPoses = poses[(int)attack];
        var hit = Timing(attack, attackPoses.Length).HitFrame;
        // The clamp keeps the index inside a short clip: hit frame 3 of a three-pose attack uses
        // pose 2. The first attack must have at least one pose.
        var launch = painter.LaunchPoint(attackPoses[Math.Clamp(hit, 0, attackPoses.Length - 1)]);
        // Rig pixels are measured from the pivot; the sprite's pixel grid is offset by half a pixel at most.
        var launchUnits = new Vector2(launch.X / Sprite.DefaultPixelsPerUnit, (launch.Y + 0.5f) / Sprite.DefaultPixelsPerUnit);
        return new UnitSheet(look, atlas, frames, info, attack, launchUnits);
    }

    private static void DrawFrame(IBodyPainter painter, in Pose pose, int frame, PixelBuffer buf, PixelBuffer scratch)
    {
        buf.Clear();
        if (pose.Fall == 0f)
        {
            painter.Draw(buf, pose, frame);
            buf.Outline(Palette.Ink);
            // Effects come after the outline, so they get no ink edge of their own.
            painter.DrawEffects(buf, pose);
            return;
        }
        // A falling body is drawn upright, then tipped back about its feet and kept on the ground.
        scratch.Clear();
        // Shift is zeroed here because DrawRotated applies it; otherwise it would count twice.
        painter.Draw(scratch, pose with { Shift = 0 }, frame);
        // Lifts only a body that would sink: a lowest point of -2 raises it by 2, a positive one
        // by 0.
        buf.DrawRotated(scratch, pose.Fall, pose.Shift, Math.Max(0, -scratch.LowestAfterTurn(pose.Fall)));
        buf.Outline(Palette.Ink);
    }
}

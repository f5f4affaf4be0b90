/*
 * Draws the icons for sound, music and game controls, mostly as fourteen-by-fourteen character
 * grids passed to Grid. Close and Settings are computed instead, through Drawn with a paint
 * callback: Close gives ShadeMask a test for which pixels belong to the shape, while Settings
 * works out each pixel's distance and angle from the centre. On and off pairs reuse the same
 * pixels where they can, so a toggle changes the picture without shifting it.
 */
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

public static partial class Icons
{
    public static Sprite SoundOn => Grid("sound-on",
    [
        "..............",
        "..............",
        ".....w....w...",
        "....ws.....s..",
        "...wss.w....s.",
        "wwwsss..s...s.",
        "wsssss..s...s.",
        "wsssss..s...s.",
        "asssss..s...s.",
        "aaasss.a....s.",
        "....ss.....a..",
        ".....a....a...",
        "..............",
        "..............",
    ]);

    /// <summary>
    /// Columns 0 to 5 repeat the speaker of SoundOn exactly, so change both together or the speaker
    /// will jump when toggled.
    /// </summary>
    public static Sprite SoundOff => Grid("sound-off",
    [
        "..............",
        "..............",
        ".....w........",
        "....ws........",
        "...wss..CR..CR",
        "wwwsss...CRCR.",
        "wsssss....CR..",
        "wsssss...RRRR.",
        "asssss..RR..RR",
        "aaasss........",
        "....ss........",
        ".....a........",
        "..............",
        "..............",
    ]);

    public static Sprite MusicOn => Grid("music-on",
    [
        "..............",
        ".....wwwwwww..",
        ".....sssssss..",
        ".....s.....s..",
        ".....s.....s..",
        ".....s.....s..",
        ".....s.....s..",
        ".....s.....s..",
        "...wws...wws..",
        "..wsss..wsss..",
        "..ssaa..ssaa..",
        "...aa....aa...",
        "..............",
        "..............",
    ]);

    /// <summary>
    /// The left note head matches MusicOn, but the beam and second note give way to a cross. That
    /// cross is the one from SoundOff, moved three rows down.
    /// </summary>
    public static Sprite MusicOff => Grid("music-off",
    [
        "..............",
        ".....w........",
        ".....ss.......",
        ".....s.s......",
        ".....s.s......",
        ".....s.a......",
        ".....s........",
        ".....s..CR..CR",
        "...wws...CRCR.",
        "..wsss....CR..",
        "..ssaa...RRRR.",
        "...aa...RR..RR",
        "..............",
        "..............",
    ]);

    /// <summary>
    /// The bars fill columns 3 to 5 and 8 to 10, which centres the pair in the fourteen columns.
    /// </summary>
    public static Sprite Pause => Grid("pause",
    [
        "..............",
        "..............",
        "...wws..wws...",
        "...wss..wss...",
        "...wss..wss...",
        "...wss..wss...",
        "...wss..wss...",
        "...wss..wss...",
        "...wss..wss...",
        "...wss..wss...",
        "...wss..wss...",
        "...saa..saa...",
        "..............",
        "..............",
    ]);

    /// <summary>
    /// The straight left side stays at column 4 while the point reaches column 12 in rows 6 and 7,
    /// the middle pair.
    /// </summary>
    public static Sprite Play => Grid("play",
    [
        "..............",
        "....ww........",
        "....wsw.......",
        "....wssww.....",
        "....wssssw....",
        "....wsssssww..",
        "....wssssssss.",
        "....wssssssaa.",
        "....wsssssaa..",
        "....wsssaa....",
        "....wssaa.....",
        "....wsa.......",
        "....aa........",
        "..............",
    ]);

    /// <summary>Fast forward.</summary>
    public static Sprite Speed => Grid("speed",
    [
        "..............",
        "..............",
        "..............",
        "..ww....ww....",
        "..wsw...wsw...",
        "..wssw..wssw..",
        "..wsssw.wsssw.",
        "..wssaa.wssaa.",
        "..wsaa..wsaa..",
        "..waa...waa...",
        "..aa....aa....",
        "..............",
        "..............",
        "..............",
    ]);

    public static Sprite Back => Grid("back",
    [
        "..............",
        "..............",
        ".....w........",
        "....ws........",
        "...wss........",
        "..wssswwwwwww.",
        ".wsssssssssss.",
        ".sssssssssssa.",
        "..ssssaaaaaaa.",
        "...ssa........",
        "....sa........",
        ".....a........",
        "..............",
        "..............",
    ]);

    /// <summary>
    /// The short arm falls and the long arm rises one column per row; they meet in row 8, where the
    /// strokes merge into one wider run.
    /// </summary>
    public static Sprite Check => Grid("check",
    [
        "..............",
        "..............",
        "..........mLG.",
        ".........mLG..",
        "........mLG...",
        ".......mLG....",
        "mLG...mLG.....",
        ".mLG.mLG......",
        "..mLLLG.......",
        "...LLG........",
        "....G.........",
        "..............",
        "..............",
        "..............",
    ]);

    /// <summary>
    /// Two diagonals, each three pixels wide, form the cross, and 13 is the last index, so the
    /// second mirrors the first. Pixel (3, 4) is on the first, (3, 9) gives 12 - 13 = -1 and is on
    /// the second, and (3, 6) is on neither. The 1 to 12 limits leave an empty border.
    /// </summary>
    public static Sprite Close => Drawn("close", static () => ShadeMask("close", 14,
        static (x, y) => x is >= 1 and <= 12 && y is >= 1 and <= 12 && (Math.Abs(x - y) <= 1 || Math.Abs(x + y - 13) <= 1),
        Palette.Coral, Palette.Red, Palette.Blood));

    public static Sprite Settings => Drawn("settings", static () =>
    {
        // The gear is worked out on 14 by 14 pixels and drawn one pixel in, which leaves a border
        // for the outline.
        var p = new PixelPainter(16, 16, "icon.settings");
        for (var y = 0; y < 14; y++)
            for (var x = 0; x < 14; x++)
            {
                // Adding 0.5 measures from the pixel's middle, so the gear is symmetric about the
                // point (7, 7).
                var dx = x + 0.5f - 7f;
                var dy = y + 0.5f - 7f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // The cosine peaks eight times per turn, giving eight teeth; the 0.1 threshold
                // makes them slightly narrower than the gaps.
                var tooth = MathF.Cos(8f * MathF.Atan2(dy, dx)) > 0.1f;
                // This leaves a hole out to 2.2, a solid ring out to 4.9, and beyond that only
                // teeth, out to 7.
                if (r < 2.2f || r > 7f || (r > 4.9f && !tooth)) continue;
                // Outer faces lit from the top left; the hole's rim the other way round.
                var facing = -(dx + dy) / MathF.Max(r, 0.01f);
                if (r < 3.2f) facing = -facing;
                // Facing runs from about 1.41 at the upper left to -1.41 at the lower right. Pixel
                // (0, 6) has dx -6.5, dy -0.5 and r about 6.5, so it scores about 1.07 and turns
                // white.
                var c = facing > 0.45f ? Palette.White : facing < -0.45f ? Palette.Ash : Palette.Silver;
                p.Set(x + 1, y + 1, c);
            }
        p.Outline(Palette.Ink);
        return p.Texture;
    });
}

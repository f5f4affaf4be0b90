namespace Wallwarden.Game.Art.Units;

/// <summary>
/// Timing of a clip. <see cref="HitFrame"/> is the frame where the blow lands or the shot leaves
/// (-1 for clips without one); a clip that does not loop holds its last frame.
/// </summary>
public readonly record struct ClipInfo(int Frames, float Fps, int HitFrame, bool Loop)
{
    public float Duration => Frames / Fps;

    /// <summary>Seconds from the clip start until the hit frame shows.</summary>
    public float HitTime => HitFrame < 0 ? -1f : HitFrame / Fps;

    /// <summary>The frame to show <paramref name="seconds"/> into the clip.</summary>
    public int FrameAt(float seconds)
    {
        var f = (int)(seconds * Fps);
        if (Loop) return ((f % Frames) + Frames) % Frames;
        return Math.Clamp(f, 0, Frames - 1);
    }
}

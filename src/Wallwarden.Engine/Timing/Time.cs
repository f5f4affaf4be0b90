using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Timing;

/// <summary>
/// The game clock of the current world (see <see cref="FrameClock"/>). The game advances in
/// fixed frames; scaled time stops while paused (time scale 0) and runs double at speed 2,
/// unscaled and real time do not.
/// </summary>
public static class Time
{
    /// <summary>Length of one fixed frame in seconds.</summary>
    public const float FixedStep = 1f / 60f;

    private static FrameClock Clock => World.Current.Clock;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start, as kept to full precision.</summary>
    public static double TimeAsDouble => Clock.TimeAsDouble;

    public static float GameTime => (float)Clock.TimeAsDouble;

    public static double UnscaledTimeAsDouble => Clock.UnscaledTimeAsDouble;

    public static float UnscaledTime => (float)Clock.UnscaledTimeAsDouble;

    /// <summary>Seconds the game has run, not affected by pause or speed.</summary>
    public static float RealtimeSinceStartup => (float)Clock.UnscaledTimeAsDouble;

    public static int FrameCount => Clock.FrameCount;
}

namespace Wallwarden.Engine.Timing;

/// <summary>
/// The game clock. The game advances in fixed frames; scaled time stops while paused
/// (time scale 0) and runs double at speed 2, unscaled and real time do not.
/// </summary>
public static class Time
{
    /// <summary>Length of one fixed frame in seconds.</summary>
    public const float FixedStep = 1f / 60f;

    private static float s_timeScale = 1f;

    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, as kept to full precision.</summary>
    public static double TimeAsDouble { get; private set; }

    public static float GameTime => (float)TimeAsDouble;

    public static double UnscaledTimeAsDouble { get; private set; }

    public static float UnscaledTime => (float)UnscaledTimeAsDouble;

    /// <summary>Seconds since the game started, not affected by pause or speed.</summary>
    public static float RealtimeSinceStartup => (float)UnscaledTimeAsDouble;

    public static int FrameCount { get; private set; }

    internal static void Reset()
    {
        s_timeScale = 1f;
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        TimeAsDouble = 0;
        UnscaledTimeAsDouble = 0;
        FrameCount = 0;
    }

    internal static void Advance(float unscaled)
    {
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * s_timeScale;
        UnscaledTimeAsDouble += unscaled;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}

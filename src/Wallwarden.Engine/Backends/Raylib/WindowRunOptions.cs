namespace Wallwarden.Engine.Backends.Raylib;

/// <summary>How the desktop window host opens the window and when it stops.</summary>
public sealed record WindowRunOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Wallwarden";

    /// <summary>Stop after this many displayed frames (null: run until closed or quit).</summary>
    public int? Frames { get; init; }

    /// <summary>Write the last composed frame here as a PNG when the loop ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Catch-up limit: game steps run at most this often per displayed frame.</summary>
    public int MaxStepsPerFrame { get; init; } = 5;

    /// <summary>
    /// Runs once the window is open, before the first frame: the place to build the first scene,
    /// so the window opens while work started earlier on worker threads goes on.
    /// </summary>
    public Action? Starting { get; init; }

    /// <summary>Draw as fast as the machine allows, whatever frame rate the game asks for (benchmarks).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Called after each presented frame with the count of frames shown so far.</summary>
    public Action<int>? FrameShown { get; init; }
}

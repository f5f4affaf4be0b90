namespace Wallwarden;

/// <summary>What the command line asked for.</summary>
internal sealed record GameOptions
{
    /// <summary>No window, no sound: the same game stepped as fast as the machine allows.</summary>
    public bool Headless { get; init; }

    /// <summary>Quit after this many frames (null: run until the player quits).</summary>
    public int? Frames { get; init; }

    /// <summary>PNG of the composed frame, written at quit (window runs only).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Folder for the save, the preferences and the log (null: the user's data folder).</summary>
    public string? DataDir { get; init; }

    /// <summary>Seed of the game's random source (null: taken from the clock and logged).</summary>
    public int? Seed { get; init; }

    /// <summary>Build index of the first scene.</summary>
    public int Scene { get; init; }

    /// <summary>Developer view: the home field with a running fight of both sides.</summary>
    public bool Skirmish { get; init; }

    /// <summary>Developer view: a menu screen opened at start.</summary>
    public string? Panel { get; init; }

    public bool Help { get; init; }

    /// <summary>Headless: game time runs at this many times wall time (null: as fast as it goes).</summary>
    public int? Paced { get; init; }

    /// <summary>A join code to open the online battle with, as a challenge's launch would ("room_id").</summary>
    public string? Join { get; init; }

    /// <summary>The services server to talk to (null: none).</summary>
    public Uri? Services { get; init; }

    /// <summary>Developer director of the online battle: "host" or "guest".</summary>
    public string? Auto { get; init; }
}

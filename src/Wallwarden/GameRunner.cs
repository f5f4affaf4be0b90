using Wallwarden.Engine.Audio;
using Wallwarden.Engine.Backends.Raylib;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Storage;

namespace Wallwarden;

/// <summary>Builds the host for the chosen backends, runs the frame loop and turns the outcome into an exit code.</summary>
internal static class GameRunner
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadArguments = 2;

    /// <param name="options">The parsed command line.</param>
    /// <param name="install">Registers the scenes (the game's, or a test's).</param>
    public static int Run(GameOptions options, Action<GameHost> install)
    {
        var dataDir = options.DataDir ?? DataFolder.Default();
        if (DataFolder.Prepare(dataDir) is { } badFolder)
        {
            Console.Error.WriteLine(badFolder);
            return BadArguments;
        }
        // Two games on one folder would write over each other's progress: the second one stops here, before it touches a file.
        using var folderLock = DataFolderLock.TryTake(dataDir, out var busy);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"Cannot start: {busy}.");
            return BadArguments;
        }
        // Outside the game rules, the clock is a fine seed; it is logged so a run can be replayed.
#pragma warning disable RS0030 // The seed is picked before any world (and its clock) exists.
        var seed = options.Seed ?? (int)(DateTime.UtcNow.Ticks & int.MaxValue);
#pragma warning restore RS0030

        IRenderBackend? renderer = options.Headless ? null : new RaylibRenderer();
        IAudioBackend? audio = options.Headless ? null : new RaylibAudio();
        IWindowBackend? window = options.Headless ? null : new RaylibWindow();
        using var host = new GameHost(new HostOptions { DataDir = dataDir, Seed = seed, TakesStrayLog = true }, renderer, audio, window);
        using var guards = new ProcessGuards(host);
        Log.Info($"Wallwarden: {(options.Headless ? "headless" : "window")}, seed {seed}{(options.Seed is null ? " (from the clock)" : "")}, data folder {dataDir}.");
        try
        {
            install(host);
            if (!host.HasScene(options.Scene))
            {
                Console.Error.WriteLine($"Scene {options.Scene} is not in the build.");
                return BadArguments;
            }
            if (options.Headless)
            {
                host.Start(options.Scene);
                return RunHeadless(host, options);
            }
            // The scene is built once the window is open: the art and sounds it needs are made on worker threads meanwhile.
            var opened = RaylibWindowHost.Run(host, new WindowRunOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath, Starting = () => host.Start(options.Scene) });
            if (opened) return Ok;
            Console.Error.WriteLine("Could not open a window. Use --headless to run without a display.");
            return Failed;
        }
        catch (Exception e)
        {
            Log.Exception(e, "The game crashed");
            // Every live OnDestroy still runs, so the wallet and the bank are saved.
            try
            {
                host.Shutdown();
            }
            catch (Exception shutdownError)
            {
                Log.Exception(shutdownError, "Shutting down after the crash failed too");
            }
            return Failed;
        }
    }

    private static int RunHeadless(GameHost host, GameOptions options)
    {
        if (options.ScreenshotPath is not null)
            Console.WriteLine($"Headless run: no screenshot is taken ({options.ScreenshotPath} is not written).");
        // Paced: network timeouts are wall clock, so game time keeps to N times it.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var pace = new ManualResetEventSlim(false);
        for (var frame = 0; (options.Frames is not { } limit || frame < limit) && !host.QuitRequested; frame++)
        {
            host.Step();
            host.Render();
            if (options.Paced is { } n)
            {
                var due = TimeSpan.FromSeconds((frame + 1) * (double)Engine.Timing.Time.FixedStep / n);
                var ahead = due - clock.Elapsed;
                if (ahead > TimeSpan.Zero) pace.Wait(ahead);
            }
        }
        host.Shutdown();
        return Ok;
    }
}

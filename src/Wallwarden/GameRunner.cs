using Wallwarden.Engine.Audio;
using Wallwarden.Engine.Backends.Raylib;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Rendering;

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
        // Outside the game rules, the clock is a fine seed; it is logged so a run can be replayed.
        var seed = options.Seed ?? (int)(DateTime.UtcNow.Ticks & int.MaxValue);

        IRenderBackend? renderer = options.Headless ? null : new RaylibRenderer();
        IAudioBackend? audio = options.Headless ? null : new RaylibAudio();
        IWindowBackend? window = options.Headless ? null : new RaylibWindow();
        using var host = new GameHost(new HostOptions { DataDir = dataDir, Seed = seed }, renderer, audio, window);
        using var guards = new ProcessGuards();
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
        for (var frame = 0; (options.Frames is not { } limit || frame < limit) && !Application.QuitRequested; frame++)
        {
            host.Step();
            host.Render();
        }
        host.Shutdown();
        return Ok;
    }
}

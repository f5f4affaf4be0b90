using System.Diagnostics;
using Raylib_cs;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.Timing;
using Key = Wallwarden.Engine.Input.Key;
using Rl = Raylib_cs.Raylib;

namespace Wallwarden.Engine.Backends.Raylib;

/// <summary>
/// Runs a game in a desktop window: fixed game steps as real time asks, one draw per
/// displayed frame, input fed before the steps. Build the host with a
/// <see cref="RaylibRenderer"/>, a <see cref="RaylibWindow"/> and an audio backend first.
/// </summary>
public static class RaylibWindowHost
{
    // Seconds between two "running slow" lines, so a slow machine does not flood the log.
    private const long SlowReportInterval = 5;

    private static readonly Key[] s_keys = [.. Enum.GetValues<Key>().Where(static k => k != Key.None)];

    /// <summary>
    /// Opens the window and runs until it is closed, the game quits or the frame limit is
    /// reached; then writes the screenshot (if asked), shuts the host down (every live
    /// object's OnDestroy runs) and closes the window and audio.
    /// </summary>
    /// <returns>False when no window could be opened (nothing ran).</returns>
    /// <exception cref="ArgumentException">The host was not built with the raylib renderer and window.</exception>
    public static bool Run(GameHost host, WindowRunOptions options)
    {
        var renderer = host.Renderer as RaylibRenderer
            ?? throw new ArgumentException("The host needs a RaylibRenderer to run in a window.", nameof(host));
        var window = host.Window as RaylibWindow
            ?? throw new ArgumentException("The host needs a RaylibWindow to run in a window.", nameof(host));
        // The loop's own reads and writes (preferences, input, the log) belong to this host's world.
        using var scope = host.Enter();

        if (!DisplayProbe.CanOpenWindow(out var reason))
        {
            Log.Error($"Could not open a window: {reason}.");
            return false;
        }
        RaylibLog.Install();
        RaylibLog.Hold();
        try
        {
            return Open(host, renderer, window, options);
        }
        finally
        {
            RaylibLog.Release();
        }
    }

    private static bool Open(GameHost host, RaylibRenderer renderer, RaylibWindow window, WindowRunOptions options)
    {
        // No high-DPI flag: in this raylib it breaks the mouse/size mapping.
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            RaylibLog.Release();
            Log.Error("Could not open a window: raylib failed to create it.");
            return false;
        }
        var completed = false;
        try
        {
            // Esc belongs to the game (pause, back); closing goes through the window's close button.
            Rl.SetExitKey(KeyboardKey.Null);
            // Below one whole canvas the letterbox would have to crop the game.
            Rl.SetWindowMinSize(host.Options.CanvasWidth, host.Options.CanvasHeight);
            renderer.Open();
            window.Uncapped = options.Uncapped;
            window.Opened();
            if (Prefs.GetInt(RaylibWindow.FullscreenKey, 0) == 1) window.SetFullscreen(true);
            options.Starting?.Invoke();
            Loop(host, renderer, window, options);
            completed = true;
        }
        finally
        {
            try
            {
                if (completed)
                {
                    if (options.ScreenshotPath is { } path && renderer.SaveScreenshot(path)) Log.Info($"Screenshot written to {path}.");
                    host.Shutdown();
                }
            }
            finally
            {
                // After a crash the caller logs it and shuts the host down; the window goes now either way.
                renderer.Dispose();
                host.Audio.Dispose();
                window.Closed();
                Rl.CloseWindow();
            }
        }
        return true;
    }

    private static void Loop(GameHost host, RaylibRenderer renderer, RaylibWindow window, WindowRunOptions options)
    {
        var clock = new FixedStepClock(Time.FixedStep, options.MaxStepsPerFrame);
        var input = new PolledInput(host.World.Input.Feed);
        var queued = new bool[512];
        using var rawClicks = X11RawClicks.TryOpen();
        var clicks = new RawClickMatcher();
        var last = Stopwatch.GetTimestamp() - (long)(Time.FixedStep * Stopwatch.Frequency);
        var frames = 0;
        long stepsRun = 0;
        long renderTicks = 0;
        long reportedDrops = 0;
        var nextSlowReport = 0L;
        while (!Rl.WindowShouldClose() && !host.QuitRequested && (options.Frames is not { } limit || frames < limit))
        {
            var toggle = FeedInput(host.World.Input.Feed, input, renderer.CurrentLetterbox(), queued, rawClicks, clicks);
            if (toggle) window.SetFullscreen(!window.IsFullscreen);

            var now = Stopwatch.GetTimestamp();
            var steps = clock.Advance((now - last) / (double)Stopwatch.Frequency);
            last = now;
            for (var i = 0; i < steps && !host.QuitRequested; i++)
            {
                host.Step();
                input.Stepped();
                stepsRun++;
            }
            if (clock.DroppedSteps != reportedDrops && now >= nextSlowReport)
            {
                Log.Warn($"Running slow: skipped {clock.DroppedSteps - reportedDrops} game steps to keep up.");
                reportedDrops = clock.DroppedSteps;
                nextSlowReport = now + SlowReportInterval * Stopwatch.Frequency;
            }

            var r0 = Stopwatch.GetTimestamp();
            host.Render();
            if (frames > 0) renderTicks += Stopwatch.GetTimestamp() - r0;
            renderer.Present();
            if (++frames == 1)
            {
                LogFirstFrame();
                RaylibLog.Release();
                // Pixels the first uploads gave up go back now, not at some collection in the middle of play.
                if (renderer.ReleasedBytes > 0) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                // The first frame pays for shader and code warm-up; that wait is not game time.
                last = Stopwatch.GetTimestamp();
            }
            options.FrameShown?.Invoke(frames);
        }
        Log.Info($"Window loop ended: {frames} frames shown, {stepsRun} game steps, {clock.DroppedSteps} steps skipped.");
        if (frames > 1)
            Log.Info($"render: mean {renderTicks * 1e6 / Stopwatch.Frequency / (frames - 1):F1} µs per frame, {renderer.DrawCalls} draw calls in the last frame");
    }

    // F11, and Enter while Alt is held, belong to the window: the game never sees them, so
    // Alt+Enter cannot also start a battle, even when the toggle lost the key's state.
    private static bool WindowKey(Key key, bool alt) => key is Key.F11 || alt && key is Key.Enter or Key.KeypadEnter;

    /// <summary>Feeds this poll's input; true when the player asked to toggle full screen.</summary>
    private static bool FeedInput(Input.InputFeed feed, PolledInput input, Letterbox box, bool[] queued, X11RawClicks? rawClicks, RawClickMatcher clicks)
    {
        var down = Rl.IsMouseButtonDown(MouseButton.Left);
        var pressed = Rl.IsMouseButtonPressed(MouseButton.Left);
        var released = Rl.IsMouseButtonReleased(MouseButton.Left);
        if (rawClicks is not null)
        {
            // raylib compares button states between polls, so a press and release inside one
            // poll leave no trace; the server's own count still shows the click, even when its
            // two events are read in different polls.
            var (presses, releases) = rawClicks.Drain();
            if (clicks.Poll(presses, releases, pressed, released, down, Rl.IsCursorOnScreen())) pressed = released = true;
        }
        input.Pointer(box.WindowToCanvas(Rl.GetMousePosition()), down, pressed, released, Rl.IsWindowFocused());

        var wheel = Rl.GetMouseWheelMove();
        if (wheel != 0) feed.Scroll(wheel);

        // raylib's press queue also holds keys that went down and up within one poll.
        for (var k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed())
            if ((uint)k < (uint)queued.Length) queued[k] = true;
        var alt = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        // The press queue also holds a tap shorter than a poll, which a pressed-state check misses.
        var toggle = queued[(int)KeyboardKey.F11] || alt && (queued[(int)KeyboardKey.Enter] || queued[(int)KeyboardKey.KpEnter]);
        foreach (var key in s_keys)
        {
            var code = (int)key;
            input.Key(key, Rl.IsKeyDown((KeyboardKey)code), queued[code], WindowKey(key, alt));
            queued[code] = false;
        }

        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
            if (c >= 32 && c != 127 && System.Text.Rune.IsValid(c)) feed.Type(char.ConvertFromUtf32(c));
        return toggle;
    }

    private static void LogFirstFrame()
    {
        using var self = Process.GetCurrentProcess();
#pragma warning disable RS0030 // The process's start is a wall-clock time; only the wall clock measures the way from it to the first frame.
        var ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
#pragma warning restore RS0030
        Log.Info($"first frame after {ms:F0} ms");
    }
}

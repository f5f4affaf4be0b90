using Wallwarden.Engine.Audio;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.Timing;

namespace Wallwarden.Engine.Hosting;

public sealed record HostOptions
{
    /// <summary>Folder for preferences and the log; null keeps everything in memory (tests that need no files).</summary>
    public string? DataDir { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Rethrow failures of component callbacks instead of logging them.</summary>
    public bool StrictErrors { get; init; }

    public int CanvasWidth { get; init; } = 640;

    public int CanvasHeight { get; init; } = 360;

    /// <summary>Write the developer log file in the data folder.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>This host's log also takes lines written where no world is current (other threads): the executable's one host.</summary>
    public bool TakesStrayLog { get; init; }

    /// <summary>Hand the start-up scratch back with a full collection once the first scene is built; a process running many hosts side by side (tests) turns it off, as it stops every thread.</summary>
    public bool CompactAfterStart { get; init; } = true;
}

/// <summary>
/// Runs one game world: one fixed frame of 1/60 s per <see cref="Step"/>, drawn by
/// <see cref="Render"/>. The window host calls both as real time asks; tests and benchmarks
/// call Step as fast as they like. The host makes its world current on the thread that
/// creates it (until disposed) and again for each step, render, start and shutdown, with its
/// own main-thread context, so several hosts can run side by side in one process.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly MainThreadContext _context;
    private readonly FrameRenderer _frameRenderer = new();
    private readonly HostScope _ambient;
    private bool _shutDown;

    public GameHost(HostOptions options, IRenderBackend? renderer = null, IAudioBackend? audio = null, IWindowBackend? window = null)
    {
        Options = options;
        Renderer = renderer ?? new NullRenderer(options.CanvasWidth, options.CanvasHeight);
        Audio = audio ?? new SilentAudio();
        Window = window ?? new HeadlessWindow();

        World = new World { StrictErrors = options.StrictErrors };
        _context = new MainThreadContext(World);
        // Current from here on, so what is set up below (and by the caller before the first step) lands in this world.
        _ambient = Enter();
        if (options.DataDir is { } dir)
        {
            Directory.CreateDirectory(dir);
            if (options.LogToFile) World.Journal.OpenFile(Path.Combine(dir, "wallwarden.log"));
        }
        if (options.TakesStrayLog) Log.TakeStrayLines(World.Journal);
        World.App.DataPath = options.DataDir ?? "";
        World.App.Window = Window;
        World.App.IsHeadless = Renderer is NullRenderer;
        World.Audio = Audio;
        if (!Audio.IsReady) Log.Info("No audio device: the game runs silent.");
        World.Prefs = options.DataDir is { } d ? new PreferenceStore(Path.Combine(d, "prefs.json")) : new PreferenceStore();
        World.Random.Reseed(options.Seed);
        World.CanvasWidth = Renderer.CanvasWidth;
        World.CanvasHeight = Renderer.CanvasHeight;
    }

    public HostOptions Options { get; }

    public World World { get; }

    public IRenderBackend Renderer { get; }

    public IAudioBackend Audio { get; }

    public IWindowBackend Window { get; }

    public MainThreadContext Context => _context;

    public FrameRenderer FrameRenderer => _frameRenderer;

    public bool IsShutDown => _shutDown;

    /// <summary>True once the game (or Ctrl+C, from any thread) asked to quit.</summary>
    public bool QuitRequested => World.App.QuitRequested;

    /// <summary>Asks the game to quit after this frame; safe from any thread.</summary>
    public void RequestQuit() => World.App.QuitRequested = true;

    /// <summary>
    /// Makes this host's world and main-thread context current on the calling thread until
    /// the scope is disposed; the host does it itself around each step, render, start and shutdown.
    /// </summary>
    public HostScope Enter() => new(World.Enter(), _context);

    public void RegisterScene(int buildIndex, string name, Action build) => World.RegisterScene(buildIndex, name, build);

    /// <summary>True when a scene is registered at this build index.</summary>
    public bool HasScene(int buildIndex) => World.SceneBuilders.ContainsKey(buildIndex);

    /// <summary>Loads the first scene at once.</summary>
    public void Start(int sceneIndex)
    {
        using (Enter()) World.LoadSceneNow(sceneIndex);
        // Building the first scene leaves synthesis and baking scratch behind; hand it back now, not in the middle of play.
        if (Options.CompactAfterStart) GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Advances the game by one fixed frame.</summary>
    public void Step()
    {
        if (_shutDown) throw new ObjectDisposedException(nameof(GameHost));
        using var scope = Enter();
        var world = World;
        world.Input.BeginFrame();
        world.Clock.Advance(Time.FixedStep);
        _context.Pump();
        world.Network.Poll();
        world.RunStarts();
        FrameHooks.RunEarly(world);
        world.RunUpdates(late: false);
        world.Routines.Tick();
        world.RunUpdates(late: true);
        world.EndFrame();
        world.RunStarts();
        world.Network.Flush();
        world.Prefs.SaveWhenDue();
    }

    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps whole frames until at least this much unscaled time has passed.</summary>
    public void RunSeconds(float seconds) => Steps((int)MathF.Ceiling(seconds / Time.FixedStep - 1e-4f));

    /// <summary>Steps until the condition holds; false when it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (Holds(condition)) return true;
            Step();
        }
        return Holds(condition);
    }

    private bool Holds(Func<bool> condition)
    {
        using (Enter()) return condition();
    }

    public void Render()
    {
        using (Enter()) _frameRenderer.Render(Renderer);
    }

    /// <summary>Quit: every live object runs OnDisable and OnDestroy, then preferences are written.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        var scope = Enter();
        try
        {
            var residentMb = Environment.WorkingSet / (1024 * 1024);
            var privateMb = PrivateResidentMb();
            Log.Info($"Managed heap {GC.GetTotalMemory(false) / (1024 * 1024)} MB.");
            try
            {
                // Peers hear an orderly goodbye before the objects go.
                World.Network.Shutdown();
                World.DestroyAll();
            }
            finally
            {
                World.Prefs.Save();
                Log.Info($"Shut down. {World.Clock.FrameCount} frames; resident {residentMb} MB (private {privateMb} MB) before the objects went.");
                if (Options.TakesStrayLog) Log.TakeStrayLines(null);
                World.Journal.CloseFile();
            }
        }
        finally
        {
            // The step's scope goes first, while the world still counts as running, so the
            // ambient scope below finds it current and hands the thread back to the world before.
            scope.Dispose();
            World.HasEnded = true;
            _ambient.Dispose();
        }
    }

    /// <summary>Anonymous resident memory (what the game itself holds, without mapped libraries); -1 where the system does not say.</summary>
    private static long PrivateResidentMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(8).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
        }
        return -1;
    }

    public void Dispose()
    {
        Shutdown();
        Renderer.Dispose();
        Audio.Dispose();
    }
}

/// <summary>Engine services that run before component updates each frame in the current world (the interface event system).</summary>
public static class FrameHooks
{
    public static void AddEarly(Action a) => World.Current.EarlyHooks.Add(a);

    public static void RemoveEarly(Action a) => World.Current.EarlyHooks.Remove(a);

    internal static void RunEarly(World world)
    {
        var hooks = world.EarlyHooks;
        for (var i = 0; i < hooks.Count; i++) hooks[i]();
    }
}

/// <summary>A host's world and main-thread context made current on one thread; disposing puts back what was there.</summary>
public readonly struct HostScope : IDisposable
{
    private readonly World.Scope _world;
    private readonly MainThreadContext? _context;
    private readonly SynchronizationContext? _previous;

    internal HostScope(World.Scope world, MainThreadContext context)
    {
        _world = world;
        _context = context;
        _previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    public void Dispose()
    {
        if (_context is null) return;
        if (SynchronizationContext.Current == _context)
            SynchronizationContext.SetSynchronizationContext(_previous is MainThreadContext { HasEnded: true } ? null : _previous);
        _world.Dispose();
    }
}

/// <summary>Draws nothing (headless runs, tests and benchmarks).</summary>
public sealed class NullRenderer(int width, int height) : IRenderBackend
{
    public int CanvasWidth { get; } = width;

    public int CanvasHeight { get; } = height;

    public int DrawCalls { get; private set; }

    public void BeginFrame(Color clear) => DrawCalls = 0;

    public void DrawTexture(Texture texture, RectI source, RectF destination, System.Numerics.Vector2 origin, float rotation, Color tint, bool flipX = false, bool flipY = false) => DrawCalls++;

    public void FillRect(RectF rect, Color color) => DrawCalls++;

    public void FillTriangle(System.Numerics.Vector2 a, System.Numerics.Vector2 b, System.Numerics.Vector2 c, Color color) => DrawCalls++;

    public void PushClip(RectI rect) { }

    public void PopClip() { }

    public void EndFrame() { }

    public bool SaveScreenshot(string path) => false;

    public void Dispose() { }
}

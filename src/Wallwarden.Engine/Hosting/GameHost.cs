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
}

/// <summary>
/// Runs the game: one fixed frame of 1/60 s per <see cref="Step"/>, drawn by
/// <see cref="Render"/>. The window host calls both as real time asks; tests and benchmarks
/// call Step as fast as they like.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly MainThreadContext _context = new();
    private readonly SynchronizationContext? _previousContext;
    private readonly FrameRenderer _frameRenderer = new();
    private bool _shutDown;

    public GameHost(HostOptions options, IRenderBackend? renderer = null, IAudioBackend? audio = null, IWindowBackend? window = null)
    {
        Options = options;
        Renderer = renderer ?? new NullRenderer(options.CanvasWidth, options.CanvasHeight);
        Audio = audio ?? new SilentAudio();
        Window = window ?? new HeadlessWindow();

        if (options.DataDir is { } dir)
        {
            Directory.CreateDirectory(dir);
            if (options.LogToFile) Log.OpenFile(Path.Combine(dir, "wallwarden.log"));
        }
        Application.DataPath = options.DataDir ?? "";
        Application.Window = Window;
        Application.IsHeadless = Renderer is NullRenderer;
        Application.ResetQuit();
        AudioSystem.Backend = Audio;
        if (!Audio.IsReady) Log.Info("No audio device: the game runs silent.");
        Prefs.Store = options.DataDir is { } d ? new PreferenceStore(Path.Combine(d, "prefs.json")) : new PreferenceStore();

        Time.Reset();
        Input.Input.Reset();
        Rng.InitState(options.Seed);
        Camera.ResetAll();
        Camera.CanvasW = Renderer.CanvasWidth;
        Camera.CanvasH = Renderer.CanvasHeight;
        SpriteRenderer.ResetAll();
        CanvasLayers.ResetAll();
        FrameHooks.Reset();
        Physics.Physics2D.Reset();

        World = new World { StrictErrors = options.StrictErrors };
        World.SetCurrent(World);
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    public HostOptions Options { get; }

    public World World { get; }

    public IRenderBackend Renderer { get; }

    public IAudioBackend Audio { get; }

    public IWindowBackend Window { get; }

    public MainThreadContext Context => _context;

    public FrameRenderer FrameRenderer => _frameRenderer;

    public bool IsShutDown => _shutDown;

    public void RegisterScene(int buildIndex, string name, Action build) => World.RegisterScene(buildIndex, name, build);

    /// <summary>True when a scene is registered at this build index.</summary>
    public bool HasScene(int buildIndex) => World.SceneBuilders.ContainsKey(buildIndex);

    /// <summary>Loads the first scene at once.</summary>
    public void Start(int sceneIndex)
    {
        World.LoadSceneNow(sceneIndex);
        // Building the first scene leaves synthesis and baking scratch behind; hand it back now, not in the middle of play.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Advances the game by one fixed frame.</summary>
    public void Step()
    {
        if (_shutDown) throw new ObjectDisposedException(nameof(GameHost));
        Input.Input.BeginFrame();
        Time.Advance(Time.FixedStep);
        _context.Pump();
        World.Network.Poll();
        World.RunStarts();
        FrameHooks.RunEarly();
        World.RunUpdates(late: false);
        World.Routines.Tick();
        World.RunUpdates(late: true);
        World.EndFrame();
        World.RunStarts();
        World.Network.Flush();
        Prefs.Store.SaveWhenDue();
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
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Render() => _frameRenderer.Render(Renderer);

    /// <summary>Quit: every live object runs OnDisable and OnDestroy, then preferences are written.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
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
            Prefs.Store.Save();
            Log.Info($"Shut down. {Timing.Time.FrameCount} frames; resident {residentMb} MB (private {privateMb} MB) before the objects went.");
            Log.CloseFile();
            if (World.HasCurrent && World.Current == World) World.SetCurrent(null);
            SynchronizationContext.SetSynchronizationContext(_previousContext);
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

/// <summary>Engine services that run before component updates each frame (the interface event system).</summary>
public static class FrameHooks
{
    private static readonly List<Action> s_early = [];

    public static void AddEarly(Action a) => s_early.Add(a);

    public static void RemoveEarly(Action a) => s_early.Remove(a);

    internal static void RunEarly()
    {
        for (var i = 0; i < s_early.Count; i++) s_early[i]();
    }

    internal static void Reset() => s_early.Clear();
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

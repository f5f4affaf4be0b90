using System.Numerics;
using Wallwarden.Engine.Audio;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;

namespace Wallwarden.Engine.Core;

// What belongs to one running game. The static names the game reads (Time, Input, Rng, Prefs,
// Camera.Main, ...) are views of the world current on the calling thread, so two worlds can
// run side by side in one process, each with its own clock, input, save and registries.
public sealed partial class World
{
    [ThreadStatic]
    private static World? t_current;

    private static int s_slots;

    private object?[] _locals = new object?[32];

    /// <summary>The world current on this thread.</summary>
    /// <exception cref="InvalidOperationException">No world is current on this thread.</exception>
    public static World Current => t_current ?? NoWorld();

    public static bool HasCurrent => t_current is not null;

    // Kept out of line, so the getter above stays small enough to inline into every view.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static World NoWorld() => throw new InvalidOperationException("No game world is current on this thread: create a GameHost, or enter one, first.");

    /// <summary>The world current on this thread, or null.</summary>
    public static World? CurrentOrNull => t_current;

    /// <summary>Makes this world current on this thread until the scope is disposed (then the previous one is again).</summary>
    public Scope Enter()
    {
        var previous = t_current;
        t_current = this;
        return new Scope(this, previous);
    }

    /// <summary>Set once the world's host has shut it down.</summary>
    public bool HasEnded { get; internal set; }

    /// <summary>Game time, frame length and time scale of this world.</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>This world's keys, pointer and the raw feed its window (or a test) writes.</summary>
    public global::Wallwarden.Engine.Input.InputState Input { get; } = new();

    /// <summary>The rules' random source and the cosmetic one.</summary>
    public RandomSources Random { get; } = new(1);

    /// <summary>The key-value preferences of this world (its save lives here).</summary>
    public PreferenceStore Prefs { get; internal set; } = new();

    /// <summary>This world's developer log: its file, its recent lines and its listeners.</summary>
    public WorldLog Journal { get; } = new();

    public IAudioBackend Audio { get; internal set; } = new SilentAudio();

    /// <summary>Acceleration of every body with a gravity scale, in world units per second squared (y up).</summary>
    public Vector2 Gravity { get; set; } = Physics.Physics2D.DefaultGravity;

    /// <summary>Frames an asynchronous scene load takes before it can activate.</summary>
    public int AsyncLoadFrames { get; set; } = 12;

    /// <summary>Canvas size in pixels (the renderer's virtual resolution).</summary>
    public int CanvasWidth { get; internal set; } = 640;

    public int CanvasHeight { get; internal set; } = 360;

    internal ApplicationState App { get; } = new();

    internal List<Camera> Cameras { get; } = [];

    internal List<SpriteRenderer> Sprites { get; } = [];

    internal int SpriteSeq { get; set; }

    internal List<ICanvasLayer> CanvasLayers { get; } = [];

    internal int CanvasSeq { get; set; }

    internal List<Action> EarlyHooks { get; } = [];

    internal EventSystem? EventSystem { get; set; }

    internal UiSkin? Skin { get; set; }

    internal static int NewSlot() => Interlocked.Increment(ref s_slots) - 1;

    internal object? GetLocal(int slot) => slot < _locals.Length ? _locals[slot] : null;

    internal object?[] Locals => _locals;

    internal void SetLocal(int slot, object? value)
    {
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        _locals[slot] = value;
    }

    /// <summary>While alive, the world given stays current on the thread that entered it.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly World? _world;
        private readonly World? _previous;

        internal Scope(World world, World? previous)
        {
            _world = world;
            _previous = previous;
        }

        public void Dispose()
        {
            if (_world is null || t_current != _world) return;
            // A world that has ended since is no place to return to.
            t_current = _previous is { HasEnded: false } ? _previous : null;
        }
    }
}

/// <summary>
/// A value each world keeps for itself: the game's singletons and the few values handed
/// between its scenes. Read and written in the world current on the calling thread.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly int _slot = World.NewSlot();
    private readonly Func<T>? _initial;

    /// <param name="initial">Makes the value of a world that has none yet (default: the type's default).</param>
    public WorldLocal(Func<T>? initial = null) => _initial = initial;

    /// <summary>The value in the current world.</summary>
    /// <exception cref="InvalidOperationException">No world is current on this thread.</exception>
    public T Value
    {
        get => CellOf(World.Current).Value;
        set => CellOf(World.Current).Value = value;
    }

    /// <summary>The value in the given world.</summary>
    public T In(World world) => CellOf(world).Value;

    // Read every frame by many components: the cell already made is found without a call.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private Cell CellOf(World world)
    {
        var locals = world.Locals;
        return (uint)_slot < (uint)locals.Length && locals[_slot] is Cell c ? c : Make(world);
    }

    private Cell Make(World world)
    {
        var made = new Cell { Value = _initial is null ? default! : _initial() };
        world.SetLocal(_slot, made);
        return made;
    }

    private sealed class Cell
    {
        public T Value = default!;
    }
}

using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The cache behind every drawn sprite: each is painted the first time it is asked for and
/// shared afterwards, so two scenes showing the same wall upload one texture. Art may be asked
/// for off the main thread (an asynchronous scene load, the start-up painting ahead of the
/// scene): different sprites paint side by side, and asking for one being painted waits for it.
/// Fetch sprites while building a scene, not per frame: the keys are strings.
/// </summary>
public static class ArtTextures
{
    private static readonly Dictionary<string, Lazy<Sprite>> s_sprites = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>How many distinct sprites have been built or started so far.</summary>
    public static int Count
    {
        get
        {
            lock (s_lock) return s_sprites.Count;
        }
    }

    /// <summary>The sprite cached under <paramref name="key"/>, built by <paramref name="build"/> on first use.</summary>
    public static Sprite Get(string key, Func<Sprite> build)
    {
        Lazy<Sprite>? entry;
        lock (s_lock)
        {
            if (!s_sprites.TryGetValue(key, out entry))
            {
                entry = new Lazy<Sprite>(build, LazyThreadSafetyMode.ExecutionAndPublication);
                s_sprites[key] = entry;
            }
        }
        // Painted outside the lock, so a long painting never holds up the others.
        return entry.Value;
    }

    /// <summary>As <see cref="Get(string, Func{Sprite})"/>, passing state so callers need no capturing closure.</summary>
    public static Sprite Get<TState>(string key, TState state, Func<TState, Sprite> build)
    {
        lock (s_lock)
        {
            if (s_sprites.TryGetValue(key, out var entry) && entry.IsValueCreated) return entry.Value;
        }
        return Get(key, () => build(state));
    }
}

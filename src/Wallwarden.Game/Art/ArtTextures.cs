using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>
/// The cache behind every drawn sprite: each is painted the first time it is asked for and
/// shared afterwards, so two scenes showing the same wall upload one texture. Builders run
/// under a lock because an asynchronous scene load may ask for art off the main thread.
/// Fetch sprites while building a scene, not per frame: the keys are strings.
/// </summary>
public static class ArtTextures
{
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>How many distinct sprites have been built so far.</summary>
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
        lock (s_lock)
        {
            if (s_sprites.TryGetValue(key, out var sprite)) return sprite;
            sprite = build();
            s_sprites[key] = sprite;
            return sprite;
        }
    }

    /// <summary>As <see cref="Get(string, Func{Sprite})"/>, passing state so callers need no capturing closure.</summary>
    public static Sprite Get<TState>(string key, TState state, Func<TState, Sprite> build)
    {
        lock (s_lock)
        {
            if (s_sprites.TryGetValue(key, out var sprite)) return sprite;
            sprite = build(state);
            s_sprites[key] = sprite;
            return sprite;
        }
    }
}

using Wallwarden.Engine.Audio;

namespace Wallwarden.Game.Art.Sounds;

/// <summary>
/// The game's sounds by name, kept, so later scenes and duplicate managers share the same
/// clips. A clip is handed out at once and synthesised on first need, or on a worker thread
/// after <see cref="Prepare"/>, so no frame waits for music it does not play yet. Every build
/// is the same to the bit.
/// </summary>
public static class SoundLibrary
{
    /// <summary>Every sound the library makes; "theme" is the looping music.</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "theme", "click", "buy", "coin", "upgrade", "error",
        "sword0", "sword1", "sword2", "sword3", "arrow", "hit", "wall", "win", "defeat",
    ];

    private static readonly Dictionary<string, AudioClip> s_cache = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>The named clip; its samples are synthesised when first read (or prepared).</summary>
    /// <exception cref="ArgumentException">The library has no sound of that name.</exception>
    public static AudioClip Get(string name)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(name, out var clip))
            {
                if (!Names.Contains(name)) throw new ArgumentException($"The sound library has no sound named '{name}'.", nameof(name));
                clip = new AudioClip(name, () => Build(name).Samples, Mix.Rate);
                s_cache[name] = clip;
            }
            return clip;
        }
    }

    /// <summary>Starts synthesising every sound on one worker thread, the music first.</summary>
    public static void Prepare()
    {
        var clips = Names.Select(Get).ToArray();
        // One thread for all: a worker each would cost more memory than the sounds save in time.
        ThreadPool.UnsafeQueueUserWorkItem(static all =>
        {
            foreach (var clip in all) clip.Make();
        }, clips, preferLocal: false);
    }

    /// <summary>Synthesises the named clip afresh (the cache is left alone).</summary>
    /// <exception cref="ArgumentException">The library has no sound of that name.</exception>
    public static AudioClip Build(string name) => name switch
    {
        "theme" => ThemeTune.Build(),
        "click" => UiSounds.Click(),
        "buy" => UiSounds.Buy(),
        "coin" => UiSounds.Coin(),
        "upgrade" => UiSounds.Upgrade(),
        "error" => UiSounds.Error(),
        "sword0" => CombatSounds.Sword(0),
        "sword1" => CombatSounds.Sword(1),
        "sword2" => CombatSounds.Sword(2),
        "sword3" => CombatSounds.Sword(3),
        "arrow" => CombatSounds.Arrow(),
        "hit" => CombatSounds.Hit(),
        "wall" => CombatSounds.Wall(),
        "win" => Jingles.Win(),
        "defeat" => Jingles.Defeat(),
        _ => throw new ArgumentException($"The sound library has no sound named '{name}'.", nameof(name)),
    };
}

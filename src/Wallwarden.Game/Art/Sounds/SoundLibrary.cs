using Wallwarden.Engine.Audio;

namespace Wallwarden.Game.Art.Sounds;

/// <summary>
/// The game's sounds by name, synthesised on first use and kept, so later scenes and
/// duplicate managers share the same clips. Every build is the same to the bit.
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

    /// <summary>The named clip, built on first request.</summary>
    /// <exception cref="ArgumentException">The library has no sound of that name.</exception>
    public static AudioClip Get(string name)
    {
        lock (s_lock)
        {
            if (!s_cache.TryGetValue(name, out var clip))
            {
                clip = Build(name);
                s_cache[name] = clip;
            }
            return clip;
        }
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

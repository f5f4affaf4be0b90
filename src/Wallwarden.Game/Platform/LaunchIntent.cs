using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Platform;

/// <summary>
/// What the game was opened with from outside (a challenge notification names its room).
/// The executable fills <see cref="Extras"/>; empty when the game was started plainly.
/// </summary>
public static class LaunchIntent
{
    private static readonly WorldLocal<IReadOnlyDictionary<string, string>> s_extras = new(static () => new Dictionary<string, string>());

    public static IReadOnlyDictionary<string, string> Extras
    {
        get => s_extras.Value;
        set => s_extras.Value = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The named value the game was opened with, or null.</summary>
    public static string? GetStringExtra(string name) => Extras.TryGetValue(name, out var v) ? v : null;
}

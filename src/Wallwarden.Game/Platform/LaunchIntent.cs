namespace Wallwarden.Game.Platform;

/// <summary>
/// What the game was opened with from outside (a challenge notification names its room).
/// The executable fills <see cref="Extras"/>; empty when the game was started plainly.
/// </summary>
public static class LaunchIntent
{
    public static IReadOnlyDictionary<string, string> Extras { get; set; } = new Dictionary<string, string>();

    /// <summary>The named value the game was opened with, or null.</summary>
    public static string? GetStringExtra(string name) => Extras.TryGetValue(name, out var v) ? v : null;
}

namespace Wallwarden.Game.Scenes;

/// <summary>What a developer asked the home scene to show at start (command line).</summary>
/// <param name="Skirmish">A running fight of both sides (--skirmish).</param>
/// <param name="Panel">The menu screen to open (--panel): upgrades, shop, skills, settings or bank.</param>
public sealed record DeveloperView(bool Skirmish = false, string? Panel = null)
{
    /// <summary>The game as a player gets it.</summary>
    public static readonly DeveloperView None = new();
}

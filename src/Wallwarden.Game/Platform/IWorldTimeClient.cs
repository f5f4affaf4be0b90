namespace Wallwarden.Game.Platform;

/// <summary>Asks a world-time service for the current time of the game's zone.</summary>
public interface IWorldTimeClient
{
    /// <summary>The reply's JSON body. Faults on a network error or an HTTP error status.</summary>
    Task<string> GetTimeJsonAsync(CancellationToken cancellation = default);
}

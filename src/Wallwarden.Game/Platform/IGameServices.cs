namespace Wallwarden.Game.Platform;

/// <summary>
/// The desktop counterpart of the phone's game services: sign-in state, the cloud auto-save
/// switch, the leaderboard and the cloud saved game. Results are fire-and-forget; a failure
/// never reaches the game.
/// </summary>
public interface IGameServices
{
    bool IsSignedIn { get; }

    /// <summary>Cloud saving and loading are switched on.</summary>
    bool AutoSave { get; }

    /// <summary>Reports the score (the wave level) to the game's leaderboard.</summary>
    void PostScore(int score);

    /// <summary>Writes the encoded record text to the cloud saved game of that name.</summary>
    void CloudWrite(string name, string text);

    /// <summary>Starts a sign-in; <paramref name="done"/> hears true on success, on the main thread. Services without accounts refuse at once.</summary>
    void Authenticate(Action<bool> done) => done(false);

    /// <summary>Opens the services' own leaderboard screen; does nothing where there is none.</summary>
    void ShowLeaderboard(string leaderboardId) { }
}

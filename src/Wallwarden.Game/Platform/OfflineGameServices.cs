namespace Wallwarden.Game.Platform;

/// <summary>No game services: the player is signed out, so no score is posted and nothing goes to the cloud.</summary>
public sealed class OfflineGameServices : IGameServices
{
    public bool IsSignedIn => false;

    public bool AutoSave => false;

    public void PostScore(int score) { }

    public void CloudWrite(string name, string text) { }

    // There is no account to sign in to: the answer is an honest no, straight away.
    public void Authenticate(Action<bool> done) => done(false);

    public void ShowLeaderboard(string leaderboardId) { }
}

using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Tests.State;

/// <summary>Signed-in services that write what they are asked into a shared list of calls.</summary>
internal sealed class RecordingGameServices(List<string> calls, bool signedIn = true, bool autoSave = true) : IGameServices
{
    public bool IsSignedIn => signedIn;

    public bool AutoSave => autoSave;

    public List<string> Writes { get; } = [];

    public void PostScore(int score) => calls.Add($"score {score}");

    public void CloudWrite(string name, string text)
    {
        Writes.Add(text);
        calls.Add($"cloud write {name}");
    }
}

using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Scenes;
using Wallwarden.Game.Platform;

namespace Wallwarden.Game.Shell;

/// <summary>
/// Lives across scene loads from its first creation (later copies destroy themselves): logs
/// when the game is suspended and resumed, and opens the online battle for a challenge the
/// game was launched from.
/// </summary>
public sealed class SceneController : Component
{
    /// <summary>Build index of the online battle scene.</summary>
    private const int OnlineScene = 3;

    private static readonly WorldLocal<SceneController?> s_instance = new();

    public static SceneController? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    // A launch names its room once: the first controller of a run follows it, later scene loads do not.
    private static readonly WorldLocal<bool> s_launchFollowed = new();

    protected override void Awake()
    {
        if (Instance)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override System.Collections.IEnumerator? Start()
    {
        if (Instance != this || s_launchFollowed.Value || LaunchIntent.GetStringExtra("room_id") is null) return null;
        s_launchFollowed.Value = true;
        return LoadSceneFromPush();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The platform calls this when the game is suspended or resumed.</summary>
    public void OnApplicationPause(bool paused) => Log.Info(paused ? "Application Paused" : "Application Resumed");

    /// <summary>Reads the room the game was launched for and loads the online battle to join it.</summary>
    public IEnumerator LoadSceneFromPush()
    {
        var room = LaunchIntent.GetStringExtra("room_id") ?? "";
        // Only a code in the code's own format is followed; anything else is logged and dropped.
        if (Contracts.Relay.JoinCode.Normalise(room) is not { } code)
        {
            Log.Warn("Loading Scene: \"" + room + "\" is not a join code; it is not followed.");
            yield break;
        }
        Online.Relay.joinCode = code;
        Log.Info("Loading Scene: " + code);
        // The desktop has no activity indicator; the swap follows in a frame.
        yield return null;
        SceneManager.LoadScene(OnlineScene);
    }
}

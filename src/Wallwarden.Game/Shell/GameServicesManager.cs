using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.Platform;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Shell;

/// <summary>
/// Signs the player in to the game services and keeps the sign-in state and the cloud
/// auto-save switch. It tries once when the scene starts and again whenever the interface
/// asks; without services (offline) every attempt fails quietly and the game plays on.
/// </summary>
public sealed class GameServicesManager : Component
{
    /// <summary>Preference that remembers the cloud auto-save switch: 1 on (the default), 0 off.</summary>
    public const string AutoSaveKey = "AutoSave";

    /// <summary>The game's leaderboard at the services: the wave level is its score.</summary>
    public const string LeaderboardId = "wallwarden-wave-level";

    private static readonly WorldLocal<GameServicesManager?> s_instance = new();

    /// <summary>The latest started manager.</summary>
    public static GameServicesManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private static readonly WorldLocal<bool> s_isSignin = new();
    private static readonly WorldLocal<bool> s_isAutoSave = new(static () => true);

    /// <summary>Signed in this run; a sign-in is never taken back while the game runs.</summary>
    public static bool isSignin { get => s_isSignin.Value; internal set => s_isSignin.Value = value; }

    /// <summary>Cloud saving and loading are on; read from <see cref="AutoSaveKey"/> when a manager starts.</summary>
    public static bool isAutoSave { get => s_isAutoSave.Value; private set => s_isAutoSave.Value = value; }

    /// <summary>Raised after every sign-in attempt, failed or not.</summary>
    public event EventHandler? ChangedSignIn;

    protected override IEnumerator? Start()
    {
        // Instance and switch are set in the same step, so whoever waits for Instance reads the stored switch.
        Instance = this;
        isAutoSave = Prefs.GetInt(AutoSaveKey, 1) == 1;
        Init();
        return null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Starts a sign-in; <see cref="ProcessAuthentication"/> hears the answer.</summary>
    public void Init() => GameServices.Current.Authenticate(ProcessAuthentication);

    public void ProcessAuthentication(bool status)
    {
        if (IsDestroyed) return;
        if (status)
        {
            isSignin = true;
            Log.Info("Signed in to the game services.");
            if (SaveSerial.Instance is { } store)
            {
                store.CloudOpenLoad(false);
                GameServices.Current.PostScore(store.GetWaveLevel());
            }
        }
        else
        {
            Log.Info("Game services sign-in failed; playing signed out, progress stays on this computer.");
        }
        ChangedSignIn?.Invoke(this, EventArgs.Empty);
    }

    public static bool GetSignIn() => isSignin;

    public static bool GetisAutoSave() => isAutoSave;

    /// <summary>Turns cloud auto-save on or off and remembers it.</summary>
    public static void SetisAutoSave(bool b)
    {
        Prefs.SetInt(AutoSaveKey, b ? 1 : 0);
        isAutoSave = b;
    }
}

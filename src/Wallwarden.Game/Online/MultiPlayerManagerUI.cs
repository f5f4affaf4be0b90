using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;

namespace Wallwarden.Game.Online;

/// <summary>
/// The challenge panel, alive across scene loads: a challenge that arrives shows it with ACCEPT,
/// which hands the code to the relay and opens the online battle. During a running battle
/// ACCEPT first asks "LEAVE THE BATTLE?".
/// </summary>
public sealed class MultiPlayerManagerUI : Component
{
    /// <summary>Build index of the online battle scene.</summary>
    public const int OnlineScene = 3;

    public Button? acceptBtn;
    public GameObject? panel;
    public string joinCode = "";

    /// <summary>"LEAVE THE BATTLE?" with its two answers.</summary>
    public GameObject? leavePrompt;
    public Button? leaveConfirm;
    public Button? leaveCancel;

    /// <summary>A close control on the panel (scene data).</summary>
    public Button? closeBtn;

    private static readonly WorldLocal<MultiPlayerManagerUI?> s_instance = new();

    public static MultiPlayerManagerUI? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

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
        if (Instance != this) return null;
        if (acceptBtn is not null) acceptBtn.OnClick += AcceptPressed;
        if (leaveConfirm is not null) leaveConfirm.OnClick += Accept;
        if (leaveCancel is not null) leaveCancel.OnClick += () => leavePrompt?.SetActive(false);
        if (closeBtn is not null) closeBtn.OnClick += () => panel?.SetActive(false);
        panel?.SetActive(false);
        leavePrompt?.SetActive(false);
        return null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A challenge came with this code: show the panel (a later one replaces the code).</summary>
    public void EnableUI(string code)
    {
        joinCode = code;
        panel?.SetActive(true);
    }

    // A battle that is running is not left on one tap.
    private void AcceptPressed()
    {
        if (GameManager.instance is { isStart: true } && leavePrompt is not null)
        {
            leavePrompt.SetActive(true);
            return;
        }
        Accept();
    }

    /// <summary>Hands the code to the relay and opens the online battle at once, replacing this scene.</summary>
    public void Accept()
    {
        panel?.SetActive(false);
        leavePrompt?.SetActive(false);
        if (Contracts.Relay.JoinCode.Normalise(joinCode) is not { } code)
        {
            Log.Warn("Online: the challenge carried no join code; it is not followed.");
            return;
        }
        Relay.joinCode = code;
        Engine.Timing.Time.TimeScale = 1f;
        SceneManager.LoadScene(OnlineScene);
    }
}

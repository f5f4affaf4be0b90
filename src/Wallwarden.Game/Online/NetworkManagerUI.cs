using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Online;

/// <summary>
/// Switches the online battle's set-up screens among choosing (match buttons and friends
/// panel), connecting (the indicator) and connected (the wait screen). The match set-up
/// operations call it; it has no logic of its own.
/// </summary>
public sealed class NetworkManagerUI : Component
{
    public GameObject? _buttons;
    public GameObject? connectingScreen;
    public GameObject? WaitScreen;
    public GameObject? connecting;
    public GameObject? friends;

    private static readonly WorldLocal<NetworkManagerUI?> s_instance = new();

    public static NetworkManagerUI? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void init()
    {
        _buttons?.SetActive(false);
        friends?.SetActive(false);
        connecting?.SetActive(true);
    }

    public void Connected()
    {
        _buttons?.SetActive(false);
        friends?.SetActive(false);
        connecting?.SetActive(false);
        connectingScreen?.SetActive(false);
        WaitScreen?.SetActive(true);
    }

    public void ConnectionFailed()
    {
        _buttons?.SetActive(true);
        friends?.SetActive(true);
        connecting?.SetActive(false);
    }
}

using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.Shell;

namespace Wallwarden.Game.State;

/// <summary>The message shown when a price cannot be paid: "NOT ENOUGH COINS" or "NOT ENOUGH GEMS".</summary>
public sealed class NotEnough : Component
{
#pragma warning disable CS8981 // the game's own lower-case name for the currency kind
    public enum type
#pragma warning restore CS8981
    {
        coin = 0,
        gem = 1,
    }

    private static readonly WorldLocal<NotEnough?> s_instance = new();

    public static NotEnough? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public type type1;
    public Text? text;
    public GameObject? panel;
    public Button? button;

    /// <summary>Opens the shop at its coin tab; the scene set-up gives it where there is a shop.</summary>
    public Action? OpenCoinShop;

    protected override void Awake() => Instance = this;

    protected override IEnumerator? Start()
    {
        Instance = this;
        if (button is not null) button.OnClick += Activate;
        return null;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= Activate;
        if (Instance == this) Instance = null;
    }

    public void SetPanel(type t)
    {
        type1 = t;
        panel?.SetActive(true);
        CameraMovement.EnableDisableMove(true);
        if (text is not null) text.Value = "NOT ENOUGH " + (t == type.coin ? "COINS" : "GEMS");
        AudioManager.instance?.play("error");
    }

    public void Activate()
    {
        if (type1 == type.coin && OpenCoinShop is { } open) open();
        else CameraMovement.EnableDisableMove(false);
        panel?.SetActive(false);
    }
}

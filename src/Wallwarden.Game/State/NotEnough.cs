using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Shell.Audio;

namespace Wallwarden.Game.State;

/// <summary>
/// The message shown when a price cannot be paid: "NOT ENOUGH COINS" or "NOT ENOUGH GEMS".
/// Over the map the scene hands it the map's panel lock on its panel, so the map holds still
/// while the message shows and lets go when it hides (unless another panel still holds it).
/// </summary>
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
        if (text is not null) text.Value = "NOT ENOUGH " + (t == type.coin ? "COINS" : "GEMS");
        AudioManager.instance?.play("error");
    }

    public void Activate()
    {
        // The shop opened for missing coins keeps the map locked; hiding the panel lets its lock go otherwise.
        if (type1 == type.coin && OpenCoinShop is { } open) open();
        panel?.SetActive(false);
    }
}

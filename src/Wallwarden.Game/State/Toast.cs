using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.State;

/// <summary>
/// A short line over the screen that answers an action with no screen of its own (a reward
/// paid, an ad closed early, an army still empty) and goes by itself. It takes no tap.
/// </summary>
public sealed class Toast : Component
{
    /// <summary>Seconds of real time a line stays.</summary>
    public const float Seconds = 2.5f;

    private static readonly WorldLocal<Toast?> s_instance = new();

    public static Toast? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    public GameObject? panel;
    public Text? text;

    private float _until;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows <paramref name="message"/> for <see cref="Seconds"/>, replacing a line still up.</summary>
    public void Show(string message, Color? colour = null)
    {
        if (text is not null)
        {
            text.Value = message;
            if (colour is { } c) text.Color = c;
        }
        panel?.SetActive(true);
        _until = Time.UnscaledTime + Seconds;
    }

    /// <summary>The line showing now, or null.</summary>
    public string? Showing => panel is { ActiveSelf: true } && text is not null ? text.Value : null;

    protected override void Update()
    {
        if (panel is { ActiveSelf: true } && Time.UnscaledTime >= _until) panel.SetActive(false);
    }
}

using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Shell;

/// <summary>
/// The loading overlay of a scene: shows a bar and a percentage while the next scene loads.
/// It belongs to its scene and goes with it when the new one arrives.
/// </summary>
public sealed class LoadingScreen : Component
{
    /// <summary>The engine's load progress stops here until the scene can activate.</summary>
    private const float LoadedProgress = 0.9f;

    private static readonly WorldLocal<LoadingScreen?> s_instance = new();

    public static LoadingScreen? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The overlay, hidden until a load starts.</summary>
    public GameObject? loadingScreen;

    public Slider? slider;

    /// <summary>The percentage, "33%".</summary>
    public Text? text;

    private Routine? _loading;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Loads scene <paramref name="i"/> behind the overlay. A second call while one load runs is ignored.</summary>
    public void levelLoad(int i)
    {
        // A double tap must not start a second load over the first.
        if (_loading is { IsDone: false }) return;
        _loading = StartCoroutine(LoadAsynchronously(i));
    }

    /// <summary>Loads scene <paramref name="i"/> without the overlay, at normal speed.</summary>
    public void loadnormal(int i)
    {
        Time.TimeScale = 1f;
        SceneManager.LoadSceneAsync(i);
    }

    /// <summary>The share of the load done, 0 to 1, from the engine's progress.</summary>
    public static float Fraction(float progress) => Math.Clamp(progress / LoadedProgress, 0f, 1f);

    /// <summary>The percentage label of a share: rounded to the nearest whole percent, halves to even.</summary>
    public static string Label(float fraction)
        => string.Format(CultureInfo.InvariantCulture, "{0}%", (int)Math.Round(fraction * 100f, MidpointRounding.ToEven));

    private IEnumerator LoadAsynchronously(int i)
    {
        loadingScreen?.SetActive(true);
        if (slider is not null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = 1f;
            slider.SetValueWithoutNotify(0f);
        }
        var op = SceneManager.LoadSceneAsync(i);
        if (!World.Current.IsLoadingScene)
        {
            // The engine refused the index and logged it; nothing will arrive.
            loadingScreen?.SetActive(false);
            yield break;
        }
        // The swap waits until a frame has been drawn with the bar full, so the player sees 100% before the new scene.
        op.AllowSceneActivation = false;
        var shownFull = false;
        while (!op.IsDone)
        {
            var p = Fraction(op.Progress);
            if (text is not null) text.Value = Label(p);
            Log.Info(p.ToString(CultureInfo.InvariantCulture));
            if (slider is not null) slider.Value = p;
            if (shownFull) op.AllowSceneActivation = true;
            shownFull = p >= 1f;
            yield return null;
        }
        loadingScreen?.SetActive(false);
    }
}

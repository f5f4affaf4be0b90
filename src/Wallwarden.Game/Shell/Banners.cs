using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.UI;

namespace Wallwarden.Game.Shell;

/// <summary>
/// The panels the interface animator moves (battle start, countdown, victory, defeat, the
/// 10-gem reward) and the state machine that moves them. Each clip's sampler places its
/// panel from the rest position it was built at and hides every other panel.
/// </summary>
public sealed class Banners
{
    public const string Idle = "Idle";
    public const string Start = "Start";
    public const string Battle = "Battle";
    public const string Countdown = "Countdown";
    public const string Victory = "Victory";
    public const string Victory10 = "Victory10";
    public const string Defeat = "Defeat";

    /// <summary>Bool the interface feeds from the battle's menu flag: the end banners leave with the result screen.</summary>
    public const string Menu = "menu";

    /// <summary>Clip event at the end of the countdown: the online battle starts.</summary>
    public const string CountdownDone = "countdownDone";

    // ---- Scene values (seconds and canvas pixels) ----

    /// <summary>The battle-start banner crosses the screen in this time.</summary>
    public const float StartSeconds = 1.6f;

    /// <summary>One second per number of the 3-2-1 countdown.</summary>
    public const float CountdownSeconds = 3f;

    /// <summary>How long the end banners take to drop in from above.</summary>
    public const float DropSeconds = 0.5f;

    /// <summary>The 10-gem reward slides in once the victory banner has landed.</summary>
    public const float TenGemSeconds = 0.45f;

    /// <summary>How far above its rest the end banner starts, and how far right the 10-gem reward starts.</summary>
    private const float DropHeight = 100f;
    private const float TenGemSlide = 220f;

    private readonly UIElement[] _all;
    private readonly RectF _startRest, _countRest, _victoryRest, _defeatRest, _tenGemRest;

    public Banners(UIElement start, UIElement countdown, Text countdownText, UIElement victory, UIElement defeat, UIElement tenGem)
    {
        StartBanner = start;
        CountdownPanel = countdown;
        CountdownText = countdownText;
        VictoryBanner = victory;
        DefeatBanner = defeat;
        TenGemBanner = tenGem;
        _all = [start, countdown, victory, defeat, tenGem];
        (_startRest, _countRest, _victoryRest, _defeatRest, _tenGemRest) = (start.Rect, countdown.Rect, victory.Rect, defeat.Rect, tenGem.Rect);
    }

    public UIElement StartBanner { get; }

    public UIElement CountdownPanel { get; }

    public Text CountdownText { get; }

    public UIElement VictoryBanner { get; }

    public UIElement DefeatBanner { get; }

    public UIElement TenGemBanner { get; }

    /// <summary>The interface's state machine over the five parameters (and <see cref="Menu"/>).</summary>
    public AnimatorController BuildController()
    {
        var c = new AnimatorController("interface");
        c.AddState(Idle, new AnimationClip(Idle, 1f, loop: true) { Sampler = (_, _) => Only(null) });
        c.AddState(Start, new AnimationClip(Start, StartSeconds) { Sampler = (_, t) => SampleStart(t) });
        c.AddState(Battle, new AnimationClip(Battle, 1f, loop: true) { Sampler = (_, _) => Only(null) });
        c.AddState(Countdown, new AnimationClip(Countdown, CountdownSeconds) { Sampler = (_, t) => SampleCountdown(t) }.AddEvent(CountdownSeconds, CountdownDone));
        c.AddState(Victory, new AnimationClip(Victory, DropSeconds) { Sampler = (_, t) => SampleEnd(VictoryBanner, _victoryRest, t) });
        c.AddState(Victory10, new AnimationClip(Victory10, DropSeconds + TenGemSeconds) { Sampler = (_, t) => SampleVictory10(t) });
        c.AddState(Defeat, new AnimationClip(Defeat, DropSeconds) { Sampler = (_, t) => SampleEnd(DefeatBanner, _defeatRest, t) });

        c.AddTransition(Idle, Start).WhenBool("gamestart", true);
        c.AddTransition(Start, Battle);
        c.AddTransition(Battle, Idle).WhenBool("gamestart", false);
        c.AddTransition(Countdown, Idle);
        c.AddAnyStateTransition(Countdown).WhenTrigger("gamestart321").AllowTransitionToSelf();
        // A fresh end always restarts its banner, so no trigger is left standing for later.
        c.AddAnyStateTransition(Victory10).WhenTrigger("End").WhenBool("Win", true).WhenBool("10gem", true).AllowTransitionToSelf();
        c.AddAnyStateTransition(Victory).WhenTrigger("End").WhenBool("Win", true).AllowTransitionToSelf();
        c.AddAnyStateTransition(Defeat).WhenTrigger("End").WhenBool("Win", false).AllowTransitionToSelf();
        foreach (var end in (ReadOnlySpan<string>)[Victory, Victory10, Defeat])
        {
            c.AddTransition(end, Idle).WhenBool(Menu, true);
            c.AddTransition(end, Start).WhenBool("gamestart", true);
        }
        return c;
    }

    // Slides in from the left, holds in the middle, leaves to the right.
    private void SampleStart(float t)
    {
        Only(StartBanner);
        var dx = t < 0.2f ? -(1f - EaseOut(t / 0.2f)) * Canvas.Width
            : t > 0.75f ? EaseIn((t - 0.75f) / 0.25f) * Canvas.Width
            : 0f;
        StartBanner.Rect = _startRest.Offset(dx, 0);
    }

    // Each number drops into place and fades in the last part of its second.
    private void SampleCountdown(float t)
    {
        Only(CountdownPanel);
        var n = Math.Min(2, (int)(t * 3f));
        var s = t * 3f - n;
        CountdownText.Value = n switch { 0 => "3", 1 => "2", _ => "1" };
        CountdownPanel.Rect = _countRest.Offset(0, -(1f - EaseOut(Math.Min(1f, s / 0.3f))) * 24f);
        CountdownText.Color = CountdownText.Color.WithAlpha(s < 0.7f ? 1f : 1f - (s - 0.7f) / 0.3f);
    }

    private void SampleEnd(UIElement banner, RectF rest, float t)
    {
        Only(banner);
        banner.Rect = Dropped(rest, t);
    }

    private void SampleVictory10(float t)
    {
        Only(VictoryBanner, TenGemBanner);
        const float split = DropSeconds / (DropSeconds + TenGemSeconds);
        VictoryBanner.Rect = Dropped(_victoryRest, Math.Min(1f, t / split));
        var slide = t <= split ? 0f : EaseOutBack((t - split) / (1f - split));
        TenGemBanner.Rect = _tenGemRest.Offset((1f - slide) * TenGemSlide, 0);
    }

    private static RectF Dropped(RectF rest, float t) => rest.Offset(0, -(1f - EaseOutBack(t)) * DropHeight);

    private void Only(UIElement? shown, UIElement? also = null)
    {
        foreach (var e in _all) e.GameObject.SetActive(e == shown || e == also);
    }

    private static float EaseOut(float x) => 1f - (1f - x) * (1f - x) * (1f - x);

    private static float EaseIn(float x) => x * x * x;

    // Overshoots a little and settles: the banner lands with a bump.
    private static float EaseOutBack(float x)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        var u = x - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}

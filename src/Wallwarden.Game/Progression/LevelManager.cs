using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Progression;

/// <summary>
/// The player level and its bar: kill experience fills the bar, a full bar raises the level
/// and grants skill points. The store holds the truth; the fields are working copies.
/// </summary>
public sealed class LevelManager : Component
{
    public Slider? slider;
    public Text? levelTxt;

    /// <summary>Experience inside the current level.</summary>
    public float Exp;

    /// <summary>Experience that completes the current level.</summary>
    public float curExp;

    public int level;

    private static readonly WorldLocal<LevelManager?> s_instance = new();

    /// <summary>The latest level manager created.</summary>
    public static LevelManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private bool _started;

    protected override void Awake() => Instance = this;

    protected override IEnumerator? Start() => Init();

    private IEnumerator Init()
    {
        yield return Partner(static () => SaveSerial.Instance, s => s.ChangedCoinGem += init, s => s.ChangedCoinGem -= init).Wait();
        _started = true;
        init();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Experience that completes level <paramref name="level"/>: 10, 50, 110, 190, 290, …</summary>
    public static int ExpToFinish(int level) => (level + level * level) * 10 - 10;

    /// <summary>Skill points for completing a level: 2 up to level 4, then 2 more every five levels.</summary>
    public static int SkillPoints(int completedLevel) => 2 * (completedLevel / 5 + 1);

    public void init(object? sender, EventArgs args) => init();

    public void init()
    {
        if (SaveSerial.Instance is not { } store) return;
        Exp = store.GetExp();
        level = store.GetLevel();
        curExp = ExpToFinish(level);
        if (slider is not null)
        {
            slider.MinValue = 0;
            slider.MaxValue = curExp;
            slider.Value = Exp;
        }
        if (levelTxt is not null) levelTxt.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", level);
    }

    /// <summary>
    /// Adds experience; a full bar completes at most one level per call, carrying the surplus,
    /// so a large amount finishes the next level only on a later call.
    /// </summary>
    public void AddExp(float amount)
    {
        if (SaveSerial.Instance is not { } store) return;
        // A kill before the deferred start must not meet an empty bar and count as a level.
        if (!_started) init();
        Exp += amount;
        if (curExp <= Exp)
        {
            Exp -= curExp;
            store.AddLevel();
            var points = SkillPoints(level);
            if (SkillManager.Instance is { } skills) skills.AddXp(points);
            else store.AddXp(points);
        }
        store.SetExp(Exp);
        init();
    }
}

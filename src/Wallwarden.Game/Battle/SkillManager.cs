using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The skill screen: the selected skill's detail pane, the skill points and the upgrade that
/// spends one point for one level. The bonuses are read from the store where they apply.
/// </summary>
public sealed class SkillManager : Component
{
    /// <summary>Every skill stops at this level (10 %).</summary>
    public const int MaxLevel = 25;

    public Text? xpAmountTxt;
    public Text? detailsTxt;
    public Text? curvalTxt;
    public Text? nexvalTxt;
    public Button? upgradeBtn;

    /// <summary>The selected skill; the scene sets the first one.</summary>
    public SkillBtn? skillBtn;

    private static readonly WorldLocal<SkillManager?> s_instance = new();

    public static SkillManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }


    protected override void Awake() => Instance = this;

    protected override IEnumerator? Start()
    {
        skillBtn?.Active(true);
        if (upgradeBtn is not null) upgradeBtn.OnClick += Upgrade;
        return Init();
    }

    private IEnumerator Init()
    {
        yield return Partner(static () => SaveSerial.Instance, s => s.ChangedCoinGem += init, s => s.ChangedCoinGem -= init).Wait();
        init();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetSkill(SkillBtn skill)
    {
        skillBtn?.Active(false);
        skillBtn = skill;
        skill.Active(true);
        SetGUI();
    }

    /// <summary>Buys one level of the selected skill for one skill point; without a point nothing changes.</summary>
    public void Upgrade()
    {
        if (skillBtn is not null && SaveSerial.Instance is { } store)
        {
            var type = skillBtn.GetSkillType();
            if (store.GetSkillLevel(type) < MaxLevel && RemoveXp(1))
            {
                store.AddSkillLevel(type);
                AudioManager.instance?.play("upgrade");
            }
        }
        SetGUI();
    }

    public void SetGUI()
    {
        if (skillBtn is null || SaveSerial.Instance is not { } store) return;
        var level = store.GetSkillLevel(skillBtn.GetSkillType());
        var sign = GetSign();
        if (detailsTxt is not null) detailsTxt.Value = skillBtn.GetDetails();
        if (curvalTxt is not null) curvalTxt.Value = Value(sign, level);
        var max = level >= MaxLevel;
        if (nexvalTxt is not null) nexvalTxt.Value = max ? "MAX" : Value(sign, level + 1);
        // Greyed out with no point to spend as well, so the player sees why a tap does nothing.
        if (upgradeBtn is not null) upgradeBtn.Interactable = !max;
        skillBtn.init();
    }

    /// <summary>The bonus of a skill level as shown: 0.4 % a level, e.g. "+1.2%" or "-2%".</summary>
    public static string Value(string sign, int level)
        => string.Format(CultureInfo.InvariantCulture, "{0}{1}%", sign, level * 4 / 10f);

    /// <summary>The cooldown skill shortens; every other skill adds.</summary>
    public string GetSign() => skillBtn?.GetSkillType() == Skilltype.UnitCoolDown ? "-" : "+";

    public void init(object? sender, EventArgs args) => init();

    public void init()
    {
        if (xpAmountTxt is null || SaveSerial.Instance is not { } store) return;
        xpAmountTxt.Value = store.GetXp().ToString(CultureInfo.InvariantCulture);
        SetGUI();
    }

    public int GetXp() => SaveSerial.Instance?.GetXp() ?? 0;

    /// <summary>Adds skill points; the store saves them at once.</summary>
    public void AddXp(int c)
    {
        SaveSerial.Instance?.AddXp(c);
        init();
    }

    public bool RemoveXp(int c)
    {
        var store = SaveSerial.Instance;
        if (store is null || store.GetXp() < c) return false;
        store.AddXp(-c);
        init();
        return true;
    }
}

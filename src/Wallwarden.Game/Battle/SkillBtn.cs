using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>One skill on the skill screen: shows its level and selects itself on a click.</summary>
public sealed class SkillBtn : Component
{
    public Skilltype btnType;

    /// <summary>The skill's level as a plain number.</summary>
    public Text? levelTxt;

    public Button? button;

    /// <summary>The description the detail pane shows while this skill is selected.</summary>
    public string details = "";

    /// <summary>The highlight shown while this skill is selected.</summary>
    public GameObject? glow;

    public int level;

    private bool _started;

    protected override IEnumerator? Start()
    {
        if (button is not null) button.OnClick += BtnClick;
        return Init();
    }

    private IEnumerator Init()
    {
        if (!SaveSerial.Instance) yield return new WaitUntil(static () => SaveSerial.Instance);
        _started = true;
        init();
    }

    // A record loaded from the cloud while the screen was closed shows when it opens again.
    protected override void OnEnable()
    {
        if (_started) init();
    }

    public void BtnClick() => SkillManager.Instance?.SetSkill(this);

    public void init()
    {
        if (levelTxt is null || SaveSerial.Instance is not { } store) return;
        levelTxt.Value = store.GetSkillLevel(btnType).ToString(CultureInfo.InvariantCulture);
    }

    public void Active(bool isActive) => glow?.SetActive(isActive);

    public string GetDetails() => details;

    public Skilltype GetSkillType() => btnType;
}

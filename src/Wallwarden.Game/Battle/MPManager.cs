using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The battle's mana pool: it refills by game time while a battle runs, up to the storage,
/// and buys mana levels (faster refill, more storage) with its own mana. Between battles it
/// stands at 0 and level 1.
/// </summary>
public sealed class MPManager : Component
{
    public Slider? MPBar;
    public Text? MPtext;
    public Text? levelText;
    public Text? MPCostText;
    public Button? MPBtn;
    public float Initspeed;
    public int InitmaxMP;
    public int maxLevel;
    public int InitMPcost;
    public float currentMP;
    public bool isStart;
    public int level = 1;
    public float speed;
    public int MPcost;
    public int MPcostInc = 40;
    public float speedInc = 2;
    public int maxMPInc = 50;
    public int maxMP;
    private static readonly WorldLocal<MPManager?> s_instance = new();

    public static MPManager? instance { get => s_instance.Value; private set => s_instance.Value = value; }

    // The steps in use: the configured ones scaled by the skills at each reset.
    private float _speedStep;
    private int _maxMPStep;

    private SaveSerial? _store;
    private bool _clickAttached;

    // What the labels show, so they are formatted only when it changes.
    private int _shownMP = -1;
    private int _shownMax = -1;
    private int _shownLevel = -1;
    private int _shownCost = -1;

    protected override void Awake() => instance = this;

    protected override IEnumerator? Start() => DeferredStart();

    private IEnumerator DeferredStart()
    {
        // Coming back after being hidden, the pool picks up the events it let go of.
        yield return WaitFor(
            Partner(static () => SaveSerial.Instance, s =>
            {
                _store = s;
                s.ChangedSkillLevel += init;
            }, s => s.ChangedSkillLevel -= init),
            Partner(static () => GameManager.instance, g =>
            {
                g.BattleStart += GameStart;
                g.BattleEnd += ResetValue;
            }, g =>
            {
                g.BattleStart -= GameStart;
                g.BattleEnd -= ResetValue;
            }));
        StartMine();
        if (MPBtn is not null && !_clickAttached)
        {
            MPBtn.OnClick += UpdateLevel;
            _clickAttached = true;
        }
        checkAvailable();
        UpdateGUI();
    }

    protected override void OnDestroy()
    {
        if (MPBtn is not null && _clickAttached) MPBtn.OnClick -= UpdateLevel;
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (!isStart) return;
        currentMP = Math.Clamp(currentMP + speed * Time.DeltaTime, 0f, maxMP);
        checkAvailable();
        UpdateGUI();
    }

    /// <summary>Spends <paramref name="amount"/> when the pool holds it; otherwise changes nothing.</summary>
    public bool GetMpAndRemove(int amount)
    {
        if (currentMP < amount) return false;
        currentMP -= amount;
        return true;
    }

    public float GetMPAmount() => currentMP;

    /// <summary>Buys the next mana level with mana (the level button's click).</summary>
    public void UpdateLevel()
    {
        if (level >= maxLevel || currentMP < MPcost) return;
        currentMP -= MPcost;
        level++;
        MPcost += MPcostInc;
        speed += _speedStep;
        maxMP += _maxMPStep;
        // The host keeps a ledger of the guest's mana, so it hears of each level bought.
        if (GameManager.instance is { isMul: true } && !GameManager.IsOnlineHost) GameManager.instance.GetNetworkPlayer()?.ManaLevelServerRpc();
        checkAvailable();
        UpdateGUI();
    }

    /// <summary>Empties the pool and goes back to level 1 with the skills' current levels.</summary>
    public void StartMine()
    {
        var s = _store?.GetSkillLevel(Skilltype.MPSpeed) ?? 0;
        var t = _store?.GetSkillLevel(Skilltype.MPStorage) ?? 0;
        currentMP = 0;
        level = 1;
        MPcost = InitMPcost;
        speed = ManaRules.WithSpeedSkill(Initspeed, s);
        _speedStep = ManaRules.WithSpeedSkill(speedInc, s);
        maxMP = ManaRules.WithStorageSkill(InitmaxMP, t);
        _maxMPStep = ManaRules.WithStorageSkill(maxMPInc, t);
    }

    public void UpdateGUI()
    {
        if (MPBar is not null)
        {
            MPBar.MinValue = 0;
            MPBar.MaxValue = maxMP;
            MPBar.SetValueWithoutNotify(currentMP);
        }
        var shown = (int)currentMP;
        if (MPtext is not null && (shown != _shownMP || maxMP != _shownMax))
        {
            MPtext.Value = string.Format("MP {0}/{1}", shown, maxMP);
            _shownMP = shown;
            _shownMax = maxMP;
        }
        if (level != _shownLevel || MPcost != _shownCost)
        {
            var top = level >= maxLevel;
            if (levelText is not null) levelText.Value = top ? "MAX" : string.Format("LEVEL {0}", level);
            if (MPCostText is not null) MPCostText.Value = top ? "" : string.Format("{0} MP", MPcost);
            _shownLevel = level;
            _shownCost = MPcost;
        }
    }

    /// <summary>The level button can be pressed whenever the next price is in the pool (at the top level a press does nothing).</summary>
    public void checkAvailable()
    {
        if (MPBtn is not null) MPBtn.Interactable = currentMP >= MPcost;
    }

    public void GameStart(object? sender, EventArgs e)
    {
        StartMine();
        isStart = true;
    }

    public void ResetValue(object? sender, bool won) => Stop();

    public void init(object? sender, EventArgs e) => Stop();

    private void Stop()
    {
        isStart = false;
        StartMine();
        checkAvailable();
        UpdateGUI();
    }
}

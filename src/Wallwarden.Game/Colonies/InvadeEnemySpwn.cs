using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The colony's garrison: a burst of defenders a second after the invasion begins, then the
/// rest one by one while the reinforcement bar runs down.
/// </summary>
public sealed class InvadeEnemySpwn : Component
{
    /// <summary>Ticks of the reinforcement bar between two reinforcements.</summary>
    private const int TicksPerReinforcement = 100;

    public Slider? slider;
    public int numOfEnemys;
    public float waittime = 0.5f;
    public int level;
    public float curtime;

    private int _burst;
    private Routine? _spawning;

    // One instruction serves every wait of its kind, so the bar's ticks allocate nothing.
    private static readonly WaitForSeconds s_muster = new(1f);
    private WaitForSeconds? _burstWait;
    private WaitForSeconds? _tick;

    protected override IEnumerator? Start()
    {
        init();
        return WatchBattle();
    }

    // Once the battle is decided no more defenders march out behind the result; shown again, the garrison hears the end again.
    private IEnumerator WatchBattle() => Partner(static () => GameManager.instance, g => g.BattleEnd += StopSpawn, g => g.BattleEnd -= StopSpawn).Wait();

    public void init()
    {
        waittime = 0.5f;
        level = InvadeManager.level;
        numOfEnemys = SetNumofEnymy(level);
        _burst = InvasionRules.BurstSize(level);
        curtime = 0.5f * (numOfEnemys - _burst);
        if (slider is not null)
        {
            slider.MinValue = 0f;
            slider.MaxValue = curtime;
            slider.Value = curtime;
        }
        _burstWait = new WaitForSeconds(waittime / 1000f);
        _tick = new WaitForSeconds(waittime / 100f);
        if (_spawning is not null) StopCoroutine(_spawning);
        _spawning = StartCoroutine(StartSpawn());
    }

    public int SetNumofEnymy(int l) => InvasionRules.GarrisonSize(l);

    public IEnumerator StartSpawn()
    {
        yield return s_muster;
        var k = 0;
        while (k < _burst)
        {
            yield return _burstWait;
            Spawn(++k);
        }
        var ticks = 0;
        while (curtime >= 0f)
        {
            ticks++;
            curtime -= waittime / 100f;
            if (slider is not null) slider.Value = Math.Max(0f, curtime);
            yield return _tick;
            if (ticks % TicksPerReinforcement == 0) Spawn(++k);
        }
        _spawning = null;
    }

    public CharacterType GetCharacterType(int spawnCount) => InvasionRules.TroopType(level, spawnCount, _burst);

    private void StopSpawn(object? sender, bool won)
    {
        if (_spawning is not null) StopCoroutine(_spawning);
        _spawning = null;
    }

    private void Spawn(int k) => SpawnManager.instance?.Spawn(GetCharacterType(k), true, InvasionRules.GarrisonLevel(level));
}

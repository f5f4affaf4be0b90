using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;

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

    protected override IEnumerator? Start()
    {
        init();
        return null;
    }

    public void init()
    {
        waittime = 0.5f;
        level = InvadeManager.level;
        numOfEnemys = SetNumofEnymy(level);
        _burst = InvasionRules.BurstSize(level);
        curtime = 0.5f * (numOfEnemys - _burst);
        if (slider is not null)
        {
            slider.MaxValue = curtime;
            slider.Value = curtime;
        }
        StartCoroutine(StartSpawn());
    }

    public int SetNumofEnymy(int l) => InvasionRules.GarrisonSize(l);

    public IEnumerator StartSpawn()
    {
        yield return new WaitForSeconds(1f);
        var k = 0;
        while (k < _burst)
        {
            yield return new WaitForSeconds(waittime / 1000f);
            Spawn(++k);
        }
        var ticks = 0;
        while (curtime >= 0f)
        {
            ticks++;
            curtime -= waittime / 100f;
            if (slider is not null) slider.Value = Math.Max(0f, curtime);
            yield return new WaitForSeconds(waittime / 100f);
            if (ticks % TicksPerReinforcement == 0) Spawn(++k);
        }
    }

    public CharacterType GetCharacterType(int spawnCount) => InvasionRules.TroopType(level, spawnCount, _burst);

    private void Spawn(int k) => SpawnManager.instance?.Spawn(GetCharacterType(k), true, InvasionRules.GarrisonLevel(level));
}

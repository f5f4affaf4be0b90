using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The enemy wave of a wave battle: built from the saved wave level, spawned on the enemy
/// side once the battle starts, with the wave timer bar running down as it arrives.
/// </summary>
public sealed class EnemySpawn : Component
{
    /// <summary>Each gap is run down in this many steps, so the bar moves smoothly.</summary>
    public const int Steps = 100;

    /// <summary>The wave timer bar: time left until the last enemy arrives.</summary>
    public Slider? slider;

    /// <summary>Enemies in this wave; the battlefield wins the battle when as many have died.</summary>
    public int numOfEnemys = 5;

    /// <summary>The gap being run down now.</summary>
    public float waittime;

    /// <summary>Time left on the wave timer.</summary>
    public float curtime;

    private static readonly WorldLocal<EnemySpawn?> s_instance = new();

    public static EnemySpawn? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private Routine? _spawning;

    /// <summary>The wave level this wave was built for.</summary>
    public int wavelevel;

    private GameManager? _game;

    protected override void Awake() => Instance = this;

    protected override IEnumerator? Start() => Init();

    private IEnumerator Init()
    {
        yield return WaitFor(Partner(static () => SaveSerial.Instance), Partner(static () => GameManager.instance, Subscribe, Unsubscribe));
        init();
    }

    private void Subscribe(GameManager game)
    {
        _game = game;
        game.BattleStart += GameStart;
        game.BattleEnd += ResetValue;
    }

    private void Unsubscribe(GameManager game)
    {
        game.BattleStart -= GameStart;
        game.BattleEnd -= ResetValue;
        _game = null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Builds the wave for the saved wave level and fills the timer bar.</summary>
    public void init()
    {
        StopCoroutine(_spawning);
        _spawning = null;
        wavelevel = SaveSerial.Instance!.GetWaveLevel();
        numOfEnemys = WaveRules.EnemyCount(wavelevel);
        curtime = GetMaxTime();
        WarmLooks();
        if (slider is null) return;
        slider.MinValue = 0;
        slider.MaxValue = curtime;
        slider.Value = curtime;
    }

    /// <summary>Has the sheets this wave and the player's troops will wear baked ahead on worker threads, so no battle frame pays for a bake.</summary>
    private void WarmLooks()
    {
        for (var n = 0; n < numOfEnemys; n++)
        {
            var type = WaveRules.TroopType(wavelevel, n);
            PixelCharacter.Warm(type, WaveRules.Level(wavelevel, type), Art.Units.Side.Enemy);
        }
        var store = SaveSerial.Instance!;
        foreach (var t in Enum.GetValues<CharacterType>()) PixelCharacter.Warm(t, store.GetCharacterLevel(t), Art.Units.Side.Player);
    }

    public void GameStart(object? sender, EventArgs args)
    {
        StopCoroutine(_spawning);
        _spawning = StartCoroutine(StartSpawn());
    }

    /// <summary>Either outcome: stop the wave and build the next one (the same one after a loss).</summary>
    public void ResetValue(object? sender, bool won) => init();

    /// <summary>Spawns the wave: enemy 1 at once, each next one when its gap has run down.</summary>
    public IEnumerator StartSpawn()
    {
        var n = 1;
        SpawnEnemy(n);
        // Steps are timed against the wave's own clock, so a step shorter than a frame
        // does not stretch the gap: late steps run together in one frame.
        var due = Time.TimeAsDouble;
        // Counted down in double: in float the rounding over a big wave's ten thousand steps
        // comes close to a whole step and could end the wave before its last enemy.
        double left = curtime;
        while (true)
        {
            var gap = GetWitTime(n);
            for (var step = 0; step < Steps; step++)
            {
                if (curtime < 0) yield break;
                waittime = gap;
                left -= gap / (double)Steps;
                curtime = (float)left;
                if (slider is not null) slider.Value = curtime;
                due += gap / (double)Steps;
                var wait = due - Time.TimeAsDouble;
                if (wait > 1e-6) yield return new WaitForSeconds((float)wait);
            }
            n++;
            SpawnEnemy(n);
        }
    }

    private void SpawnEnemy(int n)
    {
        var type = GetCharacterType(n);
        SpawnManager.instance?.Spawn(type, true, GetLevel(type));
    }

    public float GetWitTime(int spawnCount) => WaveRules.Gap(wavelevel, spawnCount);

    public CharacterType GetCharacterType(int spawnCount) => WaveRules.TroopType(wavelevel, spawnCount);

    public int GetLevel(CharacterType t) => WaveRules.Level(wavelevel, t);

    public float GetMaxTime() => WaveRules.MaxTime(wavelevel);
}

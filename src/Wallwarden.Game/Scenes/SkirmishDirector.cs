using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// Developer view of the fighting: keeps a mixed fight of both sides going on the home field,
/// every troop type at several levels and the heroes, so art, animation, targeting and
/// projectiles can be watched and screenshotted. It never ends the battle.
/// </summary>
public sealed class SkirmishDirector : Component
{
    // ---- Values ----

    /// <summary>Living units each side is topped up to.</summary>
    public int PerSide = 14;

    /// <summary>Seconds between reinforcements.</summary>
    public float Gap = 0.6f;

    private GameManager? _gm;
    private int _next;

    public static void Install(GameManager gm, WallManager wall)
    {
        // The wall outlasts any skirmish, and no wave runs, so the fight never stops.
        wall.initHealthAmount = 1_000_000;
        var d = new GameObject("Skirmish").AddComponent<SkirmishDirector>();
        d._gm = gm;
    }

    protected override IEnumerator? Start() => Run();

    private IEnumerator Run()
    {
        yield return null;
        if (EnemySpawn.Instance is { } waves)
        {
            waves.Enabled = false;
            waves.numOfEnemys = int.MaxValue;
        }
        _gm?.BattleBtnClick();
        var spawn = SpawnManager.instance!;
        foreach (var h in Enum.GetValues<HeroTypes>()) spawn.Spawn(h, 1 + (int)h * 3, false);
        while (true)
        {
            var type = (CharacterType)(_next % 5);
            var level = 1 + _next * 7 % 12;
            if (spawn.characters.Count < PerSide) spawn.Spawn(type, false, level);
            if (spawn.enemies.Count < PerSide) spawn.Spawn((CharacterType)((_next + 2) % 5), true, 1 + _next * 5 % 12);
            _next++;
            yield return new WaitForSeconds(Gap);
        }
    }
}

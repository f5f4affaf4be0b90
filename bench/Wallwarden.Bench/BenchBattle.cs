using Wallwarden.Game.State;
using Wallwarden.Game;
using System.Numerics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;

namespace Wallwarden.Bench;

/// <summary>
/// The home field in a battle that never ends, with a crowd of units that fight but never die,
/// so the count holds however long a benchmark warms up.
/// </summary>
public static class BenchBattle
{
    /// <summary>Starts the battle on the host's home scene and adds <paramref name="units"/> immortal fighters, half a side.</summary>
    public static void Open(GameHost host, int units)
    {
        GameScenes.Install(host);
        host.Start(SceneIndex.Home);
        host.Steps(2);
        GameManager.instance!.BattleBtnClick();
        // The wave's own few enemies still come and die, but their deaths never win the battle, and the wall never falls.
        EnemySpawn.Instance!.numOfEnemys = int.MaxValue;
        SpawnManager.instance!.GetWall()!.ChangeMaxHealth(1e9f);
        var spawn = SpawnManager.instance!;
        for (var i = 0; i < units; i++)
        {
            var enemy = i % 2 == 1;
            var u = spawn.Spawn((CharacterType)(i / 2 % 5), enemy, 1 + i / 2 % 10)
                ?? throw new BenchFailed($"The battlefield refused unit {i + 1} of {units}.");
            u.GetHealth().ChangeMaxHealth(1e9f);
            u.Transform.Position = new Vector2((enemy ? 2f : -6f) + i % 7, -10f + i % 6);
        }
    }

    /// <summary>Units alive on both sides.</summary>
    public static int Living => SpawnManager.instance!.characters.Count + SpawnManager.instance.enemies.Count;
}

using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Battle;

/// <summary>The real home battlefield, headless, with helpers to spawn and place units.</summary>
internal sealed class BattleHost : IDisposable
{
    /// <param name="alsoBuild">More scene wiring, run inside the home scene's build after its own.</param>
    /// <param name="tutorial">Offer the first-battle guide as to a new player (off: the player has finished it).</param>
    /// <param name="setUp">Runs in the new world before anything is built (clocks, services, stored preferences).</param>
    /// <param name="dataDir">A data folder for the preferences and the log; in memory when null.</param>
    public BattleHost(Action? alsoBuild = null, bool tutorial = false, Action? setUp = null, string? dataDir = null)
    {
        Test = new TestHost(setUp: setUp, dataDir: dataDir);
        GameScenes.Install(Host);
        Host.RegisterScene(SceneIndex.Home, "Home", () =>
        {
            // Read when the scene wakes, so setting it during the build is as if a previous run had.
            if (!tutorial) Engine.Storage.Prefs.SetInt(Tutorial.PrefsKey, Tutorial.Finished);
            HomeScene.Build();
            alsoBuild?.Invoke();
        });
        Host.Start(SceneIndex.Home);
        Host.Steps(2);
    }

    private readonly HashSet<CustomizeCraracter> _seen = [];

    public TestHost Test { get; }

    public GameHost Host => Test.Host;

    public SpawnManager Spawn => SpawnManager.instance!;

    public GameManager Game => GameManager.instance!;

    public SaveSerial Store => SaveSerial.Instance!;

    public EnemySpawn Waves => EnemySpawn.Instance!;

    public WaveManager WaveDisplay => WaveManager.instance!;

    public CustomizeCraracter Unit(CharacterType type, bool enemy, int level = 1, Vector2? at = null)
    {
        var u = Spawn.Spawn(type, enemy, level)!;
        if (at is { } p) u.Transform.Position = p;
        return u;
    }

    public CustomizeCraracter Hero(HeroTypes type, int level = 1) => Spawn.Spawn(type, level, false)!;

    public void Step(int frames = 1) => Host.Steps(frames);

    /// <summary>The wave's newest enemy not handed out before, stepping until it comes (null when the time runs out).</summary>
    public CustomizeCraracter? NextWaveEnemy(float maxSeconds = 20)
    {
        for (var f = 0; f <= maxSeconds * 60; f++)
        {
            if (Spawn.enemies.Count > 0 && _seen.Add(Spawn.enemies[^1])) return Spawn.enemies[^1];
            Step();
        }
        return null;
    }

    public void Dispose() => Test.Dispose();
}

/*
 * Opens the invasion scene directly, so a test can fight for a colony without playing through the
 * map. The constructor hands over the army, starts the scene and then records each battle result
 * in Ends; the properties look up the live scene objects at every use.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>The real invasion scene, headless, opened for a colony with an army handed over as the map would.</summary>
internal sealed class InvasionHost : IDisposable
{
    public InvasionHost(int colony, params (CharacterType Type, int Count)[] army)
    {
        _test = new TestHost();
        var troops = new Dictionary<CharacterType, int>();
        var total = 0;
        foreach (var (type, count) in army)
        {
            // List each type once: a repeat replaces the count here but still adds to the total.
            troops[type] = count;
            total += count;
        }
        // Must come before the scene starts, as the army is handed over through a static call.
        InvadeManager.SetTroop(troops, total, colony);
        GameScenes.Install(Host);
        Host.Start(SceneIndex.Invasion);
        Host.Steps(2);
        // Subscribes last because the game manager is there only once the scene runs.
        Game.BattleEnd += (_, won) => Ends.Add(won);
    }

    private readonly TestHost _test;

    public GameHost Host => _test.Host;

    public List<bool> Ends { get; } = [];

    public GameManager Game => GameManager.instance!;

    public SpawnManager Spawn => SpawnManager.instance!;

    public SaveSerial Store => SaveSerial.Instance!;

    public InvasionScreen Screen => World.Current.FindObjectOfType<InvasionScreen>()!;

    public InvadeEnemySpwn Garrison => World.Current.FindObjectOfType<InvadeEnemySpwn>()!;

    public Health ColonyWall => Spawn.wall!;

    public Text Counter => InvadeManager.Instance!.countTxt!;

    public InvadeSpwnBtn Deploy(CharacterType t)
        => World.Current.FindObjectsOfType<InvadeSpwnBtn>(includeInactive: true).Find(b => b.characterType == t)!;

    public void Step(int frames = 1) => Host.Steps(frames);

    /// <summary>Taps a deploy button through the real hit test.</summary>
    public void Tap(CharacterType t)
    {
        // A click is a press and then a release, hence two frames.
        Ui.Click(Deploy(t).button!);
        Step(2);
    }

    public void Dispose() => _test.Dispose();
}

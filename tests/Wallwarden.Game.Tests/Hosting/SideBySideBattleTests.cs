using System.Globalization;
using System.Text;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;
using Wallwarden.Game.Tests.State;

namespace Wallwarden.Game.Tests.Hosting;

/// <summary>
/// Two games in one process, each with its own data folder, seed and settings (its own save
/// key), stepped alternately frame by frame through a whole wave battle: each ends exactly as
/// it does when it runs alone, and neither touches the other's files.
/// </summary>
public sealed class SideBySideBattleTests : IDisposable
{
    private const string KeyA = "aaaaaaaaaaaaaaaabbbbbbbbbbbbbbbb";
    private const string KeyB = "0123456789abcdefghijklmnopqrstuv";

    private readonly List<Player> _players = [];

    public void Dispose()
    {
        foreach (var p in _players) p.Dispose();
    }

    [Fact]
    public void Two_worlds_stepped_alternately_each_end_their_battle_as_when_run_alone()
    {
        var alone = (Sender: Run(sender: true), Idle: Run(sender: false));

        var sender = New(sender: true);
        var idle = New(sender: false);
        while (!sender.Done || !idle.Done)
        {
            sender.Frame();
            idle.Frame();
        }
        var together = (Sender: sender.Finish(), Idle: idle.Finish());

        Assert.Contains("won True", together.Sender.Battle, StringComparison.Ordinal);
        Assert.Contains("won False", together.Idle.Battle, StringComparison.Ordinal);
        Assert.Equal(alone.Sender.Battle, together.Sender.Battle);
        Assert.Equal(alone.Idle.Battle, together.Idle.Battle);
        Assert.Equal(alone.Sender.Record, together.Sender.Record);
        Assert.Equal(alone.Idle.Record, together.Idle.Record);
        Assert.Equal(alone.Sender.Log, together.Sender.Log);
        Assert.Equal(alone.Idle.Log, together.Idle.Log);
        // Written only by its own world: the same bytes as alone, each save under its own world's key.
        Assert.Equal(alone.Sender.PrefsFile, together.Sender.PrefsFile);
        Assert.Equal(alone.Idle.PrefsFile, together.Idle.PrefsFile);
        Assert.Equal(alone.Sender.Writes, together.Sender.Writes);
        Assert.Equal(alone.Idle.Writes, together.Idle.Writes);
        using (idle.Enter()) Assert.Throws<InvalidDataException>(() => Helper.Deserialize<SaveData>(together.Sender.SaveText));
        using (sender.Enter()) Assert.Throws<InvalidDataException>(() => Helper.Deserialize<SaveData>(together.Idle.SaveText));
    }

    private Outcome Run(bool sender)
    {
        var p = New(sender);
        while (!p.Done) p.Frame();
        return p.Finish();
    }

    private Player New(bool sender)
    {
        var p = sender ? new Player(seed: 11, KeyA, pressTroops: true) : new Player(seed: 23, KeyB, pressTroops: false);
        _players.Add(p);
        return p;
    }

    /// <summary>What a finished run left: the battle's end, the decoded save, the log, the preferences file and its writes.</summary>
    private sealed record Outcome(string Battle, string Record, string Log, string PrefsFile, int Writes, string SaveText);

    /// <summary>One game and the player at it: presses a troop button whenever one is ready, or nothing at all.</summary>
    private sealed class Player : IDisposable
    {
        private static readonly string[] s_troops = ["Sword Button", "Archer Button", "Spear Button", "Witch Button", "Gaint Button"];

        private readonly TestHost _test;
        private readonly bool _pressTroops;
        private readonly List<bool> _ends = [];
        private readonly Button[] _buttons;
        private int _busy;

        public Player(int seed, string saveKey, bool pressTroops)
        {
            _pressTroops = pressTroops;
            var dir = Directory.CreateTempSubdirectory("wallwarden-side-").FullName;
            File.WriteAllText(Path.Combine(dir, GameSettings.FileName), $"{{ \"saveKey\": \"{saveKey}\" }}");
            File.WriteAllText(Path.Combine(dir, "prefs.json"), $"{{ \"{Tutorial.PrefsKey}\": {Tutorial.Finished} }}");
            _test = new TestHost(seed, dataDir: dir, setUp: () =>
            {
                GameSettings.Current = GameSettings.Load(dir, static _ => null);
                Clock.Current = new FixedClock(StoreHost.Now, StoreHost.UtcNow);
            });
            Dir = dir;
            var host = _test.Host;
            GameScenes.Install(host);
            host.Start(SceneIndex.Home);
            host.Steps(2);
            using (host.Enter())
            {
                GameManager.instance!.BattleEnd += (_, won) => _ends.Add(won);
                _buttons = [.. s_troops.Select(static n => World.Current.Find(n)!.GetComponent<CharacterSpwnBtn>()!.button!)];
                Ui.Click(World.Current.Find("Battle Button")!.GetComponent<Button>()!);
            }
            _busy = 2;
        }

        private string Dir { get; }

        public HostScope Enter() => _test.Host.Enter();

        public bool Done => _ends.Count > 0 && _busy == 0;

        /// <summary>One frame: a click takes two (press, then release over the button), as in play.</summary>
        public void Frame()
        {
            if (Done) return;
            if (_busy == 0)
            {
                _busy = 1;
                using (_test.Host.Enter())
                {
                    var ready = _pressTroops && _ends.Count == 0 ? Array.Find(_buttons, static b => b.Interactable) : null;
                    if (ready is not null)
                    {
                        Ui.Click(ready);
                        _busy = 2;
                    }
                }
            }
            _test.Host.Step();
            _busy--;
        }

        /// <summary>Reads the battle's end, closes the game (every OnDestroy runs) and reads what it stored.</summary>
        public Outcome Finish()
        {
            string battle;
            using (_test.Host.Enter()) battle = BattleState(_ends[0]);
            _test.Host.Shutdown();
            var prefs = _test.World.Prefs;
            var saveText = prefs.GetString(SaveSerial.PrefsKey);
            string record;
            using (_test.Host.Enter()) record = Helper.Deserialize<SaveData>(saveText).ToXml();
            // The data folder's path is the one thing a second run cannot share; the host's memory figures vary by run.
            var log = string.Join("\n", _test.Messages
                .Where(static m => !m.StartsWith("Managed heap", StringComparison.Ordinal) && !m.StartsWith("Shut down.", StringComparison.Ordinal))
                .Select(m => m.Replace(Dir, "<data>", StringComparison.Ordinal)));
            return new Outcome(battle, record, log, File.ReadAllText(Path.Combine(Dir, "prefs.json")), prefs.WriteCount, saveText);
        }

        private static string BattleState(bool won)
        {
            var store = SaveSerial.Instance!;
            var spawn = SpawnManager.instance!;
            var b = new StringBuilder();
            b.Append(CultureInfo.InvariantCulture, $"won {won} frame {Engine.Timing.Time.FrameCount} wave {store.GetWaveLevel()} coins {store.GetCoin()} gems {store.GetGem()}");
            b.Append(CultureInfo.InvariantCulture, $" wall {spawn.wall!.GetHealthAmount():R} result {World.Current.FindObjectOfType<BattleScreen>()!.resultTitle!.Value}");
            foreach (var u in spawn.characters.Concat(spawn.enemies))
                b.Append(CultureInfo.InvariantCulture, $"\n{u.Name} {u.Transform.Position.X:R},{u.Transform.Position.Y:R} {u.GetHealth().GetHealthAmount():R}");
            b.Append(CultureInfo.InvariantCulture, $"\nmana {MPManager.instance!.currentMP:R} random {Engine.Core.Rng.Rules.Value:R}");
            return b.ToString();
        }

        public void Dispose()
        {
            _test.Dispose();
            if (Directory.Exists(Dir)) Directory.Delete(Dir, recursive: true);
        }
    }
}

using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Campaign;

/// <summary>How one battle went: its outcome (null: it did not end in time), the game seconds it took and the units seen off the field.</summary>
internal sealed record BattleOutcome(bool? Won, float Seconds, int MostUnits, string? OffField);

/// <summary>
/// A simple player on a fresh save, headless: it presses the real buttons through the real
/// hit test, sends troops whenever mana allows, raises the mana level, and between waves buys
/// the cheapest upgrade it can pay. Every frame it checks that no unit stands off its field.
/// </summary>
internal sealed class CampaignPlayer : IDisposable
{
    private static readonly string[] s_troopButtons = ["Gaint Button", "Witch Button", "Spear Button", "Archer Button", "Sword Button"];

    private readonly List<bool> _ends = [];
    private readonly Random _choices;

    /// <param name="setUp">Runs in the new world before its first scene (an army marching, say).</param>
    public CampaignPlayer(int seed, int scene = SceneIndex.Home, Action? setUp = null)
    {
        _choices = new Random(seed);
        Host = new GameHost(new HostOptions { StrictErrors = true, LogToFile = false, Seed = seed });
        setUp?.Invoke();
        GameScenes.Install(Host);
        Host.Start(scene);
        Host.Steps(2);
        Listen();
    }

    /// <summary>A player whose army, chosen on the map, is marching on <paramref name="colony"/>: the invasion scene opens with it.</summary>
    public static CampaignPlayer Invading(int colony, IEnumerable<(CharacterType Type, int Count)> army, int seed)
    {
        var troops = new Dictionary<CharacterType, int>();
        foreach (var (type, count) in army) troops[type] = troops.GetValueOrDefault(type) + count;
        return new CampaignPlayer(seed, SceneIndex.Invasion, () => InvadeManager.SetTroop(troops, troops.Values.Sum(), colony));
    }

    public GameHost Host { get; }

    public SaveSerial Store => SaveSerial.Instance!;

    /// <summary>Presses troops in a random order instead of the dearest first.</summary>
    public bool RandomTroops { get; set; }

    /// <summary>Runs after every frame of a battle (a look at the field while it goes).</summary>
    public Action? EveryFrame { get; set; }

    /// <summary>Leaves the mana level alone.</summary>
    public bool NoManaLevel { get; set; }

    private void Listen()
    {
        _ends.Clear();
        GameManager.instance!.BattleEnd += (_, won) => _ends.Add(won);
    }

    public static T? Find<T>(string name) where T : Component => World.Current.Find(name)?.GetComponent<T>();

    private static Button Button(string name) => Find<Button>(name) ?? throw new InvalidOperationException($"No button {name}.");

    /// <summary>Clicks through the real hit test and lets the click land.</summary>
    public void Click(UIElement element)
    {
        Ui.Click(element);
        Host.Steps(2);
    }

    public void Click(string button) => Click(Button(button));

    public void SkipGuide() => Click("Tutorial Skip");

    /// <summary>Plays the next wave from the home menu: it ends in a win or a loss, or the time runs out.</summary>
    public BattleOutcome PlayWave(float maxSeconds)
    {
        _ends.Clear();
        Click("Battle Button");
        if (!GameManager.instance!.GetIsStart()) throw new InvalidOperationException("The battle button did not start a battle.");
        var troops = s_troopButtons.Select(n => Find<CharacterSpwnBtn>(n)).Where(b => b is not null).Select(b => b!.button!).ToArray();
        var mana = Button("Mana Level");
        return Fight(maxSeconds, HomeScene.Field, () =>
        {
            if (!NoManaLevel && mana.Interactable && MPManager.instance!.level < 4) return mana;
            var ready = troops.Where(b => b.Interactable && b.GameObject.ActiveInHierarchy).ToList();
            if (ready.Count == 0) return null;
            return RandomTroops ? ready[_choices.Next(ready.Count)] : ready[0];
        });
    }

    /// <summary>Deploys the army handed to the invasion scene, type by type as the buttons come ready.</summary>
    public BattleOutcome PlayInvasion(float maxSeconds)
    {
        var buttons = World.Current.FindObjectsOfType<InvadeSpwnBtn>();
        return Fight(maxSeconds, InvasionScene.Field, () =>
        {
            var ready = buttons.Where(b => b.button!.Interactable).ToList();
            if (ready.Count == 0) return null;
            return ready[_choices.Next(ready.Count)].button;
        });
    }

    private BattleOutcome Fight(float maxSeconds, MoveBox field, Func<UIElement?> next)
    {
        var spawn = SpawnManager.instance!;
        var start = Time.GameTime;
        var most = 0;
        string? offField = null;
        while (_ends.Count == 0 && Time.GameTime - start < maxSeconds)
        {
            if (next() is { } press) Ui.Click(press);
            Host.Step();
            most = Math.Max(most, spawn.characters.Count + spawn.enemies.Count);
            offField ??= OffField(spawn, field);
            EveryFrame?.Invoke();
        }
        return new BattleOutcome(_ends.Count > 0 ? _ends[0] : null, Time.GameTime - start, most, offField);
    }

    private static string? OffField(SpawnManager spawn, MoveBox box)
    {
        foreach (var list in new[] { spawn.characters, spawn.enemies })
            foreach (var u in list)
            {
                var p = u.Transform.Position;
                if (p.X < box.LeftX || p.X > box.RightX || p.Y < box.LowerY || p.Y > box.UpperY)
                    return $"{u.GetPixelCharacter().GetCharacterType()} of the {(list == spawn.enemies ? "enemy" : "player")} at {p} (field {box})";
            }
        return null;
    }

    /// <summary>Leaves the result panel for the menu.</summary>
    public void Continue()
    {
        var screen = World.Current.FindObjectOfType<BattleScreen>()!;
        // The panel takes no press in its first moment; wait for it as a player reading it would.
        Host.RunSeconds(1f);
        Click(screen.continueButton!);
        if (screen.ShowingResult) throw new InvalidOperationException("The result panel stayed after continue.");
    }

    /// <summary>Opens the upgrades and buys the cheapest wall, archer or troop step the coins pay for; false when none.</summary>
    public bool BuyCheapestUpgrade()
    {
        Click("Upgrades Button");
        var screen = HomeScene.Screens!.Upgrades;
        var offers = new List<(int Price, Button Buy)>();
        foreach (var b in screen.Buildings.Take(2))
            offers.Add((Price(b.costTxt!), b.btn!));
        foreach (var t in screen.Troops)
            if (t.buyBtn!.GameObject.ActiveInHierarchy) offers.Add((Price(t.cost!), t.buyBtn));
        var coins = Store.GetCoin();
        var best = offers.Where(o => o.Price <= coins).OrderBy(o => o.Price).FirstOrDefault();
        if (best.Buy is not null) Click(best.Buy);
        Click(screen.CloseButton);
        return best.Buy is not null;
    }

    private static int Price(Text label) => int.Parse(label.Value.Replace(",", "", StringComparison.Ordinal), CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Time.TimeScale = 1;
        Host.Dispose();
    }
}

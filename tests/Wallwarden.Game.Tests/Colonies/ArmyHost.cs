using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>
/// The game's scenes with a small stand-in map at build index 1: the state store, the wallet,
/// the not-enough message, the loading screen and the real army panel. The invasion scene is
/// the real one. The guides are finished, as for a player past them.
/// </summary>
internal sealed class ArmyHost : IDisposable
{
    public ArmyHost()
    {
        _test = new TestHost();
        GameScenes.Install(Host);
        Engine.Storage.Prefs.SetInt(Tutorial.PrefsKey, Tutorial.Finished);
        Host.RegisterScene(GameScenes.Map, "Map", BuildMap);
        Host.Start(GameScenes.Map);
        Host.Steps(2);
    }

    private readonly TestHost _test;

    public GameHost Host => _test.Host;

    public SaveSerial Store => SaveSerial.Instance!;

    public TroopManager Army => TroopManager.Instance!;

    public NotEnough Message => NotEnough.Instance!;

    public void Step(int frames = 1) => Host.Steps(frames);

    public static Button Button(string name)
        => World.Current.FindObjectsOfType<Button>(includeInactive: true).Find(b => b.GameObject.Name == name)
           ?? throw new InvalidOperationException($"No button {name}.");

    /// <summary>Clicks a button of the panel through the real hit test.</summary>
    public void Click(string name)
    {
        Ui.Click(Button(name));
        Step(2);
    }

    /// <summary>Opens the panel for a colony as a tap on its colony point does.</summary>
    public void Open(int colony)
    {
        Army.ActivePanel(colony);
        Step(2);
    }

    public TroopCard? Card(CharacterType t) => Army.troopCardList.GetValueOrDefault(t);

    private static void BuildMap()
    {
        new GameObject("Map Camera").AddComponent<Camera>();
        new GameObject("Save").AddComponent<SaveSerial>();
        new GameObject("Audio Manager").AddComponent<AudioManager>().sounds = AudioManager.CreateDefaultSounds();
        var canvas = Ui.Canvas("Map UI");
        var wallet = canvas.GameObject.AddComponent<CoinManager>();
        wallet.coinTxt = Ui.Text(canvas, new RectF(8, 8, 80, 14), "");
        ArmyPanel.Build(canvas);
        var messages = Ui.Canvas("Messages", 100);
        var ne = messages.GameObject.AddComponent<NotEnough>();
        var panel = Ui.Panel(messages, new RectF(200, 130, 240, 96));
        ne.panel = panel.GameObject;
        ne.text = Ui.Text(panel, new RectF(0, 22, 240, 14), "");
        ne.button = Ui.Button(panel, new RectF(80, 58, 80, 22), "OK");
        panel.GameObject.SetActive(false);
        AdScreens.Build();
    }

    public void Dispose() => _test.Dispose();
}

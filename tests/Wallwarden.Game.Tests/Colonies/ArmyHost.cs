using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Ads;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>
/// The game's scenes with a small stand-in map at build index 1: the state store, the wallet,
/// the real messages (not-enough, the answer line), the loading screen and the real army panel. The invasion scene is
/// the real one. The guides are finished, as for a player past them.
/// </summary>
internal sealed class ArmyHost : IDisposable
{
    public ArmyHost()
    {
        _test = new TestHost();
        GameScenes.Install(Host);
        Engine.Storage.Prefs.SetInt(Tutorial.PrefsKey, Tutorial.Finished);
        Host.RegisterScene(SceneIndex.Map, "Map", BuildMap);
        Host.Start(SceneIndex.Map);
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
        WalletUi.BuildNotEnough();
        AdScreens.BuildAds();
        SceneFlow.Build();
    }

    public void Dispose() => _test.Dispose();
}

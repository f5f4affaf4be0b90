using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Scenes;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Tests.Colonies;

/// <summary>The real map scene, headless, with a player's hands: taps, drags and keys through the real input.</summary>
internal sealed class MapHost : IDisposable
{
    /// <param name="tutorial">Saved guide progress when the map first opens; null: none saved (a guide never started).</param>
    public MapHost(int? tutorial = Tutorial.Finished)
    {
        _test = new TestHost();
        GameScenes.Install(Host);
        var first = true;
        Host.RegisterScene(SceneIndex.Map, "Map", () =>
        {
            // Read when the scene wakes, so setting it during the first build is as if a previous run had.
            if (first && tutorial is { } t) Prefs.SetInt(Tutorial.PrefsKey, t);
            first = false;
            MapScene.Build();
        });
        Host.Start(SceneIndex.Map);
        Host.Steps(2);
    }

    private readonly TestHost _test;

    public GameHost Host => _test.Host;

    public SaveSerial Store => SaveSerial.Instance!;

    public CameraMovement Camera => CameraMovement.Instance!;

    public float CameraX => Camera.Transform.Position.X;

    public ColonyManager Colony => ColonyManager.Instance!;

    public TroopManager Army => TroopManager.Instance!;

    public static bool Shown(UIElement? e) => e is not null && e.GameObject.ActiveInHierarchy;

    public PointManager Point(int n) => World.Current.Find($"Colony {n}")!.GetComponent<PointManager>()!;

    public Button Button(string name) => World.Current.Find(name)!.GetComponent<Button>()!;

    public void Step(int frames = 1) => Host.Steps(frames);

    /// <summary>Sets a colony's saved level as a won invasion and upgrades would.</summary>
    public void SetLevel(int n, int level)
    {
        while (Store.GetPointLevel(n) < level) Store.AddPointLevel(n);
        Assert.Equal(level, Store.GetPointLevel(n));
    }

    public void SetCoins(int coins) => Store.AddCoin(coins - Store.GetCoin());

    /// <summary>Pans the map so colony <paramref name="n"/> is in the middle of the view (as far as the limits allow).</summary>
    public void Pan(int n)
    {
        Camera.MoveTo((n - 1) * MapScene.ColonySpacing);
        Step();
    }

    public void Click(UIElement e)
    {
        Ui.Click(e);
        Step(2);
    }

    public void Key(Key key)
    {
        Input.Feed.KeyTap(key);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to each of <paramref name="path"/> a frame apart, and lets go unless told to keep holding.</summary>
    public void Drag(Vector2 from, Vector2[] path, bool release = true)
    {
        Input.Feed.PointerPress(from);
        Step();
        foreach (var p in path)
        {
            Input.Feed.PointerMove(p);
            Step();
        }
        if (!release) return;
        Input.Feed.PointerRelease(path.Length > 0 ? path[^1] : from);
        Step();
    }

    /// <summary>Loads the map again, as on coming back from a battle or a restart.</summary>
    public void Reload() => Load(SceneIndex.Map);

    public void Load(int scene)
    {
        SceneManager.LoadScene(scene);
        Step(3);
        Assert.Equal(scene, SceneManager.ActiveScene.BuildIndex);
    }

    public bool LoadsScene(int scene) => Host.StepUntil(() => SceneManager.ActiveScene.BuildIndex == scene, 600);

    public void Dispose() => _test.Dispose();
}

using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Scenes;

/// <summary>Registers the game's four scenes under their build indices (<see cref="SceneIndex"/>).</summary>
public static class GameScenes
{
    /// <param name="view">What a developer asked to see in the home scene (command line); none by default.</param>
    public static void Install(GameHost host, DeveloperView? view = null)
    {
        StartupWork.Begin();
        var home = view ?? DeveloperView.None;
        host.RegisterScene(SceneIndex.Home, "Home", () => HomeScene.Build(home));
        host.RegisterScene(SceneIndex.Map, "Map", MapScene.Build);
        host.RegisterScene(SceneIndex.Invasion, "Invasion", InvasionScene.Build);
        host.RegisterScene(SceneIndex.Online, "Online", OnlineScene.Build);
    }

    /// <summary>A scene still to be built: its camera, a word that it is coming, and the way home.</summary>
    internal static void BuildEmpty(string name)
    {
        var cam = new GameObject(name + " Camera");
        cam.AddComponent<Camera>();
        var canvas = Ui.Canvas(name + " UI");
        var panel = Ui.Panel(canvas, new RectF(180, 120, 280, 110));
        Ui.Text(panel, new RectF(0, 18, 280, 14), name.ToUpperInvariant(), 2, Palette.Gold, TextAlign.TopCenter, TextEffect.Shadow);
        Ui.Text(panel, new RectF(0, 44, 280, 10), "THE SCOUTS ARE STILL DRAWING THIS LAND.", 1, Palette.Cream, TextAlign.TopCenter, TextEffect.Shadow);
        var back = Ui.Button(panel, new RectF(90, 70, 100, 24), "BACK HOME", static () => SceneManager.LoadScene(SceneIndex.Home), UiSkin.Current.ButtonAccent);
        back.GameObject.Name = "Back Home";
    }
}

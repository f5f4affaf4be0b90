using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;

namespace Wallwarden.Game.Scenes;

/// <summary>The game's four scenes by build index.</summary>
public static class GameScenes
{
    public const int Home = 0;
    public const int Map = 1;
    public const int Invasion = 2;
    public const int Online = 3;

    public static void Install(GameHost host)
    {
        StartupWork.Begin();
        host.RegisterScene(Home, "Home", HomeScene.Build);
        host.RegisterScene(Map, "Map", MapScene.Build);
        host.RegisterScene(Invasion, "Invasion", InvasionScene.Build);
        host.RegisterScene(Online, "Online", () => BuildEmpty("Online"));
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
        var back = Ui.Button(panel, new RectF(90, 70, 100, 24), "BACK HOME", static () => SceneManager.LoadScene(Home), UiSkin.Current.ButtonAccent);
        back.GameObject.Name = "Back Home";
    }
}

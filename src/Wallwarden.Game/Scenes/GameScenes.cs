using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Rendering;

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
        host.RegisterScene(Home, "Home", HomeScene.Build);
        host.RegisterScene(Map, "Map", () => BuildEmpty("Map"));
        host.RegisterScene(Invasion, "Invasion", () => BuildEmpty("Invasion"));
        host.RegisterScene(Online, "Online", () => BuildEmpty("Online"));
    }

    /// <summary>A scene with only its camera, for the parts of the game not built yet.</summary>
    internal static void BuildEmpty(string name)
    {
        var cam = new GameObject(name + " Camera");
        cam.AddComponent<Camera>();
    }
}

using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Scenes;

/// <summary>Scene 0: the home battlefield with the player's wall, the wallet and the menus.</summary>
public static class HomeScene
{
    public static void Build()
    {
        var cam = new GameObject("Main Camera");
        cam.AddComponent<Camera>();
    }
}

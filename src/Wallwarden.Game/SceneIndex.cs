namespace Wallwarden.Game;

/// <summary>The game's four scenes by build index: at the root, so any folder loads a scene without reaching for the builders.</summary>
public static class SceneIndex
{
    public const int Home = 0;
    public const int Map = 1;
    public const int Invasion = 2;
    public const int Online = 3;
}

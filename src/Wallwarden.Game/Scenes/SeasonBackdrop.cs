using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Game.Art;
using Wallwarden.Game.Shell;

namespace Wallwarden.Game.Scenes;

/// <summary>The battlefield behind the armies in both seasons; the scene's level picks one when it starts.</summary>
public static class SeasonBackdrop
{
    /// <summary>Levels in one season cycle: the first half summer, the second half winter.</summary>
    public const int CycleLevels = 10;

    /// <summary>Draw order of the backdrop, under everything on the field.</summary>
    public const int SortingLayer = -10;

    public static BackGroundChange Build(bool isInvade = false)
    {
        var change = new GameObject("Backdrop Season").AddComponent<BackGroundChange>();
        change.NumOfFrq = CycleLevels;
        change.isInvade = isInvade;
        change.normal = [Backdrop("Summer Backdrop", static () => Backdrops.Home)];
        change.winter = [Backdrop("Winter Backdrop", static () => Backdrops.Winter)];
        return change;
    }

    private static GameObject Backdrop(string name, Func<Sprite> sprite)
    {
        var sr = new GameObject(name).AddComponent<SpriteRenderer>();
        sr.SortingLayer = SortingLayer;
        sr.GameObject.AddComponent<DeferredSprite>().source = sprite;
        return sr.GameObject;
    }
}

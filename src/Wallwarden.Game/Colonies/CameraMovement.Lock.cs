using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Colonies;

// The panning lock other screens reach without holding the camera: a panel that opens over the map locks it.
public sealed partial class CameraMovement
{
    /// <summary>True while the live map camera is locked by an open panel (false where there is no map camera).</summary>
    public static bool IsLocked => Instance is { } c && c.isMenuOpen;

    /// <summary>True locks panning (a panel is open); false unlocks it.</summary>
    public static void EnableDisableMove(bool isDisable)
    {
        if (Instance is { } c) c.isMenuOpen = isDisable;
    }

    /// <summary>Shows or hides a panel and locks or unlocks panning with it.</summary>
    public static void EnableDisableMove(GameObject g, bool isDisable)
    {
        g.SetActive(isDisable);
        EnableDisableMove(isDisable);
    }
}

using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Colonies;

/// <summary>The map camera's panning lock: a panel that opens over the map locks it.</summary>
public static class CameraMovement
{
    public static bool IsLocked { get; private set; }

    /// <summary>True locks panning (a panel is open); false unlocks it.</summary>
    public static void EnableDisableMove(bool isDisable) => IsLocked = isDisable;

    /// <summary>Shows or hides a panel and locks or unlocks panning with it.</summary>
    public static void EnableDisableMove(GameObject g, bool isDisable)
    {
        g.SetActive(isDisable);
        EnableDisableMove(isDisable);
    }
}

using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Colonies;

// The panning lock other screens reach without holding the camera: a panel that opens over the map locks it.
public sealed partial class CameraMovement
{
    private static readonly WorldLocal<List<PanelLock>> s_open = new(static () => []);

    /// <summary>True while the live map camera is locked by an open panel (false where there is no map camera).</summary>
    public static bool IsLocked => Instance is { } c && c.isMenuOpen;

    /// <summary>True locks panning (a panel is open); false unlocks it unless another locking panel is still shown.</summary>
    public static void EnableDisableMove(bool isDisable)
    {
        // A panel closing over another (the army panel under the guide or the not-enough message) leaves the map locked.
        if (Instance is { } c) c.isMenuOpen = isDisable || AnyPanelOpen();
    }

    /// <summary>Shows or hides a panel and locks or unlocks panning with it.</summary>
    public static void EnableDisableMove(GameObject g, bool isDisable)
    {
        g.SetActive(isDisable);
        EnableDisableMove(isDisable);
    }

    internal static void Opened(PanelLock panel)
    {
        if (!s_open.Value.Contains(panel)) s_open.Value.Add(panel);
        EnableDisableMove(true);
    }

    internal static void Closed(PanelLock panel)
    {
        s_open.Value.Remove(panel);
        EnableDisableMove(false);
    }

    private static bool AnyPanelOpen()
    {
        // Panels of a scene already gone do not hold the lock.
        s_open.Value.RemoveAll(static p => !p || !p.GameObject.ActiveInHierarchy);
        return s_open.Value.Count > 0;
    }
}

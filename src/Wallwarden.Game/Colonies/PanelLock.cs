using Wallwarden.Engine.Core;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// Sits on a panel that opens over the map: the map cannot be panned while the panel is shown,
/// however the panel was opened or closed (its own buttons, Esc, the wallet's message).
/// </summary>
public sealed class PanelLock : Component
{
    protected override void OnEnable() => CameraMovement.Opened(this);

    protected override void OnDisable() => CameraMovement.Closed(this);
}

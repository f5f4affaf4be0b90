using Wallwarden.Engine.Core;
using Wallwarden.Engine.Platform;
using Wallwarden.Game.Shell.Audio;

namespace Wallwarden.Game.Shell;

/// <summary>Keeps the open settings showing the stored display mode and reduced-motion choice, whoever changed them.</summary>
public sealed class SettingsFollower : Component
{
    public SettingsScreen? screen;

    protected override void Update()
    {
        if (screen is null) return;
        if (Application.FullScreen != screen.ShownFullScreen) screen.ShowDisplay();
        var reduced = MotionSettings.ReducedMotion;
        if (screen.ReducedMotion.IsOn != reduced) screen.ReducedMotion.SetIsOnWithoutNotify(reduced);
    }
}

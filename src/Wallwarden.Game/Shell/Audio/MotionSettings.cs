using Wallwarden.Engine.Storage;
using Wallwarden.Game.Battle.Rig;

namespace Wallwarden.Game.Shell.Audio;

/// <summary>The player's reduced-motion choice: no screen shake and no flashing. Remembered per user.</summary>
public static class MotionSettings
{
    public const string PrefsKey = "reducedMotion";

    public static bool ReducedMotion
    {
        get => Prefs.GetInt(PrefsKey, 0) == 1;
        set
        {
            Prefs.SetInt(PrefsKey, value ? 1 : 0);
            Apply();
        }
    }

    /// <summary>Applies the stored choice (at scene start and after a change).</summary>
    public static void Apply() => BodyFlash.FlashesOn = !ReducedMotion;
}

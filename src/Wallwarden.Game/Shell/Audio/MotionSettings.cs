using Wallwarden.Engine.Core;
using Wallwarden.Engine.Storage;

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

    private static readonly WorldLocal<bool> s_flashesOn = new(static () => true);

    /// <summary>Reduced motion also means no flashing; the hit flash reads this, not the preference, on every hit.</summary>
    public static bool FlashesOn => s_flashesOn.Value;

    /// <summary>Applies the stored choice (at scene start and after a change).</summary>
    public static void Apply() => s_flashesOn.Value = !ReducedMotion;
}

using Wallwarden.Game.Art.Sounds;

namespace Wallwarden.Game.Shell.Audio;

public sealed partial class AudioManager
{
    // The game's sound list. Volumes stay at 1: the switches only flip exact 0 and 1, so the
    // balance between sounds is mixed into the clips (the theme sits well under the effects).
    private static readonly (string Name, float Volume, float Pitch, bool Loop)[] s_defaultSounds =
    [
        ("theme", 1f, 1f, true),    // the music, repeating for as long as the game runs
        ("click", 1f, 1f, false),   // every button tap
        ("buy", 1f, 1f, false),     // a purchase; its volume also shows the effects switch
        ("coin", 1f, 1f, false),    // coins for a kill
        ("upgrade", 1f, 1f, false), // a bought upgrade
        ("error", 1f, 1f, false),   // not enough coins or gems
        ("sword0", 1f, 1f, false),  // melee blows: "sword" picks one of the four
        ("sword1", 1f, 1f, false),
        ("sword2", 1f, 1f, false),
        ("sword3", 1f, 1f, false),
        ("arrow", 1f, 1f, false),   // a ranged shot
        ("hit", 1f, 1f, false),     // a blow or arrow landing
        ("wall", 1f, 1f, false),    // a wall destroyed
        ("win", 1f, 1f, false),     // battle won
        ("defeat", 1f, 1f, false),  // battle lost
    ];

    /// <summary>A fresh list of the game's sounds for a scene's manager (the clips are shared, built once).</summary>
    public static Sound[] CreateDefaultSounds()
    {
        var list = new Sound[s_defaultSounds.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var (name, volume, pitch, loop) = s_defaultSounds[i];
            list[i] = new Sound { name = name, clip = SoundLibrary.Get(name), volume = volume, pitch = pitch, loop = loop };
        }
        return list;
    }
}

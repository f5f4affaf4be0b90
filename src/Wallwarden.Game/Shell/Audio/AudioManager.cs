using System.Collections;
using Wallwarden.Engine.Audio;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Storage;

namespace Wallwarden.Game.Shell.Audio;

/// <summary>
/// Plays every sound of the game by name. One manager lives from the first scene that holds
/// one until the game ends; copies in later scenes destroy themselves, so the first list is
/// used throughout. Music ("theme") and effects (every other sound) have on/off switches kept
/// in the sounds' volumes and in the preferences "music" and "sound" (1 on, 0 off, missing on).
/// </summary>
public sealed partial class AudioManager : Component
{
    private const string Theme = "theme";
    // The effects switch reads its state off this one sound.
    private const string EffectsMarker = "buy";
    private const string MusicKey = "music";
    private const string SoundKey = "sound";
    private static readonly string[] s_swords = ["sword0", "sword1", "sword2", "sword3"];

    private bool _duplicate;

    private static readonly WorldLocal<AudioManager?> s_instance = new();

    public static AudioManager? instance { get => s_instance.Value; private set => s_instance.Value = value; }

    /// <summary>The sound list, set by the scene builder before the manager wakes.</summary>
    public Sound[] sounds = [];

    protected override void Awake()
    {
        if (instance)
        {
            // Its destroy lands at the frame end; until then it must not start anything.
            _duplicate = true;
            Destroy(GameObject);
            return;
        }
        instance = this;
        DontDestroyOnLoad(GameObject);
        // Interface clicks go through the effects switch like every other sound.
        Engine.UI.UiSkin.Current.ClickPlayer = clickSound;
        foreach (var s in sounds)
        {
            var source = GameObject.AddComponent<AudioSource>();
            source.Name = s.name; // the log then names the sound, not the manager
            source.Clip = s.clip;
            source.Volume = s.volume;
            source.Pitch = s.pitch;
            source.Loop = s.loop;
            s.source = source;
        }
    }

    protected override IEnumerator? Start()
    {
        if (_duplicate) return null;
        play(Theme);
        if (Prefs.GetInt(MusicKey, 1) == 0) MusicVoioumChange();
        if (Prefs.GetInt(SoundKey, 1) == 0) voloumChange();
        return null;
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        Engine.UI.UiSkin.Current.ClickPlayer = null;
    }

    /// <summary>Starts the named sound; "sword" picks one of sword0 to sword3. An unknown name plays nothing.</summary>
    public void play(string name)
    {
        // Which blade rings is cosmetic, so it draws from the cosmetic stream and never shifts the rules' dice.
        if (name == "sword") name = s_swords[Rng.Cosmetic.Range(0, s_swords.Length)];
        var s = Find(name);
        if (s?.source is { } source && source) source.Play();
    }

    public void stop(string name)
    {
        if (Find(name)?.source is { } source && source) source.Stop();
    }

    public void clickSound() => play("click");

    /// <summary>Flips the effects switch: every sound but the theme at volume 0 goes to 1, at 1 goes to 0.</summary>
    public void voloumChange()
    {
        foreach (var s in sounds)
        {
            if (s.name == Theme) continue;
            Flip(s, SoundKey);
        }
    }

    /// <summary>Flips the music switch on the theme's volume.</summary>
    public void MusicVoioumChange()
    {
        if (Find(Theme) is { } theme) Flip(theme, MusicKey);
    }

    public bool isSound() => Find(EffectsMarker) is not { } s || s.volume != 0f;

    public bool isMusic() => Find(Theme) is not { } s || s.volume != 0f;

    private static void Flip(Sound s, string key)
    {
        // Only exact 0 and 1 flip: a sound set to another volume keeps it whatever the switch says.
        if (s.volume == 0f)
        {
            Prefs.SetInt(key, 1);
            s.volume = 1f;
        }
        else if (s.volume == 1f)
        {
            Prefs.SetInt(key, 0);
            s.volume = 0f;
        }
        if (s.source is { } source && source) source.Volume = s.volume;
    }

    private Sound? Find(string name)
    {
        foreach (var s in sounds)
            if (s.name == name) return s;
        return null;
    }
}

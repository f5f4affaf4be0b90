/*
 * Checks the audio manager's stored switches, its playing by name and its survival across scene
 * changes. The constructor registers three scenes with different sound lists, and StartGame seeds
 * the stored switches, starts one of them and returns the shared instance. Results are read from
 * the sources the manager attaches to its sounds, through their play counts and volumes, and from
 * Prefs.
 */
using Wallwarden.Engine.Audio;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Scenes;
using Wallwarden.Engine.Storage;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.Shell;

namespace Wallwarden.Game.Tests.Shell;

public sealed class AudioManagerTests : IDisposable
{
    private static readonly string[] s_swords = ["sword0", "sword1", "sword2", "sword3"];
    private readonly TestHost _test = new(seed: 1);

    private GameHost Host => _test.Host;
    /// <summary>
    /// Holds the second scene's manager, which a test cannot reach through the shared instance
    /// because the first manager keeps that place.
    /// </summary>
    private AudioManager? _later;

    public AudioManagerTests()
    {
        Host.RegisterScene(0, "Home", () => NewManager(AudioManager.CreateDefaultSounds()));
        // Its theme starts off: were its start to run, the stored music switch would flip to on.
        Host.RegisterScene(1, "Map", () => _later = NewManager([Entry("theme", 0f)]));
        // Neither "theme" nor "buy", and volumes the switches must not touch.
        Host.RegisterScene(2, "Odd", () => NewManager([Entry("hit", 0.3f), Entry("arrow", 0f)]));
    }

    public void Dispose() => _test.Dispose();

    private static AudioManager NewManager(Sound[] sounds)
    {
        var manager = new GameObject("Audio Manager").AddComponent<AudioManager>();
        manager.sounds = sounds;
        return manager;
    }

    /// <summary>
    /// The clip is 2205 zero samples, so it is silent but still a valid clip to play.
    /// </summary>
    private static Sound Entry(string name, float volume) => new() { name = name, clip = new AudioClip(name, new short[2205]), volume = volume };

    /// <summary>
    /// Prefs must be written before the scene starts, because the stored switches are applied at
    /// start. A null argument leaves its key absent, which is how a new player's state is tested.
    /// </summary>
    private AudioManager StartGame(int scene = 0, int? music = null, int? sound = null)
    {
        if (music is { } m) Prefs.SetInt("music", m);
        if (sound is { } s) Prefs.SetInt("sound", s);
        Host.Start(scene);
        Host.Step();
        return AudioManager.instance!;
    }

    private static AudioSource Source(AudioManager manager, string name) => Array.Find(manager.sounds, s => s.name == name)!.source!;

    private static int TotalPlays(AudioManager manager) => manager.sounds.Sum(s => s.source!.PlayCount);

    /// <summary>
    /// An absent key counts as on, and each switch acts alone: music 0 mutes the theme and leaves
    /// the effects at full volume.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, null, false, true)]
    [InlineData(null, 0, true, false)]
    [InlineData(0, 0, false, false)]
    [InlineData(1, 1, true, true)]
    public void The_stored_switches_apply_at_start_with_the_theme_playing(int? music, int? sound, bool musicOn, bool soundOn)
    {
        var manager = StartGame(music: music, sound: sound);

        Assert.Equal(musicOn, manager.isMusic());
        Assert.Equal(soundOn, manager.isSound());
        var theme = Source(manager, "theme");
        // The theme is started even with music off, at volume 0, so turning music on needs only a
        // volume change.
        Assert.Equal(1, theme.PlayCount);
        Assert.True(theme.IsPlaying);
        Assert.True(theme.Loop);
        Assert.Equal(musicOn ? 1f : 0f, theme.Volume);
        foreach (var s in manager.sounds)
            if (s.name != "theme") Assert.Equal(soundOn ? 1f : 0f, s.source!.Volume);
    }

    [Fact]
    public void One_flip_turns_stored_off_music_back_on_and_stores_it()
    {
        var manager = StartGame(music: 0);

        manager.MusicVoioumChange();

        Assert.True(manager.isMusic());
        Assert.Equal(1f, Source(manager, "theme").Volume);
        // The fallback of -1 matches neither state, so a key that was never written cannot pass
        // for a stored 0 or 1.
        Assert.Equal(1, Prefs.GetInt("music", -1));
    }

    [Fact]
    public void Flipping_the_sound_switch_twice_restores_every_effect()
    {
        var manager = StartGame();

        manager.voloumChange();
        Assert.False(manager.isSound());
        Assert.Equal(0, Prefs.GetInt("sound", -1));
        manager.voloumChange();

        Assert.True(manager.isSound());
        Assert.Equal(1, Prefs.GetInt("sound", -1));
        // The volume is kept both in the sound entry and in its source, and a flip has to change
        // the two together.
        Assert.All(manager.sounds, s => Assert.Equal(1f, s.volume));
        Assert.All(manager.sounds, s => Assert.Equal(1f, s.source!.Volume));
    }

    [Fact]
    public void Switches_only_flip_exact_zero_and_one_and_read_on_without_their_sounds()
    {
        var manager = StartGame(scene: 2);

        // With no theme in the list there is nothing to flip, so music still reads as on and no
        // key is stored.
        manager.MusicVoioumChange();
        manager.voloumChange();

        Assert.True(manager.isMusic());
        Assert.True(manager.isSound());
        // A flip swaps exact 0 and 1: the arrow goes from 0 to 1, while 0.3 is neither and stays
        // as it was.
        Assert.Equal(0.3f, Source(manager, "hit").Volume);
        Assert.Equal(1f, Source(manager, "arrow").Volume);
        Assert.False(Prefs.HasKey("music"));
        Assert.Equal(1, Prefs.GetInt("sound", -1));
    }

    [Fact]
    public void Sword_picks_one_of_the_four_evenly_and_a_numbered_sword_plays_itself()
    {
        var manager = StartGame();
        var swords = s_swords.Select(n => Source(manager, n)).ToArray();

        manager.play("sword");
        // Sorting the counts hides which sword was picked and still demands that exactly one of
        // them played once.
        Assert.Equal([0, 0, 0, 1], swords.Select(s => s.PlayCount).Order());
        var before = swords.Select(s => s.PlayCount).ToArray();
        manager.play("sword2");
        Assert.Equal([before[0], before[1], before[2] + 1, before[3]], swords.Select(s => s.PlayCount));

        for (var i = 0; i < 400; i++) manager.play("sword");
        // There are 402 plays by now, 401 picked and one direct, so an even pick gives each sword
        // about 100. The range leaves room for chance but fails if one sword is left out or
        // strongly favoured.
        Assert.All(swords, s => Assert.InRange(s.PlayCount, 70, 135));
    }

    /// <summary>
    /// A null in the second column means that nothing may play. Names match by exact case, so
    /// "Arrow" does not find "arrow".
    /// </summary>
    [Theory]
    [InlineData("arrow", "arrow")]
    [InlineData("win", "win")]
    [InlineData("defeat", "defeat")]
    [InlineData("wall", "wall")]
    [InlineData("upgrade", "upgrade")]
    [InlineData("trumpet", null)]
    [InlineData("Arrow", null)]
    [InlineData("", null)]
    public void Scene_controls_play_by_name_and_unknown_names_do_nothing(string name, string? played)
    {
        var manager = StartGame();
        var control = new GameObject("Button").AddComponent<SoundManager>();
        // The theme has already played once at start, so the count is compared with this value and
        // not with zero.
        var before = TotalPlays(manager);

        control.Play(name);
        // Stopping an unknown name must be as harmless as playing it; the error count below covers
        // both calls.
        manager.stop(name);

        Assert.Equal(before + (played is null ? 0 : 1), TotalPlays(manager));
        if (played is not null) Assert.Equal(1, Source(manager, played).PlayCount);
        Assert.Equal(0, Host.World.ErrorCount);
    }

    [Fact]
    public void Click_plays_and_stop_silences_the_looping_theme()
    {
        var manager = StartGame();

        manager.clickSound();
        manager.stop("theme");
        Host.Step();

        Assert.Equal(1, Source(manager, "click").PlayCount);
        Assert.False(Source(manager, "theme").IsPlaying);
    }

    [Fact]
    public void A_manager_in_a_later_scene_destroys_itself_and_the_first_list_stays()
    {
        // Music starts off so that a second manager that ran its start would show up as a changed
        // switch.
        var first = StartGame(music: 0);
        var list = first.sounds;

        SceneManager.LoadScene(1);
        Host.Steps(2);

        Assert.True(_later!.IsDestroyed);
        // No source was attached, so the later manager gave way before setting up its sounds.
        Assert.Null(_later.sounds[0].source);
        Assert.Same(first, AudioManager.instance);
        Assert.Same(list, first.sounds);
        Assert.True(first.GameObject);
        var theme = Source(first, "theme");
        // Still one play and still playing: the theme ran on through the scene change and was not
        // restarted.
        Assert.Equal(1, theme.PlayCount);
        Assert.True(theme.IsPlaying);
        Assert.False(first.isMusic());
        Assert.Equal(0, Prefs.GetInt("music", -1));
    }
}

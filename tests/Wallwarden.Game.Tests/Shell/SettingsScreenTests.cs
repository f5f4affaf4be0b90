/*
 * Drives the settings screen with real clicks on the built home battlefield and checks what its
 * controls store, show and ask of the game services. OpenSettings builds the MenuHost, keeps it in
 * _m for SignInFailures and Dispose, and returns it with the screen open, so a test calls it
 * before anything else. The sign-in tests differ in the services they pass: none to play offline,
 * or SigningInServices, whose recorded calls are compared afterwards.
 */
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Platform;
using Wallwarden.Game.Shell;
using Wallwarden.Game.Shell.Audio;

namespace Wallwarden.Game.Tests.Shell;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// Null until OpenSettings has built a host, so Dispose has to allow for a test that never got
    /// that far.
    /// </summary>
    private MenuHost? _m;

    public void Dispose() => _m?.Dispose();

    /// <summary>
    /// Goes in through the menu's own button, so a button that cannot be reached fails here.
    /// Preferences written by stored are in place before the screen first reads them.
    /// </summary>
    private MenuHost OpenSettings(IGameServices? services = null, Action? stored = null)
    {
        // Kept in the field before the click, so Dispose still releases the host when the click or
        // the assertion throws.
        _m = new MenuHost(services, stored);
        _m.Click(EngineObject.FindObjectOfType<BattleScreen>()!.menuGroup!.Transform.Find("Settings Button")!.GameObject.GetComponent<Button>()!);
        Assert.True(_m.Settings.IsOpen);
        return _m;
    }

    /// <summary>
    /// Counts over the whole run, the attempt at start included. Offline the total is therefore 1
    /// once the screen is open, 2 after the sign-in button and 3 after the leaderboard button.
    /// </summary>
    private int SignInFailures() => _m!.Battle.Test.Messages.Count(l => l.Contains("sign-in failed", StringComparison.Ordinal));

    [Fact]
    public void Offline_every_sign_in_fails_with_a_log_line_the_button_stays_and_the_leaderboard_says_not_signed_in()
    {
        var m = OpenSettings();
        Assert.Equal(1, SignInFailures());

        Assert.Null(Game.State.Toast.Instance!.Showing);
        m.Click(m.Settings.SignInButton);

        Assert.Equal(2, SignInFailures());
        // The player is told; the start's own quiet attempt said nothing.
        Assert.Equal("SIGN-IN FAILED: PLAYING OFFLINE", Game.State.Toast.Instance.Showing);
        Assert.False(GameServicesManager.isSignin);
        Assert.True(m.Settings.SignInButton.GameObject.ActiveSelf);
        Assert.False(m.Settings.AutoSave.GameObject.ActiveSelf);

        m.Click(m.Settings.LeaderboardButton);

        // The leaderboard button tries to sign in again before it gives up and shows the note.
        Assert.Equal(3, SignInFailures());
        Assert.True(m.Settings.NotSignedIn.ActiveSelf);
        // The note goes by itself after NoteSeconds, without closing the settings under it.
        m.Battle.Host.RunSeconds(UIManager.NoteSeconds);
        Assert.False(m.Settings.NotSignedIn.ActiveSelf);
        Assert.True(m.Settings.IsOpen);
    }

    [Fact]
    public void Signed_in_the_auto_save_toggle_replaces_the_button_stores_its_switch_and_the_leaderboard_opens()
    {
        var services = new SigningInServices();
        var m = OpenSettings(services);
        Assert.True(GameServicesManager.isSignin);
        // This score was posted during the start, before any click, so it heads the later list
        // too.
        Assert.Equal(["score 1"], services.Calls);
        Assert.False(m.Settings.SignInButton.GameObject.ActiveSelf);
        Assert.True(m.Settings.AutoSave.GameObject.ActiveSelf);
        Assert.True(m.Settings.AutoSave.IsOn);

        m.Click(m.Settings.AutoSave);
        m.Click(m.Settings.LeaderboardButton);

        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal((0, false), (Prefs.GetInt(GameServicesManager.AutoSaveKey, -1), GameServicesManager.isAutoSave));
        // Comparing the whole list also shows that the toggle itself asked the services for
        // nothing.
        Assert.Equal(["score 1", "leaderboard " + GameServicesManager.LeaderboardId], services.Calls);
        Assert.False(m.Settings.NotSignedIn.ActiveSelf);
    }

    [Fact]
    public void A_stored_auto_save_off_shows_off_and_stays_off()
    {
        // The 0 is stored before the start, so signing in must neither overwrite it nor show the
        // default, which is on.
        var m = OpenSettings(new SigningInServices(), static () => Prefs.SetInt(GameServicesManager.AutoSaveKey, 0));

        Assert.False(m.Settings.AutoSave.IsOn);
        Assert.Equal((0, false), (Prefs.GetInt(GameServicesManager.AutoSaveKey, -1), GameServicesManager.isAutoSave));
    }

    /// <summary>
    /// The number is what the first tap stores. Music and sound begin on, so it is 0; reduced
    /// motion begins off, so it is 1.
    /// </summary>
    [Theory]
    [InlineData("music", "music", 0)]
    [InlineData("sound", "sound", 0)]
    [InlineData("motion", MotionSettings.PrefsKey, 1)]
    public void Each_switch_stores_its_choice_and_a_second_tap_takes_it_back(string control, string key, int stored)
    {
        var m = OpenSettings();
        UIElement target = control switch
        {
            "music" => m.Settings.MusicButton,
            "sound" => m.Settings.SoundButton,
            _ => m.Settings.ReducedMotion,
        };

        m.Click(target);
        Assert.Equal(stored, Prefs.GetInt(key, -1));
        Assert.Equal(stored == 1, control == "motion" ? MotionSettings.ReducedMotion : ReadSwitch(control));

        m.Click(target);
        // The second tap stores the opposite: 1 - 0 = 1 for music and sound, 1 - 1 = 0 for motion.
        Assert.Equal(1 - stored, Prefs.GetInt(key, -1));
    }

    private static bool ReadSwitch(string control) => control == "music" ? AudioManager.instance!.isMusic() : AudioManager.instance!.isSound();

    [Fact]
    public void The_music_icon_here_and_on_the_top_bar_follow_either_switch()
    {
        var m = OpenSettings();
        // Single fails the test unless exactly one music switch exists outside the settings.
        var topBar = World.Current.FindObjectsOfType<AudioSwitch>().Single(s => s.music);

        m.Click(m.Settings.MusicButton);
        Assert.Equal((Icons.MusicOff, Icons.MusicOff), (m.Settings.MusicIcon.Sprite, topBar.icon!.Sprite));

        topBar.Flip();
        // Flip is called directly, without the steps Click adds, so the settings icon needs this
        // frame to follow.
        m.Battle.Step();
        Assert.Equal((Icons.MusicOn, Icons.MusicOn), (m.Settings.MusicIcon.Sprite, topBar.icon!.Sprite));
    }

    [Fact]
    public void The_display_choice_sets_the_window_and_opening_shows_the_choices_made_elsewhere()
    {
        var m = OpenSettings();
        var window = m.Battle.Host.Window;
        var accent = UiSkin.Current.ButtonAccent;
        // The chosen mode's button carries the accent style and the other has none, so the pair
        // reads windowed, then full screen.
        Assert.Equal((accent, null), (m.Settings.WindowedButton.Style, m.Settings.FullScreenButton.Style));

        m.Click(m.Settings.FullScreenButton);
        Assert.True(window.IsFullscreen);
        Assert.Equal((null, accent), (m.Settings.WindowedButton.Style, m.Settings.FullScreenButton.Style));

        m.Click(m.Settings.WindowedButton);
        Assert.False(window.IsFullscreen);

        // The window key and the pause menu change these behind the screen's back.
        m.Settings.Close();
        window.SetFullscreen(true);
        MotionSettings.ReducedMotion = true;
        m.Settings.Open();
        Assert.Equal((null, accent, true), (m.Settings.WindowedButton.Style, m.Settings.FullScreenButton.Style, m.Settings.ReducedMotion.IsOn));

        // And while it is open: F11 over the settings, the pause menu's switch in another screen.
        window.SetFullscreen(false);
        MotionSettings.ReducedMotion = false;
        // One frame must be enough for the open screen to catch up, with no reopening.
        m.Battle.Step();
        Assert.Equal((accent, null, false), (m.Settings.WindowedButton.Style, m.Settings.FullScreenButton.Style, m.Settings.ReducedMotion.IsOn));
    }

    /// <summary>Services that sign in at once and write down what they are asked.</summary>
    private sealed class SigningInServices : IGameServices
    {
        public List<string> Calls { get; } = [];

        public bool IsSignedIn { get; private set; }

        public bool AutoSave => GameServicesManager.isAutoSave;

        public void PostScore(int score) => Calls.Add($"score {score}");

        /// <summary>
        /// Cloud writes are left out of Calls, so saves made during a test do not disturb the
        /// compared lists.
        /// </summary>
        public void CloudWrite(string name, string text) { }

        /// <summary>
        /// Answers before returning, with IsSignedIn set first so the callback already sees the
        /// signed-in state.
        /// </summary>
        public void Authenticate(Action<bool> done)
        {
            IsSignedIn = true;
            done(true);
        }

        public void ShowLeaderboard(string leaderboardId) => Calls.Add("leaderboard " + leaderboardId);
    }
}

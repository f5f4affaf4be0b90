using System.Collections;
using Wallwarden.Engine.Animation;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Shell;

/// <summary>
/// The battle scene's interface conductor: drives the interface animator from the battle's
/// start and end (banners, countdown, the 10-gem reward), flips the sound and music
/// switches, opens the shop, and offers game-services sign-in, cloud auto-save and the
/// leaderboard. One per scene that has a <see cref="GameManager"/>.
/// </summary>
public sealed class UIManager : Component, IAnimationEventReceiver
{
    /// <summary>Seconds the "NOT SIGNED IN" note stays up after a leaderboard tap.</summary>
    public const float NoteSeconds = 2f;

    public Animator? animator;
    /// <summary>The shop panel that <see cref="ActivePanel"/> opens; null where the scene has no shop.</summary>
    public GameObject? shopPanel;
    /// <summary>Menu panels closed when the shop opens.</summary>
    public GameObject[] panels = [];
    public Image? sound;
    public Image? music;
    /// <summary>Entry 0: switch on; entry 1: switch off.</summary>
    public Sprite?[] soundImage = [null, null];
    public Sprite?[] musicImage = [null, null];
    public Button? servicesButton;
    public Toggle? autoSave;
    /// <summary>The small note a leaderboard tap shows while the player is signed out.</summary>
    public GameObject? notSignedIn;

    /// <summary>Opens the shop on a tab (its <c>Selection</c> tab number); the scene set-up gives it where there is a shop.</summary>
    public Action<int>? ShopOpener { get; set; }

    private static readonly WorldLocal<UIManager?> s_instance = new();

    public static UIManager? Instance { get => s_instance.Value; private set => s_instance.Value = value; }

    private GameManager? _gm;
    private GameServicesManager? _services;
    private Routine? _note;

    protected override void Awake() => Instance = this;

    protected override IEnumerator? Start()
    {
        if (servicesButton is not null) servicesButton.OnClick += SignIn;
        if (autoSave is not null) autoSave.OnValueChanged += GameServicesManager.SetisAutoSave;
        notSignedIn?.SetActive(false);
        return Subscribe();
    }

    private IEnumerator Subscribe()
    {
        if (!GameManager.instance || !GameServicesManager.Instance)
            yield return new WaitUntil(static () => GameManager.instance && GameServicesManager.Instance);
        // The manager has read the stored switch by now; setting it quietly stores nothing.
        autoSave?.SetIsOnWithoutNotify(GameServicesManager.isAutoSave);
        _gm = GameManager.instance!;
        _services = GameServicesManager.Instance!;
        _gm.BattleStart += GameStart;
        _gm.BattleEnd += EndGame;
        _services.ChangedSignIn += PlayGame;
        RefreshIcons();
        ShowSignIn();
    }

    protected override void OnDisable()
    {
        if (_gm is not null)
        {
            _gm.BattleStart -= GameStart;
            _gm.BattleEnd -= EndGame;
        }
        if (_services is not null) _services.ChangedSignIn -= PlayGame;
        _gm = null;
        _services = null;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        // The end banners stay up with the result screen and leave when the player is back at the menu.
        if (_gm is not null) animator?.SetBool(Banners.Menu, _gm.getIsMenu());
        // Another switch (the top bar's) may have flipped the sound; the icons follow whoever flipped it.
        RefreshIcons();
    }

    public void GameStart(object? sender, EventArgs args) => animator?.SetBool("gamestart", true);

    /// <summary>The 3-2-1 countdown before an online battle; the battle starts when it ends.</summary>
    public void GameStart321() => animator?.SetTrigger("gamestart321");

    public void EndGame(object? sender, bool win)
    {
        Log.Info(win ? "True" : "False");
        if (animator is null) return;
        animator.SetBool("Win", win);
        animator.SetTrigger("End");
        animator.SetBool("gamestart", false);
    }

    public void Set10Gem(bool b) => animator?.SetBool("10gem", b);

    public void OnAnimationEvent(string name)
    {
        if (name == Banners.CountdownDone) GameManager.instance?.BattleBtnClick();
    }

    public void ChangeSound()
    {
        AudioManager.instance?.voloumChange();
        RefreshIcons();
    }

    public void ChangeMusic()
    {
        AudioManager.instance?.MusicVoioumChange();
        RefreshIcons();
    }

    /// <summary>Closes the menu panels and opens the shop on a tab.</summary>
    public void ActivePanel(int type)
    {
        foreach (var p in panels) p.SetActive(false);
        if (shopPanel is not null) CameraMovement.EnableDisableMove(shopPanel, true);
        ShopOpener?.Invoke(type);
    }

    public void InitGameServices() => GameServicesManager.Instance?.Init();

    // The player pressed SIGN IN: its answer is shown, a failure too.
    private bool _signInAsked;

    private void SignIn()
    {
        _signInAsked = true;
        InitGameServices();
    }

    public void ShowLeaderboardUI()
    {
        if (!GameServicesManager.isSignin) InitGameServices();
        if (!GameServicesManager.isSignin)
        {
            ShowNote();
            return;
        }
        Platform.GameServices.Current.ShowLeaderboard(GameServicesManager.LeaderboardId);
    }

    public void PlayGame(object? sender, EventArgs e)
    {
        ShowSignIn();
        if (!_signInAsked) return;
        _signInAsked = false;
        if (GameServicesManager.isSignin) Toast.Instance?.Show("SIGNED IN", Art.Palette.Leaf);
        else Toast.Instance?.Show("SIGN-IN FAILED: PLAYING OFFLINE", Art.Palette.Coral);
    }

    private void ShowSignIn()
    {
        var signedIn = GameServicesManager.isSignin;
        servicesButton?.GameObject.SetActive(!signedIn);
        autoSave?.GameObject.SetActive(signedIn);
    }

    private void RefreshIcons()
    {
        if (AudioManager.instance is not { } audio) return;
        if (music is not null) music.Sprite = Pick(musicImage, audio.isMusic());
        if (sound is not null) sound.Sprite = Pick(soundImage, audio.isSound());
    }

    // A pair left short by the scene shows nothing rather than failing.
    private static Sprite? Pick(Sprite?[] pair, bool on) => pair.Length > 1 ? pair[on ? 0 : 1] : null;

    private void ShowNote()
    {
        if (notSignedIn is null) return;
        if (_note is not null) StopCoroutine(_note);
        _note = StartCoroutine(Note(notSignedIn));
    }

    private static IEnumerator Note(GameObject note)
    {
        note.SetActive(true);
        yield return new WaitForSecondsRealtime(NoteSeconds);
        if (note) note.SetActive(false);
    }
}

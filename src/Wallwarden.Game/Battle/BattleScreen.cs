using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Shell.Audio;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The home scene's screen flow around a battle: the menu with the battle button, the battle
/// HUD, the pause menu (pause button or Esc), and the victory or defeat panel with the rewards
/// earned, whose continue button leads back to the menu.
/// </summary>
public sealed class BattleScreen : Component
{
    public GameObject? menuGroup;
    /// <summary>The battle HUD; hidden by switching its canvas off, so the displays on it keep following the battle.</summary>
    public Canvas? hud;
    public GameObject? pauseMenu;
    public GameObject? resultPanel;
    public Text? resultTitle;
    public Text? coinsEarned;
    public Text? gemsEarned;
    public Text? expEarned;
    public Button? battleButton;
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? quitButton;
    public Button? continueButton;
    public Toggle? reducedMotion;

    /// <summary>"WAVE n" on the battle button: the wave it starts.</summary>
    public Text? nextWaveTxt;

    private int _shownWave = -1;

    /// <summary>The home menu's screens in the order Esc closes them, topmost first, each with its own close.</summary>
    public List<(GameObject Panel, Action Close)> menuPanels = [];

    /// <summary>"QUIT?": Esc on the bare home menu (or QUIT in the settings) asks before the game ends.</summary>
    public GameObject? quitPrompt;
    public Button? quitConfirm;
    public Button? quitCancel;

    /// <summary>Seconds the result panel lets pass before it takes a press, so a press meant for the battle does not skip it.</summary>
    public const float ResultGuard = 0.5f;

    private float _resultShownAt;

    /// <summary>The camera eases down in battle so the field sits above the troop bar, and back up for the menu.</summary>
    public Transform? cameraRig;
    public float menuCameraY;
    public float battleCameraY = -3.5f;

    /// <summary>World units per second the camera eases at.</summary>
    public float cameraSpeed = 9f;

    private bool _inBattle;

    private GameManager? _gm;
    private int _coins;
    private float _exp;
    private int _gemsAtStart;

    public bool Paused => pauseMenu is not null && pauseMenu.ActiveSelf;

    public bool ShowingResult => resultPanel is not null && resultPanel.ActiveSelf;

    protected override IEnumerator? Start()
    {
        if (battleButton is not null) battleButton.OnClick += StartBattle;
        if (pauseButton is not null) pauseButton.OnClick += Pause;
        if (resumeButton is not null) resumeButton.OnClick += Resume;
        if (quitButton is not null) quitButton.OnClick += QuitWave;
        if (continueButton is not null) continueButton.OnClick += Continue;
        if (quitConfirm is not null) quitConfirm.OnClick += Quit;
        if (quitCancel is not null) quitCancel.OnClick += CancelQuit;
        quitPrompt?.SetActive(false);
        if (reducedMotion is not null)
        {
            reducedMotion.SetIsOnWithoutNotify(MotionSettings.ReducedMotion);
            reducedMotion.OnValueChanged += static on => MotionSettings.ReducedMotion = on;
        }
        MotionSettings.Apply();
        SpawnManager.KillRewardPaid += OnKillReward;
        Show(menu: true);
        return Subscribe();
    }

    private IEnumerator Subscribe()
    {
        if (!GameManager.instance) yield return new WaitUntil(static () => GameManager.instance);
        _gm = GameManager.instance!;
        _gm.BattleStart += OnBattleStart;
        _gm.BattleEnd += OnBattleEnd;
    }

    protected override void OnDestroy()
    {
        SpawnManager.KillRewardPaid -= OnKillReward;
        if (_gm is null) return;
        _gm.BattleStart -= OnBattleStart;
        _gm.BattleEnd -= OnBattleEnd;
    }

    public void StartBattle() => _gm?.BattleBtnClick();

    private void OnBattleStart(object? sender, EventArgs e)
    {
        _coins = 0;
        _exp = 0;
        _gemsAtStart = SaveSerial.Instance?.GetGem() ?? 0;
        Show(menu: false);
    }

    private void OnKillReward(int coins, float exp)
    {
        _coins += coins;
        _exp += exp;
    }

    private void OnBattleEnd(object? sender, bool won)
    {
        pauseMenu?.SetActive(false);
        if (hud is not null) hud.Enabled = false;
        if (resultTitle is not null) resultTitle.Value = won ? "VICTORY!" : "DEFEAT";
        if (resultTitle is not null) resultTitle.Color = won ? Art.Palette.Gold : Art.Palette.Coral;
        var gems = (SaveSerial.Instance?.GetGem() ?? _gemsAtStart) - _gemsAtStart;
        if (coinsEarned is not null) coinsEarned.Value = "+" + _coins.ToString(CultureInfo.InvariantCulture);
        if (gemsEarned is not null) gemsEarned.Value = "+" + gems.ToString(CultureInfo.InvariantCulture);
        if (expEarned is not null) expEarned.Value = "+" + _exp.ToString("0.##", CultureInfo.InvariantCulture);
        resultPanel?.SetActive(true);
        _resultShownAt = Engine.Timing.Time.UnscaledTime;
        if (continueButton is not null) continueButton.Interactable = false;
    }

    /// <summary>The result panel has been up long enough to be read before it takes a press.</summary>
    public bool ResultReady => ShowingResult && Engine.Timing.Time.UnscaledTime - _resultShownAt >= ResultGuard;

    private void MoveCamera()
    {
        if (cameraRig is null) return;
        var p = cameraRig.Position;
        var target = _inBattle || ShowingResult ? battleCameraY : menuCameraY;
        var step = cameraSpeed * Engine.Timing.Time.UnscaledDeltaTime;
        var y = Math.Abs(target - p.Y) <= step ? target : p.Y + Math.Sign(target - p.Y) * step;
        cameraRig.Position = new System.Numerics.Vector2(p.X, y);
    }

    public void Pause()
    {
        if (_gm is null || !_gm.GetIsStart() || Paused) return;
        _gm.PauseGame();
        pauseMenu?.SetActive(true);
    }

    public void Resume()
    {
        if (!Paused) return;
        pauseMenu?.SetActive(false);
        _gm?.ResumeGame();
    }

    public void QuitWave()
    {
        pauseMenu?.SetActive(false);
        _gm?.QuitWave();
    }

    public void Continue()
    {
        if (!ResultReady) return;
        resultPanel?.SetActive(false);
        _gm?.EnableButton();
        _gm?.Menuset();
        Show(menu: true);
    }

    private void Show(bool menu)
    {
        _inBattle = !menu;
        menuGroup?.SetActive(menu);
        if (hud is not null) hud.Enabled = !menu;
        pauseMenu?.SetActive(false);
        resultPanel?.SetActive(false);
    }

    public bool AskingQuit => quitPrompt is not null && quitPrompt.ActiveSelf;

    /// <summary>Asks "QUIT?" over whatever is open.</summary>
    public void AskQuit() => quitPrompt?.SetActive(true);

    public void CancelQuit() => quitPrompt?.SetActive(false);

    public void Quit() => _gm?.ExitGame();

    protected override void Update()
    {
        MoveCamera();
        if (nextWaveTxt is not null && SaveSerial.Instance is { } store && store.GetWaveLevel() != _shownWave)
        {
            _shownWave = store.GetWaveLevel();
            nextWaveTxt.Value = "WAVE " + _shownWave.ToString(CultureInfo.InvariantCulture);
        }
        if (ShowingResult && continueButton is { Interactable: false } && ResultReady) continueButton.Interactable = true;
        // The pause menu's switch follows the stored choice, which the settings also change.
        if (reducedMotion is not null && reducedMotion.IsOn != MotionSettings.ReducedMotion) reducedMotion.SetIsOnWithoutNotify(MotionSettings.ReducedMotion);
        if (EventSystem.Current is { KeyboardCaptured: true }) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            if (ShowingResult) Continue();
            else if (Paused) Resume();
            else if (_gm is not null && _gm.GetIsStart()) Pause();
            else Back();
        }
        // Alt+Enter belongs to the window (full screen), never to the game.
        else if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) && !Input.Alt)
        {
            if (ShowingResult) Continue();
            else if (BareMenu()) battleButton!.Click();
        }
    }

    // Esc on the home menu: the top screen closes; with none open the game asks before it quits.
    private void Back()
    {
        if (menuGroup is not { ActiveSelf: true }) return;
        if (AskingQuit)
        {
            CancelQuit();
            return;
        }
        // The not-enough message lies over every screen.
        if (NotEnough.Instance is { panel: { ActiveInHierarchy: true } message })
        {
            message.SetActive(false);
            return;
        }
        foreach (var (panel, close) in menuPanels)
        {
            if (!panel.ActiveInHierarchy) continue;
            close();
            return;
        }
        AskQuit();
    }

    // The battle starts from the keyboard only when a click could start it: no screen lies over the button.
    private bool BareMenu()
    {
        if (menuGroup is not { ActiveSelf: true } || battleButton is not { Interactable: true } || AskingQuit) return false;
        if (NotEnough.Instance is { panel.ActiveInHierarchy: true }) return false;
        foreach (var (panel, _) in menuPanels)
            if (panel.ActiveInHierarchy) return false;
        var hit = EventSystem.Current?.Raycast(battleButton.ScreenRect.Center);
        for (var e = hit; e is not null; e = e.ParentElement)
            if (e == battleButton) return true;
        return false;
    }
}

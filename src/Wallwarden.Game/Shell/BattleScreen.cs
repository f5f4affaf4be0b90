/*
 * Switches the home scene between menu, battle HUD, pause menu and result panel, and eases the
 * camera to match. Start hooks up the buttons and shows the menu, then Subscribe waits for the
 * GameManager and listens to its BattleStart and BattleEnd. Those events, not the battle button,
 * change the screens: StartBattle only asks the manager. Between them OnKillReward adds up the
 * payouts that OnBattleEnd displays, and Continue returns to the menu. Update moves the camera and
 * maps Esc, Enter and Space to the same actions.
 */
using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Shell;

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

    /// <summary>The camera eases down in battle so the field sits above the troop bar, and back up for the menu.</summary>
    public Transform? cameraRig;
    public float menuCameraY;
    public float battleCameraY = -3.5f;

    /// <summary>World units per second the camera eases at.</summary>
    public float cameraSpeed = 9f;

    /// <summary>
    /// Written only by Show, so it stays true after the battle ends until Continue brings the menu
    /// back.
    /// </summary>
    private bool _inBattle;

    /// <summary>
    /// Null until Subscribe finds the manager; until then StartBattle and Pause do nothing.
    /// </summary>
    private GameManager? _gm;
    private int _coins;
    private float _exp;
    /// <summary>
    /// Gem balance when the battle began; the result panel shows the difference from it.
    /// </summary>
    private int _gemsAtStart;

    /// <summary>
    /// Read from the menu object itself, so there is no separate flag to keep in step.
    /// </summary>
    public bool Paused => pauseMenu is not null && pauseMenu.ActiveSelf;

    public bool ShowingResult => resultPanel is not null && resultPanel.ActiveSelf;

    protected override IEnumerator? Start()
    {
        if (battleButton is not null) battleButton.OnClick += StartBattle;
        if (pauseButton is not null) pauseButton.OnClick += Pause;
        if (resumeButton is not null) resumeButton.OnClick += Resume;
        if (quitButton is not null) quitButton.OnClick += QuitWave;
        if (continueButton is not null) continueButton.OnClick += Continue;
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
        // The event is reached through the type, not an instance, so without this it would go on
        // calling a destroyed screen.
        SpawnManager.KillRewardPaid -= OnKillReward;
        // Destroyed before Subscribe got its manager, there is nothing more to unhook.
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
        // Starting at 40 gems and ending at 50 gives "+10"; with no save present the fallback
        // makes the difference 0.
        var gems = (SaveSerial.Instance?.GetGem() ?? _gemsAtStart) - _gemsAtStart;
        if (coinsEarned is not null) coinsEarned.Value = "+" + _coins.ToString(CultureInfo.InvariantCulture);
        if (gemsEarned is not null) gemsEarned.Value = "+" + gems.ToString(CultureInfo.InvariantCulture);
        // At most two decimals, and none when whole: 12.5 gives "+12.5", 12 gives "+12".
        if (expEarned is not null) expEarned.Value = "+" + _exp.ToString("0.##", CultureInfo.InvariantCulture);
        resultPanel?.SetActive(true);
    }

    private void MoveCamera()
    {
        if (cameraRig is null) return;
        var p = cameraRig.Position;
        var target = _inBattle || ShowingResult ? battleCameraY : menuCameraY;
        var step = cameraSpeed * Engine.Timing.Time.UnscaledDeltaTime;
        // Lands exactly on the target once it is within one step, so the camera can't overshoot
        // and jitter. At speed 9 and a 0.02 s frame the step is 0.18: going from 0 to -3.5 it
        // reaches -3.42 after 19 frames, and the 20th sets -3.5.
        var y = Math.Abs(target - p.Y) <= step ? target : p.Y + Math.Sign(target - p.Y) * step;
        cameraRig.Position = new System.Numerics.Vector2(p.X, y);
    }

    public void Pause()
    {
        // Esc reaches this from the menu too; the GetIsStart check makes it a no-op there.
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

    protected override void Update()
    {
        MoveCamera();
        // Comes after MoveCamera, so the camera keeps easing while something else holds the
        // keyboard.
        if (EventSystem.Current is { KeyboardCaptured: true }) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            if (ShowingResult) Continue();
            else if (Paused) Resume();
            else Pause();
        }
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            // The result is tested first and excludes the other branch, so one key press can't
            // both close the result and start the next battle.
            if (ShowingResult) Continue();
            else if (menuGroup is { ActiveSelf: true } && battleButton is { Interactable: true }) battleButton.Click();
        }
    }
}

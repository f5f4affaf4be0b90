using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The invasion's own flow around the battle: the fight begins as the scene opens, the pause
/// menu (pause button or Esc) offers a retreat that counts as a defeat, and the result panel
/// leads back to the map.
/// </summary>
public sealed class InvasionScreen : Component
{
    public GameObject? resultPanel;
    public Text? resultTitle;
    public Text? resultLine;
    public Text? slainTxt;
    public Text? lostTxt;
    public Button? mapButton;
    public GameObject? pauseMenu;
    public Button? pauseButton;
    public Button? resumeButton;
    public Button? retreatButton;

    /// <summary>The deploy buttons: gone with the result, so no key sends troops behind it.</summary>
    public GameObject? deployBar;

    /// <summary>The colony wall, battered once it has fallen.</summary>
    public WallManagerInvade? colonyWall;

    public InvadeEnemySpwn? garrison;

    private GameManager? _gm;
    private int _slain;
    private int _lost;
    private bool _leaving;
    private float _resultShownAt;

    /// <summary>The result panel has been up long enough (<see cref="BattleScreen.ResultGuard"/>) to take a press.</summary>
    public bool ResultReady => ShowingResult && Engine.Timing.Time.UnscaledTime - _resultShownAt >= BattleScreen.ResultGuard;

    public bool ShowingResult => resultPanel is not null && resultPanel.ActiveSelf;

    public bool Paused => pauseMenu is not null && pauseMenu.ActiveSelf;

    protected override IEnumerator? Start()
    {
        if (mapButton is not null) mapButton.OnClick += BackToMap;
        if (pauseButton is not null) pauseButton.OnClick += Pause;
        if (resumeButton is not null) resumeButton.OnClick += Resume;
        if (retreatButton is not null) retreatButton.OnClick += Retreat;
        resultPanel?.SetActive(false);
        pauseMenu?.SetActive(false);
        return Begin();
    }

    private IEnumerator Begin()
    {
        if (!GameManager.instance) yield return new WaitUntil(static () => GameManager.instance);
        _gm = GameManager.instance!;
        _gm.BattleEnd += ShowResult;
        // One frame later every display of the scene has started and hears the battle begin.
        yield return null;
        _gm.BattleBtnClick();
    }

    protected override void OnDisable()
    {
        if (_gm is not null) _gm.BattleEnd -= ShowResult;
        _gm = null;
    }

    protected override void OnDestroy()
    {
        if (mapButton is not null) mapButton.OnClick -= BackToMap;
        if (pauseButton is not null) pauseButton.OnClick -= Pause;
        if (resumeButton is not null) resumeButton.OnClick -= Resume;
        if (retreatButton is not null) retreatButton.OnClick -= Retreat;
    }

    protected override void Update()
    {
        // The field is cleared when the battle ends, so the tally is kept while it runs.
        if (_gm is { isStart: true } && SpawnManager.instance is { } spawn)
        {
            _slain = spawn.enemydead;
            _lost = spawn.playerdead;
        }
        if (ShowingResult && mapButton is { Interactable: false } && ResultReady) mapButton.Interactable = true;
        if (EventSystem.Current is { KeyboardCaptured: true }) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            if (ShowingResult) BackToMap();
            else if (Paused) Resume();
            else Pause();
        }
        else if ((Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) && ShowingResult)
        {
            BackToMap();
        }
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

    /// <summary>The pause menu's retreat: the army is given up and the invasion is lost.</summary>
    public void Retreat()
    {
        pauseMenu?.SetActive(false);
        if (_gm is { isStart: true }) _gm.QuitWave();
        else _gm?.ResumeGame();
    }

    private void ShowResult(object? sender, bool won)
    {
        pauseMenu?.SetActive(false);
        // The bar stays under the field (the view is framed for it); only its buttons go, so no key sends troops behind the result.
        if (deployBar is not null)
            foreach (var b in deployBar.GetComponentsInChildren<InvadeSpwnBtn>()) b.GameObject.SetActive(false);
        if (won) colonyWall?.ShowFallen();
        if (resultTitle is not null)
        {
            resultTitle.Value = won ? "VICTORY!" : "DEFEAT";
            resultTitle.Color = won ? Art.Palette.Gold : Art.Palette.Coral;
        }
        if (resultLine is not null)
        {
            resultLine.Value = won
                ? string.Format(CultureInfo.InvariantCulture, "COLONY {0} IS YOURS", InvadeManager.level)
                : string.Format(CultureInfo.InvariantCulture, "COLONY {0} HOLDS OUT", InvadeManager.level);
        }
        // Deaths of this very frame count too; the registry keeps its player tally after the end.
        if (SpawnManager.instance is { } spawn)
        {
            _slain = Math.Max(_slain, spawn.enemydead);
            _lost = spawn.playerdead;
        }
        var garrisonSize = garrison?.numOfEnemys ?? _slain;
        if (slainTxt is not null) slainTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _slain, garrisonSize);
        if (lostTxt is not null) lostTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _lost, InvadeManager.TroopCount);
        resultPanel?.SetActive(true);
        _resultShownAt = Engine.Timing.Time.UnscaledTime;
        if (mapButton is not null) mapButton.Interactable = false;
    }

    /// <summary>The result's way out: back to the map behind the loading screen.</summary>
    public void BackToMap()
    {
        if (_leaving || !ResultReady) return;
        _leaving = true;
        GameManager.Load(SceneIndex.Map);
    }
}

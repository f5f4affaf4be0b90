using System.Collections;
using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Progression;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Shell;

/// <summary>
/// The first-battle guide: a step machine that points at what to do, does it for the player on
/// the next button, waits for the game where it must, and keeps its progress in the preferences.
/// </summary>
public sealed class Tutorial : Component
{
    public const string PrefsKey = "Tutorial";

    /// <summary>Saved progress meaning finished or skipped.</summary>
    public const int Finished = 15;

    public enum State
    {
        battle = 0,
        spawn = 1,
        mp = 2,
        upgradewall = 3,
        upgradetroop = 4,
        upgradetroop2 = 5,
        closeupgrade = 6,
        upgradeSkill = 7,
        upgradeSkill2 = 8,
        closeSkill = 9,
        map = 10,
        citySelect = 11,
        troopAdd = 12,
        StartInvade = 13,
        CityUpgrade = 14,
    }

    public GameObject? stTutorial;
    public State curState;
    public GameObject? tutorial;
    public Image? arrow;
    public UIElement? panel;
    public Text? text;
    public Button? button;
    public GameObject? unitUpdate;
    public GameObject? skillUpdate;
    public UpdateButton? wallUpdate;
    public UpdateCharacterButton? characterButton;
    public TutorialData[] tutorialData = [];
    public CharacterSpwnBtn? CharacterSpwnBtn;

    /// <summary>The arrow pointing down, left, up and right (by its rotation).</summary>
    public Sprite?[] arrowSprites = new Sprite?[4];

    /// <summary>The wall step as shown while the upgrade panel is open: at the wall's own buy button.</summary>
    public TutorialData? wallInPanel;

    private TutorialData? _placed;

    public static int Progress => Prefs.GetInt(PrefsKey, -1);

    // The current step's guide is up (not waiting), and what the player's own action is measured
    // against: a count or a level taken when the step was shown.
    private bool _showing;
    private int _mark;

    protected override IEnumerator? Start()
    {
        if (button is not null) button.OnClick += nextState;
        var saved = Progress;
        if (saved > 14)
        {
            Destroy(GameObject);
            if (tutorial is not null) Destroy(tutorial);
            if (stTutorial is not null) Destroy(stTutorial);
            return null;
        }
        if (saved < 0)
        {
            SetPanel(false);
            return null;
        }
        if (stTutorial is not null) Destroy(stTutorial);
        curState = (State)saved;
        Show();
        return null;
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= nextState;
    }

    public void StratTutorial()
    {
        Prefs.SetInt(PrefsKey, 0);
        SetPanel(true);
        curState = (State)Progress;
        Show();
        if (stTutorial is not null) Destroy(stTutorial);
    }

    public void SkipTutorial()
    {
        Prefs.SetInt(PrefsKey, Finished);
        Destroy(GameObject);
        if (tutorial is not null) Destroy(tutorial);
        if (stTutorial is not null) Destroy(stTutorial);
    }

    public void nextState()
    {
        Active();
        curState += 1;
        Show();
    }

    // Doing what the guide points at counts as NEXT: the step moves on without doing it twice,
    // and a step whose screen the player closed goes back to the step that opens it.
    protected override void Update()
    {
        if (!_showing) return;
        // The wall can be bought from the field or from the open upgrades: the arrow follows.
        if (curState == State.upgradewall && wallInPanel is not null)
        {
            var want = unitUpdate is { ActiveSelf: true } ? wallInPanel : Entry(3);
            if (want != _placed) SetPanel(want);
        }
        // A screen already open moves on again at once (the wall bought inside the upgrades).
        while (_showing && Followed()) Advance();
        if (!_showing) return;
        if (curState is State.upgradetroop2 && unitUpdate is { ActiveSelf: false } || curState is State.upgradeSkill2 && skillUpdate is { ActiveSelf: false })
        {
            curState -= 1;
            Show();
        }
    }

    private bool Followed() => curState switch
    {
        State.battle => GameManager.instance is { } gm && gm.GetIsStart(),
        State.upgradetroop => unitUpdate is { ActiveSelf: true },
        State.closeupgrade => unitUpdate is { ActiveSelf: false },
        State.upgradeSkill => skillUpdate is { ActiveSelf: true },
        State.closeSkill => skillUpdate is { ActiveSelf: false },
        State.spawn or State.mp or State.upgradewall or State.upgradetroop2 or State.upgradeSkill2 => Measure() > _mark,
        _ => false,
    };

    // What the step's own action raises: troops on the field, the mana level, a level bought.
    private int Measure()
    {
        var store = SaveSerial.Instance;
        switch (curState)
        {
            case State.spawn:
                return SpawnManager.instance is { } spawn ? spawn.characters.Count : 0;
            case State.mp:
                return MPManager.instance is { } mp ? mp.level : 0;
            case State.upgradewall:
                return store is null ? 0 : store.GetWallLevel();
            case State.upgradetroop2:
                return store is null || characterButton is null ? 0 : store.GetCharacterLevel(characterButton.characterType);
            case State.upgradeSkill2:
                var sum = 0;
                if (store is not null)
                    foreach (var t in Enum.GetValues<Skilltype>()) sum += store.GetSkillLevel(t);
                return sum;
            default:
                return 0;
        }
    }

    // The player did the step's action: what NEXT would have done besides it, then the next step.
    private void Advance()
    {
        var gm = GameManager.instance;
        switch (curState)
        {
            case State.spawn:
                gm?.ResumeGame();
                break;
            case State.mp:
                gm?.ResumeGame();
                tutorial?.SetActive(false);
                Prefs.SetInt(PrefsKey, 3);
                break;
            case State.upgradewall:
                Prefs.SetInt(PrefsKey, 4);
                break;
            case State.upgradetroop2:
                Prefs.SetInt(PrefsKey, 7);
                break;
            case State.upgradeSkill2:
                Prefs.SetInt(PrefsKey, 10);
                break;
        }
        curState += 1;
        Show();
    }

    private void Shown()
    {
        _mark = Measure();
        _showing = true;
    }

    public void Active()
    {
        var gm = GameManager.instance;
        switch (curState)
        {
            case State.battle:
                gm?.BattleBtnClick();
                break;
            case State.spawn:
                CharacterSpwnBtn?.BtnClick();
                gm?.ResumeGame();
                break;
            case State.mp:
                MPManager.instance?.UpdateLevel();
                gm?.ResumeGame();
                tutorial?.SetActive(false);
                Prefs.SetInt(PrefsKey, 3);
                break;
            case State.upgradewall:
                wallUpdate?.Buy();
                Prefs.SetInt(PrefsKey, 4);
                break;
            case State.upgradetroop:
                unitUpdate?.SetActive(true);
                break;
            case State.upgradetroop2:
                characterButton?.buy();
                Prefs.SetInt(PrefsKey, 7);
                break;
            case State.closeupgrade:
                unitUpdate?.SetActive(false);
                break;
            case State.upgradeSkill:
                skillUpdate?.SetActive(true);
                break;
            case State.upgradeSkill2:
                SkillManager.Instance?.Upgrade();
                Prefs.SetInt(PrefsKey, 10);
                break;
            case State.closeSkill:
                skillUpdate?.SetActive(false);
                break;
            case State.map:
                gm?.LoadScene(1);
                break;
        }
    }

    public void Show()
    {
        _showing = false;
        switch (curState)
        {
            case State.battle:
                SetPanel(Entry(0));
                break;
            case State.spawn:
                StartCoroutine(SpwnWait());
                break;
            case State.mp:
                StartCoroutine(MPWait());
                break;
            case State.upgradewall:
                StartCoroutine(upgradeWait());
                break;
            case State.upgradetroop:
            case State.upgradetroop2:
                SetPanel(Entry((int)curState));
                break;
            case State.closeupgrade:
            case State.closeSkill:
                SetPanel(Entry((int)curState));
                panel?.GameObject.SetActive(false);
                break;
            case State.upgradeSkill:
            case State.map:
                SetPanel(true);
                SetPanel(Entry((int)curState));
                break;
            case State.upgradeSkill2:
                SetPanel(Entry(8));
                break;
        }
        if (curState is not (State.spawn or State.mp or State.upgradewall) && curState <= State.map) Shown();
    }

    private TutorialData? Entry(int k) => k < tutorialData.Length ? tutorialData[k] : null;

    public void SetPanel(TutorialData? data)
    {
        if (data is null) return;
        TutorialGuide.Place(data, arrow, arrowSprites, panel, button, text);
        _placed = data;
    }

    public void SetPanel(bool b)
    {
        arrow?.GameObject.SetActive(b);
        panel?.GameObject.SetActive(b);
        // The next button goes with them, so a wait cannot be skipped; a closing step hides only the panel.
        button?.GameObject.SetActive(b);
    }

    public IEnumerator SpwnWait()
    {
        SetPanel(false);
        // A swordsman sent just before would leave the button cooling down under the guide's pause, where its cooldown stands still.
        yield return new WaitUntil(() => MPManager.instance is { } mp && mp.currentMP >= 50 && CharacterSpwnBtn is not { waitTime: > 0f });
        GameManager.instance?.PauseGame();
        SetPanel(true);
        SetPanel(Entry(1));
        Shown();
    }

    public IEnumerator MPWait()
    {
        SetPanel(false);
        yield return new WaitUntil(static () => MPManager.instance is { } mp && mp.currentMP >= 40);
        GameManager.instance?.PauseGame();
        SetPanel(true);
        SetPanel(Entry(2));
        Shown();
    }

    public IEnumerator upgradeWait()
    {
        SetPanel(false);
        yield return new WaitUntil(static () => GameManager.instance is { } gm && gm.ismenu);
        tutorial?.SetActive(true);
        SetPanel(true);
        SetPanel(Entry(3));
        Shown();
    }

    /// <summary>Where a step's arrow points, for tests and the step table: the arrow's tip in canvas pixels.</summary>
    public Vector2 ArrowTip => arrow is null ? Vector2.Zero : arrow.ScreenRect.Center;
}

using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Storage;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Colonies;
using Wallwarden.Game.State;
using Step = Wallwarden.Game.Shell.Tutorial.State;

namespace Wallwarden.Game.Shell;

/// <summary>
/// The map guide, where the first-battle guide leaves off: take colony 1 with a small army, then
/// open its upgrade panel. Shares the battle guide's steps and saved progress; its end is the
/// end of both.
/// </summary>
public sealed class TutorialMap : Component
{
    public Tutorial.State curState;
    public Image? arrow;
    public UIElement? panel;
    public Text? text;
    public Button? button;
    public PointManager? point;
    public TroopAddButton? troop;

    /// <summary>The map guide's steps, entries 0 to 3 for steps 11 to 14.</summary>
    public TutorialData[] tutorialData = [];

    /// <summary>The arrow pointing down, left, up and right (by its rotation).</summary>
    public Sprite?[] arrowSprites = new Sprite?[4];

    /// <summary>Saved progress as the map reads it: a guide never started counts as step 0.</summary>
    public static int Progress => Prefs.GetInt(Tutorial.PrefsKey, 0);

    /// <summary>True while the map guide still has to run.</summary>
    public static bool IsDue => Progress <= 14;

    protected override IEnumerator? Start()
    {
        if (!IsDue)
        {
            Destroy(GameObject);
            return null;
        }
        if (button is not null) button.OnClick += nextState;
        return Deferred();
    }

    private IEnumerator Deferred()
    {
        if (!SaveSerial.Instance) yield return new WaitUntil(static () => SaveSerial.Instance);
        curState = SaveSerial.Instance!.GetPointLevel(1) <= 0 ? Step.citySelect : Step.CityUpgrade;
        Show();
    }

    protected override void OnDestroy()
    {
        if (button is not null) button.OnClick -= nextState;
    }

    public void nextState()
    {
        Active();
        curState += 1;
        Show();
    }

    // Doing what the guide points at counts as NEXT; closing the army panel goes back to the flag.
    protected override void Update()
    {
        var army = TroopManager.Instance;
        var armyOpen = army is not null && army.panel is { ActiveSelf: true };
        switch (curState)
        {
            case Step.citySelect when armyOpen:
                Move(Step.troopAdd);
                break;
            case Step.troopAdd or Step.StartInvade when !armyOpen:
                Move(Step.citySelect);
                break;
            case Step.troopAdd when army!.currentTroop > _troopsAtShow:
                Move(Step.StartInvade);
                break;
            case Step.CityUpgrade when _shown && ColonyManager.Instance is { panel.ActiveSelf: true }:
                Prefs.SetInt(Tutorial.PrefsKey, Tutorial.Finished);
                Destroy(GameObject);
                break;
        }
    }

    private int _troopsAtShow;
    private bool _shown;

    private void Move(Step to)
    {
        curState = to;
        Show();
    }

    public void Active()
    {
        switch (curState)
        {
            case Step.citySelect:
                point?.ClickPoint();
                break;
            case Step.troopAdd:
                troop?.AddTroop();
                break;
            case Step.StartInvade:
                TroopManager.Instance?.Invade();
                break;
            case Step.CityUpgrade:
                point?.ClickPoint();
                Prefs.SetInt(Tutorial.PrefsKey, Tutorial.Finished);
                Destroy(GameObject);
                break;
        }
    }

    public void Show()
    {
        switch (curState)
        {
            case Step.citySelect:
            case Step.troopAdd:
            case Step.StartInvade:
                SetPanel(Entry(curState - Step.citySelect));
                _troopsAtShow = TroopManager.Instance is { } army ? army.currentTroop : 0;
                break;
            case Step.CityUpgrade:
                StartCoroutine(Wait());
                break;
        }
    }

    /// <summary>Shows the last step once colony 1 is taken; until then the guide keeps what it showed.</summary>
    public IEnumerator Wait()
    {
        if (!Taken()) yield return new WaitUntil(Taken);
        SetPanel(Entry(3));
        _shown = true;
    }

    private static bool Taken() => SaveSerial.Instance is { } s && s.GetPointLevel(1) > 0;

    public void SetPanel(TutorialData? data)
    {
        if (data is not null) TutorialGuide.Place(data, arrow, arrowSprites, panel, button, text);
    }

    private TutorialData? Entry(int k) => k >= 0 && k < tutorialData.Length ? tutorialData[k] : null;
}

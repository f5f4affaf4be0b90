using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// One colony on the map: its enemy flag and number until it is conquered, then its picture by
/// colony level. Its number is its place among its siblings, so the map is numbered by its order.
/// </summary>
public sealed class PointManager : Component
{
    public enum State
    {
        notFinish = 0,
        Finish = 1,
    }

    public GameObject? initFlag;
    public Image? house;

    /// <summary>Colony pictures by colony level, index = level − 1.</summary>
    public Sprite[] houses = [];

    public Text? levelTxt;
    public State currentState;
    public int level;
    public int coinlevel;


    protected override IEnumerator? Start()
    {
        var parent = Transform.Parent;
        level = (parent is null ? 0 : IndexAmong(parent)) + 1;
        return Init();
    }

    private int IndexAmong(Transform parent)
    {
        var kids = parent.Children;
        for (var i = 0; i < kids.Count; i++)
            if (kids[i] == Transform) return i;
        return 0;
    }

    private IEnumerator Init() => Partner(static () => SaveSerial.Instance, Subscribe, Unsubscribe).Wait();

    // A point shown again catches up on the levels it missed while hidden.
    private void Subscribe(SaveSerial store)
    {
        store.ChangedPointLevel += init;
        init();
    }

    private void Unsubscribe(SaveSerial store) => store.ChangedPointLevel -= init;

    public void init(object? sender, EventArgs args) => init();

    /// <summary>Re-reads the colony level and redraws.</summary>
    public void init()
    {
        if (SaveSerial.Instance is not { } s) return;
        coinlevel = s.GetPointLevel(level);
        currentState = coinlevel != 0 ? State.Finish : State.notFinish;
        Redraw();
    }

    private void Redraw()
    {
        var finished = currentState == State.Finish;
        house?.GameObject.SetActive(finished);
        initFlag?.SetActive(!finished);
        if (finished)
        {
            if (house is not null && houses.Length > 0) house.Sprite = houses[Math.Clamp(coinlevel - 1, 0, houses.Length - 1)];
        }
        else if (levelTxt is not null)
        {
            levelTxt.Value = level.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A tap on the colony: its upgrade panel once conquered, the army selection before.</summary>
    public void ClickPoint()
    {
        if (currentState == State.Finish) ColonyManager.Instance?.ActivePanel(level, coinlevel);
        else TroopManager.Instance?.ActivePanel(level);
    }
}

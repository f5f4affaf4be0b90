using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Timing;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The map scene's conductor: opens the map on the colony to take next, counts the colonies
/// held, closes the topmost panel on Esc (or goes home when none is open), and leads home.
/// </summary>
public sealed class MapScreen : Component
{
    /// <summary>The panels over the map, topmost first, with what closes each.</summary>
    public (GameObject Panel, Action Close)[] panels = [];

    public CameraMovement? mapCamera;

    /// <summary>World units from one colony to the next; colony 1 stands at x 0.</summary>
    public float colonySpacing = 6f;

    /// <summary>Colonies on the map (numbers 1 to this).</summary>
    public int colonies;

    /// <summary>"12/199": colonies held of all on the map.</summary>
    public Text? conqueredTxt;

    /// <summary>Whether the map guide runs this time; the scene hands in the guide's own check.</summary>
    public Func<bool>? guideDue;


    protected override void Awake()
    {
        // Nothing on the map runs on game time, and the drag must follow the finger at any game speed.
        Time.TimeScale = 1f;
    }

    protected override IEnumerator? Start() => Deferred();

    private IEnumerator Deferred()
    {
        yield return Partner(static () => SaveSerial.Instance, Subscribe, Unsubscribe).Wait();
        // The guide points at colony 1, so while it runs the map opens at the start.
        Focus(guideDue?.Invoke() == true ? 1 : NextToTake());
    }

    // Shown again, the count catches up on colonies taken while it was hidden.
    private void Subscribe(SaveSerial store)
    {
        store.ChangedPointLevel += Count;
        Count(this, EventArgs.Empty);
    }

    private void Unsubscribe(SaveSerial store) => store.ChangedPointLevel -= Count;

    /// <summary>The lowest colony number not yet conquered (the last one when all are).</summary>
    public int NextToTake()
    {
        var s = SaveSerial.Instance!;
        for (var n = 1; n <= colonies; n++)
            if (s.GetPointLevel(n) <= 0) return n;
        return colonies;
    }

    /// <summary>Centres the map on colony <paramref name="n"/>, as far as the limits allow.</summary>
    public void Focus(int n) => mapCamera?.MoveTo((n - 1) * colonySpacing);

    private void Count(object? sender, EventArgs args)
    {
        if (conqueredTxt is null || SaveSerial.Instance is not { } s) return;
        var held = 0;
        for (var n = 1; n <= colonies; n++)
            if (s.GetPointLevel(n) > 0) held++;
        conqueredTxt.Value = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", held, colonies);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || EventSystem.Current?.KeyboardCaptured == true) return;
        foreach (var (panel, close) in panels)
        {
            if (!panel.ActiveInHierarchy) continue;
            close();
            return;
        }
        GoHome();
    }

    /// <summary>Back to the home scene, behind the loading screen.</summary>
    public void GoHome() => GameManager.Load(SceneIndex.Home);
}

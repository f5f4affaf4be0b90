using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Battle;
using Wallwarden.Game.Online;

namespace Wallwarden.Game.Scenes;

/// <summary>
/// Developer director of the online battle (--auto): presses the real buttons on a schedule. The
/// host presses HOST and sends a swordsman on every cooldown; the guest (which joins by its
/// launch code) presses nothing. Writes the join code, a digest each battle second (time, both
/// walls' hit points, both sides' units) and the outcome, then quits.
/// </summary>
public sealed class OnlineDirector : Component
{
    public bool host;

    /// <summary>Seconds the outcome stays on screen before the game quits.</summary>
    public float quitAfter = 2f;

    private bool _codeWritten;

    /// <summary>The director's lines go to the game's log.</summary>
    public static void Write(string line) => Log.Info(line);

    protected override IEnumerator? Start() => Run();

    private IEnumerator Run()
    {
        yield return new WaitUntil(static () => GameManager.instance && SpawnManager.instance && Relay.Instance);
        var gm = GameManager.instance!;
        var field = SpawnManager.instance!;
        gm.BattleSecond += s => Write(string.Create(CultureInfo.InvariantCulture,
            $"DIGEST t={s} hostWall={field.wall!.GetHealthAmount():0.##} guestWall={field.otherwall!.GetHealthAmount():0.##} hostUnits={field.characters.Count} guestUnits={field.enemies.Count}"));
        gm.BattleEnd += (_, won) => Outcome(won ? "VICTORY" : "DEFEAT", gm);
        gm.MatchLeft += how =>
        {
            if (how == MatchEnd.connectionLost) Outcome("CONNECTION LOST", gm);
            else if (gm.endReason == MatchEnd.opponentLeft && !gm.isStart && _outcome is null) Outcome("OPPONENT LEFT", gm);
        };
        if (!host) yield break;
        // Sign-in first: HOST before it would only fail.
        var waited = 0f;
        while (Platform.RelayServices.Current?.PlayerId is null && waited < 10f)
        {
            waited += Engine.Timing.Time.UnscaledDeltaTime;
            yield return null;
        }
        Press("Host Button");
        while (gm.phase != MatchPhase.ended)
        {
            if (!_codeWritten && Relay.Instance?.HostCode is { } code)
            {
                _codeWritten = true;
                Write("JOIN CODE: " + code);
            }
            if (gm.phase == MatchPhase.running) Press("Sword Button", quiet: true);
            yield return null;
        }
    }

    private string? _outcome;

    private void Outcome(string what, GameManager gm)
    {
        if (_outcome is not null) return;
        _outcome = what;
        Write("OUTCOME: " + what + (gm.endReason == MatchEnd.opponentLeft && what == "VICTORY" ? " (opponent left)" : ""));
        StartCoroutine(QuitSoon());
    }

    private IEnumerator QuitSoon()
    {
        yield return new WaitForSecondsRealtime(quitAfter);
        Application.Quit();
    }

    private static void Press(string name, bool quiet = false)
    {
        // As a key press would: a window's real pointer stays where the player left it.
        if (World.Current.Find(name)?.GetComponent<Button>() is { Interactable: true } b && b.GameObject.ActiveInHierarchy) b.Click();
        else if (!quiet) Log.Warn($"Director: {name} cannot be pressed.");
    }
}

/*
 * Connects the online battle's buttons, the relay and the battle's events to the panels the player
 * sees. Start wires the buttons and hides the panels, then waits for GameManager before
 * subscribing to its events. Kill rewards add up from the battle's start and are shown when it
 * ends. Update polls the relay and the battle phase for the wait screen, and decides what Esc
 * does. Ways out of the scene go through GoHome, which closes the match before loading.
 */
using System.Collections;
using System.Globalization;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Input;
using Wallwarden.Engine.Platform;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.UI;
using Wallwarden.Game.Art;
using Wallwarden.Game.Battle;

namespace Wallwarden.Game.Online;

/// <summary>
/// The online battle's screen flow around the connection screens: the choice's buttons, the
/// wait screen with the join code, COPY and CANCEL, the battle HUD from the countdown on, the
/// result (with "OPPONENT LEFT" when the other side went), "CONNECTION LOST", and Esc's
/// "LEAVE MATCH?". There is no pause and no double speed online.
/// </summary>
public sealed class OnlineBattleScreen : Component
{
    /// <summary>Build index of the home scene, where every way out of a match leads.</summary>
    public const int HomeScene = 0;

    public Canvas? hud;
    public Button? hostButton;
    public Button? joinButton;
    public InputField? codeField;
    public Button? backButton;
    public Button? copyButton;
    public Text? copied;
    public Button? cancelButton;
    public Text? waitTitle;
    public Text? waitHint;
    public GameObject? codeBox;
    public Text? sideText;

    public GameObject? resultPanel;
    public Text? resultTitle;
    public Text? resultNote;
    public Text? coinsEarned;
    public Text? expEarned;
    public Button? resultHome;

    public GameObject? lostPanel;
    public Button? lostHome;

    public GameObject? leavePrompt;
    public Button? leaveConfirm;
    public Button? leaveCancel;

    /// <summary>
    /// Null until Start's wait is over, so handlers and Update check it. Keeping the reference lets
    /// OnDestroy unsubscribe from the same instance.
    /// </summary>
    private GameManager? _gm;
    /// <summary>
    /// Running totals for the result panel only; nothing here pays them out.
    /// </summary>
    private int _coins;
    private float _exp;

    /// <summary>
    /// Read from the panel itself, so no separate flag can disagree with what is on screen; a
    /// missing panel counts as not showing.
    /// </summary>
    public bool ShowingResult => resultPanel is not null && resultPanel.ActiveSelf;

    public bool ShowingLost => lostPanel is not null && lostPanel.ActiveSelf;

    public bool AskingLeave => leavePrompt is not null && leavePrompt.ActiveSelf;

    protected override IEnumerator? Start()
    {
        if (hostButton is not null) hostButton.OnClick += Host;
        if (joinButton is not null) joinButton.OnClick += Join;
        if (backButton is not null) backButton.OnClick += GoHome;
        if (copyButton is not null) copyButton.OnClick += Copy;
        if (cancelButton is not null) cancelButton.OnClick += Cancel;
        if (resultHome is not null) resultHome.OnClick += GoHome;
        if (lostHome is not null) lostHome.OnClick += GoHome;
        if (leaveConfirm is not null) leaveConfirm.OnClick += Leave;
        if (leaveCancel is not null) leaveCancel.OnClick += () => leavePrompt?.SetActive(false);
        // The event belongs to the class, not to a scene object, so it would keep calling this
        // screen after the scene is gone unless OnDestroy removes the handler.
        SpawnManager.KillRewardPaid += OnKillReward;
        if (hud is not null) hud.Enabled = false;
        resultPanel?.SetActive(false);
        lostPanel?.SetActive(false);
        leavePrompt?.SetActive(false);
        if (copied is not null) copied.Value = "";
        // Everything above is set before this wait, so the choice buttons already work while
        // GameManager is still missing.
        yield return new WaitUntil(static () => GameManager.instance);
        _gm = GameManager.instance!;
        _gm.BattleStart += OnBattleStart;
        _gm.BattleEnd += OnBattleEnd;
        _gm.MatchLeft += OnMatchLeft;
    }

    protected override void OnDestroy()
    {
        SpawnManager.KillRewardPaid -= OnKillReward;
        // Destroyed before the wait ended: no battle events were subscribed.
        if (_gm is null) return;
        _gm.BattleStart -= OnBattleStart;
        _gm.BattleEnd -= OnBattleEnd;
        _gm.MatchLeft -= OnMatchLeft;
    }

    /// <summary>
    /// An empty player id opens a match without sending anyone a challenge.
    /// </summary>
    public void Host() => Relay.Instance?.CreateRelay("");

    public void Join() => Relay.Instance?.JoinRelay(codeField?.Text ?? "");

    public void Copy()
    {
        // A guest, or a host whose code has not arrived, has nothing to copy, and the clipboard is
        // left alone.
        if (Relay.Instance?.HostCode is not { } code) return;
        Application.ClipboardText = code;
        if (copied is not null) copied.Value = "COPIED!";
    }

    public void Cancel()
    {
        Relay.Instance?.Cancel();
        // The next match gets another code, which has not been copied yet.
        if (copied is not null) copied.Value = "";
    }

    private void OnKillReward(int coins, float exp)
    {
        _coins += coins;
        _exp += exp;
    }

    private void OnBattleStart(object? sender, EventArgs e)
    {
        _coins = 0;
        _exp = 0;
        if (hud is not null) hud.Enabled = true;
    }

    private void OnBattleEnd(object? sender, bool won)
    {
        // Also rules out a null _gm for the lines below.
        if (_gm is not { isMul: true }) return;
        if (hud is not null) hud.Enabled = false;
        leavePrompt?.SetActive(false);
        if (resultTitle is not null)
        {
            resultTitle.Value = won ? "VICTORY!" : "DEFEAT";
            resultTitle.Color = won ? Palette.Gold : Palette.Coral;
        }
        // The opponent leaving is tested before the winner, so a win by their departure reads
        // "VICTORY!" with "OPPONENT LEFT", not "THEIR WALL FELL".
        if (resultNote is not null)
            resultNote.Value = _gm.endReason == MatchEnd.opponentLeft ? "OPPONENT LEFT" : won ? "THEIR WALL FELL" : "YOUR WALL FELL";
        if (coinsEarned is not null) coinsEarned.Value = "+" + _coins.ToString(CultureInfo.InvariantCulture);
        // At most two decimals and no trailing zeros: 2.5 shows as "+2.5" and 3 as "+3".
        if (expEarned is not null) expEarned.Value = "+" + _exp.ToString("0.##", CultureInfo.InvariantCulture);
        resultPanel?.SetActive(true);
    }

    /// <summary>
    /// A lost connection shows its own panel and stops there. When the opponent left, a result
    /// already on screen stays as it is.
    /// </summary>
    private void OnMatchLeft(MatchEnd how)
    {
        NetworkManagerUI.Instance?.WaitScreen?.SetActive(false);
        leavePrompt?.SetActive(false);
        if (how == MatchEnd.connectionLost)
        {
            if (hud is not null) hud.Enabled = false;
            lostPanel?.SetActive(true);
            return;
        }
        // Gone before the battle ran: no result, the match just ends.
        if (!ShowingResult && resultNote is not null)
        {
            if (resultTitle is not null)
            {
                resultTitle.Value = "MATCH OVER";
                resultTitle.Color = Palette.Cream;
            }
            resultNote.Value = "OPPONENT LEFT";
            resultPanel?.SetActive(true);
        }
    }

    /// <summary>LEAVE MATCH? answered LEAVE: the opponent is told (and wins), this phone goes home with no result.</summary>
    public void Leave()
    {
        leavePrompt?.SetActive(false);
        // Set before going home, so Esc no longer finds a running battle to ask about while the
        // scene changes.
        if (_gm is not null) _gm.phase = MatchPhase.ended;
        GoHome();
    }

    /// <summary>
    /// Match is not cleared here, so Relay's OnDestroy disposes it again; Dispose has to accept a
    /// second call.
    /// </summary>
    public void GoHome()
    {
        // The relay's match goes with the scene; shutting it now tells the opponent at once.
        Relay.Instance?.Match?.Dispose();
        GameManager.Load(HomeScene);
    }

    protected override void Update()
    {
        // Written once, when the network is up and the text is still empty, so the scene must
        // leave this text blank.
        if (_gm is not null && sideText is not null && sideText.Value.Length == 0 && World.Current.Network.IsRunning)
            sideText.Value = World.Current.Network.IsHost ? "YOU HOLD THE LEFT WALL" : "YOU HOLD THE RIGHT WALL";
        if (Relay.Instance is { } relay)
        {
            // Only a host has a HostCode; a guest sees the joined message with no code box or copy
            // button.
            var hosting = relay.HostCode is not null;
            codeBox?.SetActive(hosting);
            copyButton?.GameObject.SetActive(hosting);
            if (waitTitle is not null) waitTitle.Value = hosting ? "WAITING FOR AN OPPONENT" : "JOINED! THE BATTLE IS ABOUT TO START";
            if (waitHint is not null) waitHint.Value = hosting ? "YOUR OPPONENT TYPES THIS CODE UNDER JOIN WITH CODE" : "";
        }
        // Repeated every frame, so the wait screen cannot stay up if Connected shows it after the
        // countdown has begun.
        if (_gm is { phase: MatchPhase.countdown or MatchPhase.running }) NetworkManagerUI.Instance?.WaitScreen?.SetActive(false);
        if (!Input.GetKeyDown(Key.Escape)) return;
        // Esc acts on the topmost thing first: it closes the leave prompt, then leaves a result or
        // lost panel, then asks during a battle. One press does one step.
        if (AskingLeave)
        {
            leavePrompt!.SetActive(false);
            return;
        }
        if (ShowingResult || ShowingLost)
        {
            GoHome();
            return;
        }
        if (_gm is { phase: MatchPhase.countdown or MatchPhase.running })
        {
            leavePrompt?.SetActive(true);
            return;
        }
        // With a match still waiting, Esc returns to the choice; with none, it goes home. During a
        // host or join attempt it does nothing, as there is no match to cancel yet.
        if (Relay.Instance is { Match: not null }) Cancel();
        else if (Relay.Instance is not { Busy: true }) GoHome();
    }
}

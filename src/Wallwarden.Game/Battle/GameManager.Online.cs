using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Net;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Timing;
using Wallwarden.Game.Shell;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

// The online battle: the start once the guest's player object exists, the countdown, the end
// by a wall or by a departure, each exactly once.
public sealed partial class GameManager
{
    /// <summary>The local player's network object (online only).</summary>
    public NetworkPlayer? networkPlayer;

    /// <summary>The guest's wall and archers, which the host hands to the guest at the start.</summary>
    public WallManager? wallManager;
    public ArcherManager? archerManager;

    /// <summary>Seconds of the 3-2-1 countdown before an online battle.</summary>
    public float countdownSeconds = 3f;

    /// <summary>Where the match is: waiting → countdown → running → ended.</summary>
    public MatchPhase phase;

    /// <summary>Why the match ended when no wall decided it.</summary>
    public MatchEnd endReason;

    /// <summary>The opponent's player id, as the relay reported it (the last-player record).</summary>
    public string? opponentId;

    /// <summary>Host: the one guest of this match; a second one is sent away.</summary>
    public ulong? GuestClientId { get; private set; }

    /// <summary>The opponent quit or dropped, or this phone's own link went.</summary>
    public event Action<MatchEnd>? MatchLeft;

    private NetworkManager? _net;
    private bool _startSent;
    private float _battleTime;
    private int _secondsSent;

    /// <summary>
    /// A whole second of the online battle, as the host counts it: raised on both phones by the
    /// host's message, so both see the same state (every hit and spawn before it) at the same second.
    /// </summary>
    public event Action<int>? BattleSecond;

    /// <summary>True on the host of a running network session.</summary>
    public static bool IsOnlineHost => World.Current.Network.IsHost;

    public void SetNetworkPlayer(NetworkPlayer? player) => networkPlayer = player;

    public NetworkPlayer? GetNetworkPlayer() => networkPlayer;

    private void SubscribeNetwork()
    {
        if (_net is not null) return;
        _net = World.Current.Network;
        _net.ClientConnected += OnClientConnected;
        _net.ClientDisconnected += OnClientDisconnected;
    }

    private void UnsubscribeNetwork()
    {
        if (_net is null) return;
        _net.ClientConnected -= OnClientConnected;
        _net.ClientDisconnected -= OnClientDisconnected;
        _net = null;
    }

    // One guest per match, whichever path brought a second one.
    private void OnClientConnected(ulong id)
    {
        if (_net is not { IsHost: true } || id == NetworkManager.HostClientId) return;
        if (GuestClientId is null && phase == MatchPhase.waiting)
        {
            GuestClientId = id;
            return;
        }
        Log.Warn($"Online: client {id} came to a match that has its guest; it is sent away.");
        _net.DisconnectClient(id);
    }

    private void OnClientDisconnected(ulong id, NetDisconnectReason reason)
    {
        if (phase == MatchPhase.ended || _net is null) return;
        if (_net.IsHost)
        {
            if (id == GuestClientId) OpponentLeft();
            return;
        }
        // A client hears the host's id when the host left, its own when its link went.
        if (id == NetworkManager.HostClientId) OpponentLeft();
        else LinkLost();
    }

    /// <summary>Host: the guest's player object asks for the start; the start message goes out once.</summary>
    internal void OnBattleStartRequest(ulong sender)
    {
        if (!IsOnlineHost) return;
        if (_startSent || phase != MatchPhase.waiting || sender != GuestClientId)
        {
            Log.Warn($"Online: a battle start from client {sender} was not taken ({phase}).");
            return;
        }
        if (networkPlayer is null)
        {
            Log.Error("Online: the host has no player object to start the battle with.");
            return;
        }
        _startSent = true;
        networkPlayer.BattleStartClientRpc();
    }

    /// <summary>Both phones, on the host's start message: the last player, the guest's wall and archers, the countdown.</summary>
    public void BattleBtnClickMul()
    {
        if (phase != MatchPhase.waiting) return;
        phase = MatchPhase.countdown;
        if (!string.IsNullOrEmpty(opponentId)) SaveSerial.Instance?.SetLastPlayer(opponentId);
        archerManager?.SetOwnership();
        wallManager?.SetOwnership();
        UIManager.Instance?.GameStart321();
        StartCoroutine(Countdown());
    }

    private IEnumerator Countdown()
    {
        yield return new WaitForSeconds(countdownSeconds);
        if (phase != MatchPhase.countdown) yield break;
        phase = MatchPhase.running;
        if (IsOnlineHost) SpawnManager.instance?.guestLedger.Reset(MPManager.instance);
        Log.Info("Online: the battle starts.");
        BattleBtnClick();
    }

    protected override void Update()
    {
        if (!isMul || phase != MatchPhase.running || !IsOnlineHost) return;
        _battleTime += Time.DeltaTime;
        while (_battleTime >= _secondsSent + 1 && networkPlayer is not null) networkPlayer.SecondClientRpc(++_secondsSent);
    }

    internal void OnBattleSecond(int second)
    {
        if (phase != MatchPhase.running) return;
        BattleSecond?.Invoke(second);
    }

    // An online battle ends once, and only while it runs.
    private bool EndOnline()
    {
        if (phase != MatchPhase.running) return false;
        phase = MatchPhase.ended;
        return true;
    }

    /// <summary>The opponent quit or dropped: a victory when the battle was running, else the match just ends.</summary>
    public void OpponentLeft()
    {
        if (phase == MatchPhase.ended) return;
        Log.Info("Online: the opponent left.");
        endReason = MatchEnd.opponentLeft;
        if (phase == MatchPhase.running) WinBattle();
        phase = MatchPhase.ended;
        MatchLeft?.Invoke(MatchEnd.opponentLeft);
    }

    /// <summary>This phone's own link went: the match ends with no result and no reward.</summary>
    public void LinkLost()
    {
        if (phase == MatchPhase.ended) return;
        Log.Info("Online: the connection was lost.");
        phase = MatchPhase.ended;
        endReason = MatchEnd.connectionLost;
        isStart = false;
        // The field stands still under the message; nothing there counts any more.
        Time.TimeScale = 0f;
        MatchLeft?.Invoke(MatchEnd.connectionLost);
    }
}

using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Net;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Mans the wall's archer slots from the archer level: the first levels each add an archer,
/// later levels raise the archers one by one in slot order. An invading army gets one
/// archer of level 1 on the colony's wall.
/// </summary>
public sealed class ArcherManager : NetworkBehaviour
{
    private readonly NetCall<int> _initServer;
    private readonly NetCall<int> _initClient;

    // The level of a battle is taken once, at its start: a re-sent level would heal the wall fully.
    private bool _levelTaken;

    public ArcherManager()
    {
        _initServer = ServerCall<int>((l, ctx) => OnLevelRequest(l, ctx.SenderClientId));
        _initClient = ClientCall<int>((l, _) => init(l));
    }

    /// <summary>The archer slots of the wall, in order.</summary>
    public Archer[] archers = [];
    public int level;
    public bool isInvade;

    /// <summary>The opposing archers of the online battle.</summary>
    public bool isOther;

    /// <summary>True once the host has handed the opposing archers to the guest.</summary>
    public bool GuestOwned { get; private set; }

    private SaveSerial? _store;
    private GameManager? _gm;

    protected override IEnumerator? Start() => Begin();

    private IEnumerator Begin()
    {
        // Linked to both or to neither: shown again, it subscribes only once the store and the battle are both there.
        var store = Partner(static () => SaveSerial.Instance && GameManager.instance ? SaveSerial.Instance : null, Subscribe, Unsubscribe);
        yield return store.Wait();
        isInvade = GameManager.instance!.isInvade;
        init();
    }

    private void Subscribe(SaveSerial store)
    {
        _store = store;
        _gm = GameManager.instance!;
        store.ChangedArcherLevel += init;
        _gm.BattleStart += init;
    }

    private void Unsubscribe(SaveSerial store)
    {
        store.ChangedArcherLevel -= init;
        if (_gm is not null) _gm.BattleStart -= init;
        _store = null;
        _gm = null;
    }

    /// <summary>Applies the saved archer level here (1 in an invasion).</summary>
    public void init() => init(isInvade ? 1 : SaveSerial.Instance!.GetArcherLevel());

    /// <summary>Battle start or a new archer level: each phone supplies the level of its own archers.</summary>
    public void init(object? sender, EventArgs args)
    {
        if (GameManager.instance is not { isMul: true })
        {
            init();
            return;
        }
        var saved = SaveSerial.Instance!.GetArcherLevel();
        // Online a level goes out once, at the battle start; a level bought meanwhile waits for the next battle.
        if (sender is not GameManager) return;
        var host = GameManager.IsOnlineHost;
        if (host && !isOther) initClientRpc(saved);
        else if (!host && isOther) initServerRpc(saved);
    }

    public void init(int l)
    {
        level = l;
        for (var i = 0; i < archers.Length; i++)
        {
            var slotLevel = SlotLevel(l, archers.Length, i);
            archers[i].GameObject.SetActive(slotLevel > 0);
            if (slotLevel > 0) archers[i].SetLevel(slotLevel);
        }
    }

    /// <summary>The level of the archer in slot i of n at archer level l; 0 when the slot stays empty.</summary>
    public static int SlotLevel(int l, int n, int i)
    {
        if (i >= Math.Min(l, n)) return 0;
        var full = l / n;
        if (full == 0) return 1;
        return i < l % n ? full + 1 : full;
    }

    /// <summary>Online, the host hands the opposing archers to the guest, so the guest may send its own level.</summary>
    public void SetOwnership()
    {
        if (!GameManager.IsOnlineHost || !isOther || NetworkObject is not { IsSpawned: true } obj) return;
        var net = NetworkManager;
        var ids = net.ConnectedClientIds;
        // The guest the match admitted; else, as written, the id next to the host's own.
        ulong? owner = GameManager.instance?.GuestClientId;
        if (owner is null && ids.Count >= 2) owner = ids[0] == net.LocalClientId ? ids[1] : ids[0];
        if (owner is null) return;
        net.ChangeOwnership(obj, owner.Value);
        GuestOwned = true;
        _levelTaken = false;
    }

    /// <summary>Guest to host: the level of the guest's archer. With no network it goes straight on.</summary>
    public void initServerRpc(int l)
    {
        if (IsSpawned) _initServer.Send(l);
        else init(l);
    }

    /// <summary>Host to every peer: apply this level. With no network it applies here.</summary>
    public void initClientRpc(int l)
    {
        if (IsSpawned) _initClient.Send(l);
        else init(l);
    }

    // Host: the owner (the guest, once it has been handed the archer) sends its level once per battle, clamped.
    private void OnLevelRequest(int l, ulong sender)
    {
        if (GameManager.instance is not { isMul: true } gm || gm.phase != MatchPhase.running || _levelTaken)
        {
            SpawnManager.instance?.guestLedger.Refuse($"a archer level {l} outside its once-per-battle moment");
            return;
        }
        _levelTaken = true;
        initClientRpc(OnlineRules.ClampArcherLevel(l));
    }
}

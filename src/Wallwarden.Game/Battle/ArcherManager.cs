using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Routines;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Mans the wall's archer slots from the archer level: the first levels each add an archer,
/// later levels raise the archers one by one in slot order. An invading army gets one
/// archer of level 1 on the colony's wall.
/// </summary>
public sealed class ArcherManager : Component
{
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
        if (NetSession.IsHost && !isOther) initClientRpc(saved);
        else if (!NetSession.IsHost && isOther) initServerRpc(saved);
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
        if (NetSession.IsHost && isOther) GuestOwned = true;
    }

    /// <summary>Guest to host: the level of the guest's archers. With no network it goes straight on.</summary>
    public void initServerRpc(int l) => initClientRpc(l);

    /// <summary>Host to every peer: apply this level.</summary>
    public void initClientRpc(int l) => init(l);
}

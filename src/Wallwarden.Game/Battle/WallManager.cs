using System.Collections;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;
using Wallwarden.Engine.Routines;
using Wallwarden.Engine.Net;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// Gives a wall its looks and hit points from the wall level. Each level upgrades one more
/// segment to the next look, bottom to top; the wall is back at full hit points at every
/// battle start and end.
/// </summary>
public sealed class WallManager : NetworkBehaviour
{
    private readonly NetCall<int> _initServer;
    private readonly NetCall<int> _initClient;

    // The level of a battle is taken once, at its start: a re-sent level would heal the wall fully.
    private bool _levelTaken;

    public WallManager()
    {
        _initServer = ServerCall<int>((l, ctx) => OnLevelRequest(l, ctx.SenderClientId));
        _initClient = ClientCall<int>((l, _) => init(l));
    }

    /// <summary>Per look stage, the sprite of each segment (index 0 the base).</summary>
    public Sprite[][] wallImages = [];
    public int level;
    public Health? health;
    public int initHealthAmount = 700;
    public int addHealthAmount = 300;

    /// <summary>The opposing wall of the online battle.</summary>
    public bool isOther;

    /// <summary>The wall's segments in child order, each showing its look.</summary>
    public SpriteRenderer[] segments = [];

    /// <summary>The crown follows the look of the topmost segment.</summary>
    public SpriteRenderer? top;
    public Sprite[] topImages = [];


    // Shown again, the wall catches up on levels bought meanwhile.
    protected override IEnumerator? Start() => WaitFor(
        Partner(static () => SaveSerial.Instance, s => s.ChangedWallLevel += init, s => s.ChangedWallLevel -= init),
        Partner(static () => GameManager.instance, g =>
        {
            g.BattleStart += init;
            g.BattleEnd += ResetValue;
            init();
        }, g =>
        {
            g.BattleStart -= init;
            g.BattleEnd -= ResetValue;
        }));

    /// <summary>Applies the saved wall level on this phone.</summary>
    public void init() => init(SaveSerial.Instance!.GetWallLevel());

    /// <summary>Battle start or a new wall level: each phone supplies the level of its own wall.</summary>
    public void init(object? sender, EventArgs args)
    {
        if (GameManager.instance is not { isMul: true })
        {
            init();
            return;
        }
        var saved = SaveSerial.Instance!.GetWallLevel();
        // Online a level goes out once, at the battle start; a level bought meanwhile waits for the next battle.
        if (sender is not GameManager) return;
        var host = GameManager.IsOnlineHost;
        if (host && !isOther) initClientRpc(saved);
        else if (!host && isOther) initServerRpc(saved);
    }

    public void init(int l)
    {
        level = l;
        var last = 0;
        for (var i = 0; i < segments.Length; i++)
        {
            last = SegmentLook(l, segments.Length, i, wallImages.Length);
            var images = wallImages.Length > 0 ? wallImages[last] : [];
            if (images.Length > 0) segments[i].Sprite = images[Math.Min(i, images.Length - 1)];
        }
        if (top is not null && topImages.Length > 0) top.Sprite = topImages[Math.Clamp(last, 0, topImages.Length - 1)];
        health?.ChangeMaxHealth(initHealthAmount + l * addHealthAmount);
    }

    /// <summary>The look stage segment <paramref name="index"/> of <paramref name="count"/> shows at wall level l, clamped to the stages there are.</summary>
    public static int SegmentLook(int l, int count, int index, int looks)
    {
        var a = l - 1;
        var b = a / count;
        var look = index < a % count ? b + 1 : b;
        return Math.Clamp(look, 0, Math.Max(0, looks - 1));
    }

    /// <summary>Battle end: the wall stands whole again for the pause and the next battle.</summary>
    public void ResetValue(object? sender, bool won) => init();

    /// <summary>True once the host has handed the opposing wall to the guest.</summary>
    public bool GuestOwned { get; private set; }

    /// <summary>Online, the host hands the opposing wall to the guest, so the guest may send its own level.</summary>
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

    /// <summary>Guest to host: the level of the guest's wall. With no network it goes straight on.</summary>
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

    // Host: the owner (the guest, once it has been handed the wall) sends its level once per battle, clamped.
    private void OnLevelRequest(int l, ulong sender)
    {
        if (GameManager.instance is not { isMul: true } gm || gm.phase != MatchPhase.running || _levelTaken)
        {
            SpawnManager.instance?.guestLedger.Refuse($"a wall level {l} outside its once-per-battle moment");
            return;
        }
        _levelTaken = true;
        initClientRpc(OnlineRules.ClampWallLevel(l));
    }
}

using Wallwarden.Game.State;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Net;

namespace Wallwarden.Game.Battle;

// The online battle: requests go to the host through the phone's own player object, and only
// the host creates units, which it spawns on the network for every phone to set up alike.
public sealed partial class SpawnManager
{
    /// <summary>Network templates of the two unit templates (scene values of the online battle).</summary>
    public uint characterTemplateId;
    public uint enemyTemplateId;

    /// <summary>MP price and cooldown of each troop type, as the troop buttons have them: the host's ledger of the guest's mana uses them.</summary>
    public Dictionary<CharacterType, (int Price, float Cooldown)> troopPrices = [];

    /// <summary>The host's account of the guest's mana and request rate.</summary>
    public readonly GuestLedger guestLedger = new();

    private readonly Dictionary<(bool IsEnymy, HeroTypes Type), CustomizeCraracter> _liveHeroes = [];

    /// <summary>The side this phone's own units are on: the host's are the player side, the guest's the enemy side.</summary>
    public static bool IsLocalEnemySide => GameManager.instance is { isMul: true } && !GameManager.IsOnlineHost;

    /// <summary>Online troop request: the side is decided by who asks, so <paramref name="isEnymy"/> is not used.</summary>
    public void SpawnMul(CharacterType characterType, bool isEnymy, int level)
    {
        if (GameManager.instance?.GetNetworkPlayer() is not { } player) return;
        player.SpawnServerRpc(characterType, !GameManager.IsOnlineHost, level);
    }

    /// <summary>Online hero request; dropped while this phone has no player object yet (the next battle start asks again).</summary>
    public void SpawnMul(HeroTypes characterType, int level, bool isEnymy)
    {
        if (GameManager.instance?.GetNetworkPlayer() is not { } player) return;
        player.SpawnServerRpc(characterType, level, !GameManager.IsOnlineHost);
    }

    /// <summary>Host: a troop request arrived on a player object; the framework has checked that the sender owns it.</summary>
    internal void OnTroopRequest(CharacterType type, bool isEnymy, int level, ulong sender)
    {
        var guest = sender != NetworkManager.HostClientId;
        if (!Admit(guest, out var why)) { Refuse(guest, "a troop " + why); return; }
        if (!Enum.IsDefined(type)) { Refuse(guest, $"troop type {(int)type}"); return; }
        if (isEnymy != guest) { Refuse(guest, "a troop for the other side"); return; }
        if (level != OnlineRules.ClampTroopLevel(level)) Refuse(guest, $"troop level {level} (taken as {OnlineRules.ClampTroopLevel(level)})");
        if (guest && troopPrices.TryGetValue(type, out var cost) && !guestLedger.Troop(type, cost.Price, cost.Cooldown)) { Kick(); return; }
        // The side comes from the sender, never from the message.
        Spawn(type, guest, OnlineRules.ClampTroopLevel(level));
    }

    internal void OnHeroRequest(HeroTypes type, int level, bool isEnymy, ulong sender)
    {
        var guest = sender != NetworkManager.HostClientId;
        if (!Admit(guest, out var why)) { Refuse(guest, "a hero " + why); return; }
        if (!Enum.IsDefined(type)) { Refuse(guest, $"hero type {(int)type}"); return; }
        if (isEnymy != guest) { Refuse(guest, "a hero for the other side"); return; }
        if (level != OnlineRules.ClampHeroLevel(level)) Refuse(guest, $"hero level {level} (taken as {OnlineRules.ClampHeroLevel(level)})");
        if (HeroAlive(guest, type)) { Refuse(guest, $"a second {type} while the first is alive"); return; }
        if (guest && !guestLedger.Rate()) { Kick(); return; }
        Spawn(type, OnlineRules.ClampHeroLevel(level), guest);
    }

    internal void OnManaLevelRequest(ulong sender)
    {
        if (sender == NetworkManager.HostClientId) return;
        if (!Admit(true, out var why)) { Refuse(true, "a mana level " + why); return; }
        var mp = MPManager.instance;
        if (!guestLedger.LevelUp(mp?.maxLevel ?? 5, mp?.MPcostInc ?? 40)) Kick();
    }

    private bool Admit(bool guest, out string why)
    {
        why = "";
        if (GameManager.instance is not { isMul: true } gm || !GameManager.IsOnlineHost) return false;
        if (gm.phase != MatchPhase.running)
        {
            why = "outside a running battle";
            return false;
        }
        if ((guest ? enemies : characters).Count >= OnlineRules.MaxUnitsPerSide)
        {
            why = $"past the cap of {OnlineRules.MaxUnitsPerSide} units";
            return false;
        }
        return true;
    }

    private void Refuse(bool guest, string what)
    {
        if (!guest)
        {
            Log.Info($"Online: the host's own request was not taken: {what}.");
            return;
        }
        guestLedger.Refuse(what);
        Kick();
    }

    // A peer that keeps sending what it may not is sent away.
    private void Kick()
    {
        if (guestLedger.Refused < OnlineRules.RefusalsBeforeKick || GameManager.instance?.GuestClientId is not { } id) return;
        Log.Warn($"Online: client {id} was refused {guestLedger.Refused} times and is sent away.");
        World.Current.Network.DisconnectClient(id);
    }

    private bool HeroAlive(bool isEnymy, HeroTypes type)
        => _liveHeroes.TryGetValue((isEnymy, type), out var u) && u && !u.IsDestroyPending && u.health is { isDead: false };

    private void TrackHero(HeroTypes type, bool isEnymy, CustomizeCraracter unit) => _liveHeroes[(isEnymy, type)] = unit;

    private CustomizeCraracter? SpawnOnline(CharacterType characterType, bool isEnymy, int level)
    {
        if (CreateOnline(isEnymy, hero: false) is not { } unit) return null;
        var mul = unit.GetComponent<MulPlayer>()!;
        mul.SpawnServerRpc((int)characterType, isEnymy, level);
        SendBand(unit, mul);
        return unit;
    }

    private CustomizeCraracter? SpawnOnline(HeroTypes characterType, int level, bool isEnymy)
    {
        if (CreateOnline(isEnymy, hero: true) is not { } unit) return null;
        var mul = unit.GetComponent<MulPlayer>()!;
        mul.SpawnServerRpc(characterType, isEnymy, level);
        SendBand(unit, mul);
        return unit;
    }

    // The host draws the unit's band once its type is set, and every phone gets the same values.
    private static void SendBand(CustomizeCraracter unit, MulPlayer mul)
    {
        if (unit.GetComponent<PlayerState>() is not { } state) return;
        var (low, high) = state.DrawBandNow();
        mul.BandClientRpc(low, high);
    }

    private CustomizeCraracter? CreateOnline(bool isEnymy, bool hero)
    {
        var net = World.Current.Network;
        if (!net.IsHost) return null;
        var point = isEnymy ? enemySpwnPoint : spwnPoint;
        if (point is null) return null;
        var lane = isEnymy ? CombatRules.NextLane(ref count2) : CombatRules.NextLane(ref count1);
        var pos = GetPos(point.Position) + new System.Numerics.Vector2(0, CombatRules.LaneOffset(lane, isEnymy, hero));
        var go = net.Instantiate(isEnymy ? enemyTemplateId : characterTemplateId, pos);
        if (go?.GetComponent<NetworkObject>() is not { } obj || !net.Spawn(obj))
        {
            if (go is not null) Destroy(go);
            return null;
        }
        return go.GetComponent<CustomizeCraracter>();
    }

    /// <summary>Host: the guest's ledger runs with the battle's game time.</summary>
    protected override void Update()
    {
        if (GameManager.instance is { isMul: true, phase: MatchPhase.running } && GameManager.IsOnlineHost) guestLedger.Tick(Engine.Timing.Time.DeltaTime);
    }
}

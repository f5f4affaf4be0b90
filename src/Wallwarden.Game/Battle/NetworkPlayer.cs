using Wallwarden.Game.State;
using Wallwarden.Engine.Net;

namespace Wallwarden.Game.Battle;

/// <summary>
/// The player object the host makes for each connected peer. Each phone owns one (its own):
/// troop, hero and mana requests go through it, and the guest's own one starts the battle.
/// </summary>
public sealed class NetworkPlayer : NetworkBehaviour
{
    private readonly NetCall _battleStartServer;
    private readonly NetCall _battleStartClient;
    private readonly NetCall<CharacterType, bool, int> _spawnTroop;
    private readonly NetCall<HeroTypes, int, bool> _spawnHero;
    private readonly NetCall _manaLevel;
    private readonly NetCall<int> _second;

    public NetworkPlayer()
    {
        _battleStartServer = ServerCall(ctx => GameManager.instance?.OnBattleStartRequest(ctx.SenderClientId));
        _battleStartClient = ClientCall(_ => GameManager.instance?.BattleBtnClickMul());
        _spawnTroop = ServerCall<CharacterType, bool, int>((type, isEnymy, level, ctx) => SpawnManager.instance?.OnTroopRequest(type, isEnymy, level, ctx.SenderClientId));
        _spawnHero = ServerCall<HeroTypes, int, bool>((type, level, isEnymy, ctx) => SpawnManager.instance?.OnHeroRequest(type, level, isEnymy, ctx.SenderClientId));
        _manaLevel = ServerCall(ctx => SpawnManager.instance?.OnManaLevelRequest(ctx.SenderClientId));
        _second = ClientCall<int>((s, _) => GameManager.instance?.OnBattleSecond(s));
    }

    protected override void OnNetworkSpawn()
    {
        if (!IsOwner) return;
        GameManager.instance?.SetNetworkPlayer(this);
        // The guest's own player object exists: the battle can start.
        if (!IsHost) BattleStartServerRpc();
    }

    protected override void OnNetworkDespawn()
    {
        if (GameManager.instance is { } gm && gm.GetNetworkPlayer() == this) gm.SetNetworkPlayer(null);
    }

    /// <summary>Owner to host: the guest is here, start the battle.</summary>
    public void BattleStartServerRpc() => _battleStartServer.Send();

    /// <summary>Host to every peer: prepare the battle start (the countdown).</summary>
    public void BattleStartClientRpc() => _battleStartClient.Send();

    /// <summary>Owner to host: a troop for the sender's side (the side is taken from the sender, not from isEnymy).</summary>
    public void SpawnServerRpc(CharacterType characterType, bool isEnymy, int level) => _spawnTroop.Send(characterType, isEnymy, level);

    /// <summary>Owner to host: a hero for the sender's side (level before isEnymy, as in the table).</summary>
    public void SpawnServerRpc(HeroTypes characterType, int level, bool isEnymy) => _spawnHero.Send(characterType, level, isEnymy);

    /// <summary>Host to every peer: a whole second of the battle has passed on the host; every message before it has been applied.</summary>
    public void SecondClientRpc(int second) => _second.Send(second);

    /// <summary>Owner to host: the guest bought a mana level, so the host's ledger of its mana follows.</summary>
    public void ManaLevelServerRpc() => _manaLevel.Send();
}

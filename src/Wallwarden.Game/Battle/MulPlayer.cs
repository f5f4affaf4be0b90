using Wallwarden.Engine.Core;
using Wallwarden.Engine.Net;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// A unit's online set-up messages. The host spawns a unit on the network and asks every peer,
/// itself included, to set its copy up with the type, side and level, and with the attack band
/// it drew for it, so a guest never draws rule randomness.
/// </summary>
public sealed class MulPlayer : NetworkBehaviour
{
    private readonly NetCall<int, bool, int> _troopServer;
    private readonly NetCall<int, bool, int> _troopClient;
    private readonly NetCall<HeroTypes, bool, int> _heroServer;
    private readonly NetCall<HeroTypes, int, bool> _heroClient;
    private readonly NetCall<float, float> _bandClient;

    public MulPlayer()
    {
        _troopServer = ServerCall<int, bool, int>((t, e, l, _) => SpawnClientRpc(t, e, l));
        _troopClient = ClientCall<int, bool, int>((t, e, l, _) => ApplyTroop(t, e, l));
        _heroServer = ServerCall<HeroTypes, bool, int>((t, e, l, _) => SpawnClientRpc(t, l, e));
        _heroClient = ClientCall<HeroTypes, int, bool>((t, l, e, _) => ApplyHero(t, l, e));
        _bandClient = ClientCall<float, float>((low, high, _) => GetComponent<PlayerState>()?.SetBand(low, high));
    }

    public void SpawnServerRpc(int characterType, bool isEnymy, int level) => _troopServer.Send(characterType, isEnymy, level);

    public void SpawnClientRpc(int characterType, bool isEnymy, int level) => _troopClient.Send(characterType, isEnymy, level);

    /// <summary>Owner (the host) to host; isEnymy before level, as in the table.</summary>
    public void SpawnServerRpc(HeroTypes characterType, bool isEnymy, int level) => _heroServer.Send(characterType, isEnymy, level);

    /// <summary>Host to every peer; level before isEnymy, as in the table.</summary>
    public void SpawnClientRpc(HeroTypes characterType, int level, bool isEnymy) => _heroClient.Send(characterType, level, isEnymy);

    /// <summary>Host to every peer: the attack band the host drew for this unit.</summary>
    public void BandClientRpc(float offsetlow, float offsetHigh) => _bandClient.Send(offsetlow, offsetHigh);

    // Only the host sends these; a value outside the tables still never builds a broken unit.
    private void ApplyTroop(int characterType, bool isEnymy, int level)
    {
        if (!Enum.IsDefined((CharacterType)characterType)) return;
        SpawnManager.instance?.SpawnAdd((CharacterType)characterType, isEnymy, OnlineRules.ClampTroopLevel(level), GameObject);
    }

    private void ApplyHero(HeroTypes characterType, int level, bool isEnymy)
    {
        if (!Enum.IsDefined(characterType)) return;
        SpawnManager.instance?.SpawnAdd(characterType, isEnymy, OnlineRules.ClampHeroLevel(level), GameObject);
    }
}

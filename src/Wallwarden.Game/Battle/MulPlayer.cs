using Wallwarden.Engine.Core;
using Wallwarden.Game.State;

namespace Wallwarden.Game.Battle;

/// <summary>
/// A unit's online spawn messages. The host spawns a unit on the network and asks every peer,
/// itself included, to set its copy up; with no network the only peer is this one.
/// </summary>
public sealed class MulPlayer : Component
{
    public void SpawnServerRpc(CharacterType characterType, bool isEnymy, int level) => SpawnClientRpc(characterType, isEnymy, level);

    public void SpawnClientRpc(CharacterType characterType, bool isEnymy, int level)
        => SpawnManager.instance?.SpawnAdd(characterType, isEnymy, level, GameObject);

    public void SpawnHeroServerRpc(HeroTypes characterType, bool isEnymy, int level) => SpawnHeroClientRpc(characterType, isEnymy, level);

    public void SpawnHeroClientRpc(HeroTypes characterType, bool isEnymy, int level)
        => SpawnManager.instance?.SpawnAdd(characterType, isEnymy, level, GameObject);
}

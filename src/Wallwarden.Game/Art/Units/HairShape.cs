/*
 * Lists the hair styles that HumanParts.Hair turns into grids.
 */
namespace Wallwarden.Game.Art.Units;

public enum HairShape
{
    Short,
    Long,
    Bald,
    Bearded,
    Bun,
}

/*
 * Lists the hats; HatParts.For has a grid for each except None.
 */
namespace Wallwarden.Game.Art.Units;

public enum HatShape
{
    None,
    Hood,
    Cap,
    Helm,
    Kettle,
    GreatHelm,
    Crown,
    Pointed,
}

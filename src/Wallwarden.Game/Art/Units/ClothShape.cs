/*
 * Names the clothing cuts for a body, from tunic to robe.
 */
namespace Wallwarden.Game.Art.Units;

public enum ClothShape
{
    Tunic,
    Leather,
    Chain,
    Plate,
    Robe,
}

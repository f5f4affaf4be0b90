/*
 * Selects a body; GhostPainter reads it to choose between its two colourings.
 */
namespace Wallwarden.Game.Art.Units;

public enum BodyKind
{
    Standard,
    Giant,
    WhiteGhost,
    BlueGhost,
    WhiteReaper,
    BlueReaper,
}

namespace Wallwarden.Game.Battle;

/// <summary>Where an online match is: it only moves forward, and the battle ends once.</summary>
public enum MatchPhase
{
    waiting,
    countdown,
    running,
    ended,
}

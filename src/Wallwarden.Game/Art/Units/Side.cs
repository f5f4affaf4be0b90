namespace Wallwarden.Game.Art.Units;

/// <summary>Which army a unit fights for; baked into its trim, plume or horns and skin.</summary>
public enum Side
{
    Player,
    Enemy,
}

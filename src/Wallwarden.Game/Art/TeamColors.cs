using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Art;

/// <summary>The cloth colours of a side: the player flies blue, the invaders red.</summary>
internal readonly record struct TeamColors(Color Light, Color Mid, Color Dark, Color Emblem, bool IsEnemy)
{
    public static readonly TeamColors Player = new(Palette.Sky, Palette.Blue, Palette.Navy, Palette.Gold, false);

    public static readonly TeamColors Enemy = new(Palette.Red, Palette.Blood, Palette.Wine, Palette.Cream, true);

    public static TeamColors Of(bool isEnemy) => isEnemy ? Enemy : Player;
}

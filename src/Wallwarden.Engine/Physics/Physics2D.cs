using System.Numerics;

namespace Wallwarden.Engine.Physics;

/// <summary>The current world's settings of the 2D bodies.</summary>
public static class Physics2D
{
    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>Acceleration of every body with a gravity scale, in world units per second squared (y up). Arrows aim with its magnitude.</summary>
    public static Vector2 Gravity
    {
        get => Core.World.Current.Gravity;
        set => Core.World.Current.Gravity = value;
    }
}

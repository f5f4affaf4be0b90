using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Game.Colonies;

/// <summary>
/// The sky and the far mountains: they ride with the camera and drift back only a little over
/// the whole length of the map, so the far picture never runs out however far the map goes.
/// </summary>
public sealed class MapParallax : Component
{
    public Camera? mapCamera;

    /// <summary>The camera range the drift spreads over (the camera's limits).</summary>
    public float[] limits = [0f, 0f];

    /// <summary>World units the far picture drifts from one end of the map to the other.</summary>
    public float drift;

    protected override void LateUpdate()
    {
        if (mapCamera is null) return;
        var cam = mapCamera.Transform.Position;
        var span = limits[1] - limits[0];
        var t = span > 0f ? (cam.X - limits[0]) / span : 0.5f;
        Transform.Position = new Vector2(cam.X + (0.5f - t) * drift, cam.Y);
    }
}

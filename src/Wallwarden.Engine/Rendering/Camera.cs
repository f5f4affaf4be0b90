using System.Numerics;
using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Rendering;

/// <summary>An orthographic camera: its position is the centre of the view in world units.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 11.25f;

    public Color BackgroundColor { get; set; } = new(24, 20, 37);

    public int Depth { get; set; }

    /// <summary>The enabled camera of lowest depth in the current world, or null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? best = null;
            foreach (var c in World.Current.Cameras)
                if (best is null || c.Depth < best.Depth) best = c;
            return best;
        }
    }

    internal static int CanvasW => World.Current.CanvasWidth;

    internal static int CanvasH => World.Current.CanvasHeight;

    /// <summary>Canvas pixels per world unit at this zoom.</summary>
    public float PixelsPerUnit => CanvasH / (2f * OrthographicSize);

    /// <summary>Half the view width in world units.</summary>
    public float HalfWidth => CanvasW / 2f / PixelsPerUnit;

    public Vector2 WorldToCanvas(Vector2 world)
    {
        var ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector2((world.X - c.X) * ppu + CanvasW / 2f, CanvasH / 2f - (world.Y - c.Y) * ppu);
    }

    public Vector2 CanvasToWorld(Vector2 canvas)
    {
        var ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector2((canvas.X - CanvasW / 2f) / ppu + c.X, (CanvasH / 2f - canvas.Y) / ppu + c.Y);
    }

    protected internal override void OnEnable() => World.Current.Cameras.Add(this);

    protected internal override void OnDisable() => World.Current.Cameras.Remove(this);
}

namespace Wallwarden.Engine.Rendering;

/// <summary>Something drawn over the world in canvas pixels (interface canvases, overlays).</summary>
public interface ICanvasLayer
{
    /// <summary>Higher orders draw later (on top).</summary>
    int SortOrder { get; }

    void Draw(IRenderBackend renderer);
}

/// <summary>The live canvas layers of the current world; components add themselves while enabled.</summary>
public static class CanvasLayers
{
    public static IReadOnlyList<ICanvasLayer> Live => Core.World.Current.CanvasLayers;

    public static void Add(ICanvasLayer layer) => Core.World.Current.CanvasLayers.Add(layer);

    public static void Remove(ICanvasLayer layer) => Core.World.Current.CanvasLayers.Remove(layer);
}

namespace Wallwarden.Engine.Rendering;

/// <summary>Something drawn over the world in canvas pixels (interface canvases, overlays).</summary>
public interface ICanvasLayer
{
    /// <summary>Higher orders draw later (on top).</summary>
    int SortOrder { get; }

    void Draw(IRenderBackend renderer);
}

/// <summary>The live canvas layers; components add themselves while enabled.</summary>
public static class CanvasLayers
{
    private static readonly List<ICanvasLayer> s_layers = [];

    public static IReadOnlyList<ICanvasLayer> Live => s_layers;

    public static void Add(ICanvasLayer layer) => s_layers.Add(layer);

    public static void Remove(ICanvasLayer layer) => s_layers.Remove(layer);

    internal static void ResetAll() => s_layers.Clear();
}

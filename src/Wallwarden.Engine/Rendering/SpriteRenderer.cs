using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform; lower sorting layers and orders draw first.</summary>
public sealed class SpriteRenderer : Component
{
    private static readonly List<SpriteRenderer> s_live = [];
    private static int s_seq;

    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    internal int Seq { get; private set; }

    internal static List<SpriteRenderer> LiveRenderers => s_live;

    protected internal override void OnEnable()
    {
        Seq = ++s_seq;
        s_live.Add(this);
    }

    protected internal override void OnDisable() => s_live.Remove(this);

    internal static void ResetAll() => s_live.Clear();
}

/*
 * Lists itself in the current world while enabled and holds the settings that FrameRenderer reads
 * from that list to sort and draw it.
 */
using Wallwarden.Engine.Core;

namespace Wallwarden.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform; lower sorting layers and orders draw first.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    internal int Seq { get; private set; }

    internal static List<SpriteRenderer> LiveRenderers => World.Current.Sprites;

    protected internal override void OnEnable()
    {
        var world = World.Current;
        // Taken anew at each enabling, so among equal layers and orders the sprite enabled last
        // draws on top.
        Seq = ++world.SpriteSeq;
        world.Sprites.Add(this);
    }

    protected internal override void OnDisable() => World.Current.Sprites.Remove(this);
}

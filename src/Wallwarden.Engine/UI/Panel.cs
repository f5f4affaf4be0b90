using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>A framed plate that holds other elements; it blocks the pointer so clicks do not reach the world below.</summary>
public sealed class Panel : UIElement
{
    public Panel() => RaycastTarget = true;

    /// <summary>The frame sprite (nine-sliced); null uses the skin's panel.</summary>
    public Sprite? Sprite { get; set; }

    public Color Tint { get; set; } = Color.White;

    protected internal override void Draw(IRenderBackend r, RectF screen) => UiDraw.Sprite(r, Sprite ?? UiSkin.Current.Panel, screen, Tint);
}

using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// A sprite (nine-sliced when it has a border) or, without one, a solid rectangle of its
/// colour. <see cref="FillAmount"/> shows only a part of it, for bars and cooldowns.
/// Images do not take the pointer unless <see cref="UIElement.RaycastTarget"/> is set.
/// </summary>
public sealed class Image : UIElement
{
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite; the fill colour when there is no sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The shown part, 0 to 1 (clamped).</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; }

    /// <summary>
    /// Keeps the sprite's shape, centred: drawn at the largest whole-number scale that fits so
    /// its pixels stay square and even (smaller than the sprite only when it must shrink).
    /// </summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The veil over the empty part of a radial fill; null uses the skin's.</summary>
    public Color? RadialShade { get; set; }

    protected internal override void Draw(IRenderBackend r, RectF screen)
    {
        if (_fill <= 0f && FillMethod != FillMethod.Radial360) return;
        var dst = Sprite is { } sp && PreserveAspect ? Fit(sp, screen) : screen;
        if (FillMethod == FillMethod.Radial360)
        {
            DrawRadial(r, dst);
            return;
        }
        RectF? crop = null;
        if (_fill < 1f)
        {
            crop = FillMethod == FillMethod.Horizontal
                ? dst with { Width = MathF.Round(dst.Width * _fill) }
                : new RectF(dst.X, dst.Bottom - MathF.Round(dst.Height * _fill), dst.Width, MathF.Round(dst.Height * _fill));
        }
        if (Sprite is null)
        {
            var rect = crop ?? dst;
            if (rect.Width > 0 && rect.Height > 0 && Color.A > 0) r.FillRect(rect, Color);
            return;
        }
        UiDraw.Sprite(r, Sprite, dst, Color, crop);
    }

    private void DrawRadial(IRenderBackend r, RectF dst)
    {
        if (Sprite is null)
        {
            // A plain colour needs no veil: the filled wedge is drawn on its own.
            UiDraw.Pie(r, dst, 0f, _fill, Color);
            return;
        }
        UiDraw.Sprite(r, Sprite, dst, Color);
        if (_fill < 1f) UiDraw.Pie(r, dst, _fill, 1f, RadialShade ?? UiSkin.Current.RadialShade);
    }

    private static RectF Fit(Sprite sp, RectF box)
    {
        var k = MathF.Min(box.Width / sp.Width, box.Height / sp.Height);
        if (k >= 1f) k = MathF.Floor(k);
        var w = MathF.Round(sp.Width * k);
        var h = MathF.Round(sp.Height * k);
        return new RectF(box.X + MathF.Floor((box.Width - w) / 2f), box.Y + MathF.Floor((box.Height - h) / 2f), w, h);
    }
}

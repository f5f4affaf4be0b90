/*
 * Draws a frame in a fixed order: background, sprites as the main camera sees them, then the
 * canvas layers on top, all between the backend's BeginFrame and EndFrame. With no enabled camera
 * the sprites are skipped but the layers still draw. Both passes copy the world's live list into a
 * reused array and sort the copy, so the live lists keep their own order and a layer may add or
 * remove layers while it draws.
 */
using System.Numerics;

namespace Wallwarden.Engine.Rendering;

/// <summary>Composes one frame: the world through the main camera, then the canvas layers.</summary>
public sealed class FrameRenderer
{
    private SpriteRenderer[] _sorted = new SpriteRenderer[256];
    private ICanvasLayer[] _layers = new ICanvasLayer[16];
    private static readonly Comparer<SpriteRenderer> s_order = Comparer<SpriteRenderer>.Create(static (a, b) =>
    {
        var c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        // Array.Sort is not stable, so the enable sequence settles ties; without it, overlapping
        // sprites of equal order could swap places between frames.
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    });
    private static readonly Comparer<ICanvasLayer> s_layerOrder = Comparer<ICanvasLayer>.Create(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));

    /// <summary>
    /// Counts the sprites left after culling; a frame without a camera leaves the earlier value in
    /// place.
    /// </summary>
    public int LastSpriteCount { get; private set; }

    public void Render(IRenderBackend r)
    {
        var cam = Camera.Main;
        r.BeginFrame(cam?.BackgroundColor ?? new Color(24, 20, 37));
        if (cam is not null) DrawWorld(r, cam);
        DrawLayers(r);
        r.EndFrame();
    }

    private void DrawWorld(IRenderBackend r, Camera cam)
    {
        var live = SpriteRenderer.LiveRenderers;
        // Grows to twice the need, so 300 sprites give 600 slots. Only the first n slots are in
        // use, hence the sort over a range.
        if (_sorted.Length < live.Count) _sorted = new SpriteRenderer[live.Count * 2];
        live.CopyTo(_sorted);
        var n = live.Count;
        Array.Sort(_sorted, 0, n, s_order);
        var ppu = cam.PixelsPerUnit;
        var drawn = 0;
        var halfW = r.CanvasWidth / 2f;
        var halfH = r.CanvasHeight / 2f;
        var camPos = cam.Transform.Position;
        for (var i = 0; i < n; i++)
        {
            var sr = _sorted[i];
            // Emptied at once so the reused array does not keep a removed sprite renderer alive.
            _sorted[i] = null!;
            var sprite = sr.Sprite;
            if (sprite is null || sr.Color.A == 0) continue;
            var t = sr.Transform;
            var pos = t.Position;
            var scale = t.LossyScale;
            // Canvas pixels per texture pixel: a camera at 32 pixels per unit doubles a sprite
            // made at 16.
            var k = ppu / sprite.PixelsPerUnit;
            var w = sprite.Width * MathF.Abs(scale.X) * k;
            var h = sprite.Height * MathF.Abs(scale.Y) * k;
            var cx = (pos.X - camPos.X) * ppu + halfW;
            // World Y grows upwards and canvas Y downwards, hence the subtraction from the middle.
            var cy = halfH - (pos.Y - camPos.Y) * ppu;
            // A negative scale mirrors the sprite, and together with the flip flag the two cancel
            // out. The size above uses the absolute scale, so it stays positive.
            var flipX = sr.FlipX ^ (scale.X < 0);
            var flipY = sr.FlipY ^ (scale.Y < 0);
            // The pivot is mirrored with the picture, 0.25 becoming 0.75, so the same point of the
            // art stays on the object's position.
            var px = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
            var py = flipY ? 1f - sprite.Pivot.Y : sprite.Pivot.Y;
            var origin = new Vector2(px * w, py * h);
            // Cull what lies wholly off the canvas (with room for rotation).
            var reach = MathF.Max(w, h);
            if (cx + reach < 0 || cx - reach > r.CanvasWidth || cy + reach < 0 || cy - reach > r.CanvasHeight) continue;
            // World rotation is counter-clockwise, the backend's clockwise.
            var rot = -t.Rotation;
            if (rot == 0f)
            {
                // Snap to whole canvas pixels so pixel art never shimmers.
                var dx = MathF.Round(cx - origin.X);
                var dy = MathF.Round(cy - origin.Y);
                r.DrawTexture(sprite.Texture, sprite.Region, new RectF(dx, dy, w, h), Vector2.Zero, 0f, sr.Color, flipX, flipY);
            }
            else
            {
                // Here the rectangle's position is the pivot on the canvas, and origin says where
                // the pivot lies inside the picture; the branch above passes the top-left corner
                // instead.
                r.DrawTexture(sprite.Texture, sprite.Region, new RectF(cx, cy, w, h), origin, rot, sr.Color, flipX, flipY);
            }
            drawn++;
        }
        LastSpriteCount = drawn;
    }

    private void DrawLayers(IRenderBackend r)
    {
        var live = CanvasLayers.Live;
        if (_layers.Length < live.Count) _layers = new ICanvasLayer[live.Count * 2];
        for (var i = 0; i < live.Count; i++) _layers[i] = live[i];
        var n = live.Count;
        Array.Sort(_layers, 0, n, s_layerOrder);
        for (var i = 0; i < n; i++)
        {
            _layers[i].Draw(r);
            _layers[i] = null!;
        }
    }
}

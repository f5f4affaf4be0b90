using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// The root of an interface: draws its element tree over the world on the 640x360 virtual
/// canvas (origin top-left, y down), depth-first in child order, skipping inactive objects.
/// Canvases of higher <see cref="SortOrder"/> draw on top and take the pointer first.
/// </summary>
public sealed class Canvas : Component, ICanvasLayer
{
    /// <summary>Sort order of pop-ups (an open drop-down list) so they sit above every screen.</summary>
    public const int PopupSortOrder = 30000;

    // Drawing scratch, one per drawing thread.
    [ThreadStatic]
    private static List<RectI>? t_clips;

    /// <summary>Higher orders draw later (on top) and are hit first. Give overlapping canvases different orders.</summary>
    public int SortOrder { get; set; }

    /// <summary>Canvas width in pixels.</summary>
    public static int Width => Camera.CanvasW;

    /// <summary>Canvas height in pixels.</summary>
    public static int Height => Camera.CanvasH;

    /// <summary>Order of enabling, the tie-break between canvases of one sort order (later is on top).</summary>
    internal int Seq { get; private set; }

    protected internal override void OnEnable()
    {
        Seq = ++World.Current.CanvasSeq;
        CanvasLayers.Add(this);
        EventSystem.Ensure().AddCanvas(this);
    }

    protected internal override void OnDisable()
    {
        CanvasLayers.Remove(this);
        EventSystem.Current?.RemoveCanvas(this);
    }

    /// <inheritdoc />
    public void Draw(IRenderBackend renderer)
    {
        Clips.Clear();
        DrawTree(renderer, Transform, 0f, 0f);
    }

    /// <summary>The topmost element that takes the pointer at a canvas position, or null.</summary>
    public UIElement? Raycast(Vector2 point) => Hit(Transform, 0f, 0f, point);

    private static void DrawTree(IRenderBackend r, Transform t, float ox, float oy)
    {
        var kids = t.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i];
            if (!child.GameObject.ActiveSelf) continue;
            var e = UIElement.Scan(child.GameObject, out var isCanvas);
            if (isCanvas) continue;
            if (e is null)
            {
                DrawTree(r, child, ox, oy);
                continue;
            }
            var s = UIElement.Place(e.Rect, ox, oy);
            var live = e.Live;
            if (live && Visible(s)) e.Draw(r, s);
            var clip = live && e.ClipsChildren;
            if (clip) PushClip(r, s);
            var off = live ? e.ChildOffset : Vector2.Zero;
            DrawTree(r, child, s.X + off.X, s.Y + off.Y);
            if (clip) PopClip(r);
            if (live) e.DrawOverChildren(r, s);
        }
    }

    private static UIElement? Hit(Transform t, float ox, float oy, Vector2 p)
    {
        var kids = t.Children;
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            var child = kids[i];
            if (!child.GameObject.ActiveSelf) continue;
            var e = UIElement.Scan(child.GameObject, out var isCanvas);
            if (isCanvas) continue;
            if (e is null)
            {
                if (Hit(child, ox, oy, p) is { } inner) return inner;
                continue;
            }
            var s = UIElement.Place(e.Rect, ox, oy);
            var live = e.Live;
            if (!(live && e.ClipsChildren) || s.Contains(p))
            {
                var off = live ? e.ChildOffset : Vector2.Zero;
                if (Hit(child, s.X + off.X, s.Y + off.Y, p) is { } inner) return inner;
            }
            if (live && e.RaycastTarget && s.Contains(p)) return e;
        }
        return null;
    }

    // Nested clips are intersected here as well, so no backend ever lets a child spill past an outer clip.
    private static List<RectI> Clips => t_clips ??= [];

    private static void PushClip(IRenderBackend r, RectF s)
    {
        var rect = new RectI((int)s.X, (int)s.Y, (int)s.Width, (int)s.Height);
        var clips = Clips;
        if (clips.Count > 0) rect = Intersect(rect, clips[^1]);
        clips.Add(rect);
        r.PushClip(rect);
    }

    private static void PopClip(IRenderBackend r)
    {
        Clips.RemoveAt(Clips.Count - 1);
        r.PopClip();
    }

    private static bool Visible(RectF s)
    {
        var clips = Clips;
        if (clips.Count == 0) return true;
        var c = clips[^1];
        return s.X < c.Right && s.Right > c.X && s.Y < c.Bottom && s.Bottom > c.Y;
    }

    private static RectI Intersect(RectI a, RectI b)
    {
        var x = Math.Max(a.X, b.X);
        var y = Math.Max(a.Y, b.Y);
        var r = Math.Min(a.Right, b.Right);
        var bo = Math.Min(a.Bottom, b.Bottom);
        return new RectI(x, y, Math.Max(0, r - x), Math.Max(0, bo - y));
    }
}

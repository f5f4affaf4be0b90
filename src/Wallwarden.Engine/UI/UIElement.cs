using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Rendering;

namespace Wallwarden.Engine.UI;

/// <summary>
/// Base of every interface element: a rectangle in canvas pixels placed relative to the
/// parent element's top-left (a root element relative to its <see cref="Canvas"/>). Put one
/// element on an object; child objects are drawn after (on top of) their parent, in child
/// order. Hide an element by deactivating its object (its children go with it); a disabled
/// element component is neither drawn nor hit, though its children still are.
/// </summary>
public abstract class UIElement : Component
{
    /// <summary>Position and size in canvas pixels, relative to the parent element.</summary>
    public RectF Rect { get; set; }

    /// <summary>When true the element takes the pointer: it is hit by clicks and blocks what lies below it.</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>The element's rectangle on the canvas this frame, snapped to whole pixels as it is drawn.</summary>
    public RectF ScreenRect
    {
        get
        {
            var parent = ParentElement;
            if (parent is null) return Place(Rect, 0f, 0f);
            var p = parent.ScreenRect;
            var o = parent.Live ? parent.ChildOffset : Vector2.Zero;
            return Place(Rect, p.X + o.X, p.Y + o.Y);
        }
    }

    /// <summary>The nearest element above this one, or null when it sits directly on a canvas.</summary>
    public UIElement? ParentElement
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var e = Scan(t.GameObject, out var isCanvas);
                if (isCanvas) return null;
                if (e is not null) return e;
            }
            return null;
        }
    }

    /// <summary>True while the pointer rests on this element and no other element is held.</summary>
    public bool IsHovered => EventSystem.Current is { } es && es.Hovered == this && (es.Pressed is null || es.Pressed == this);

    /// <summary>True while this element is held down and the pointer is still over it.</summary>
    public bool IsPressed => EventSystem.Current is { } es && es.Pressed == this && es.Hovered == this;

    /// <summary>Draws the element itself (its children follow). <paramref name="screen"/> is its canvas rectangle.</summary>
    protected internal virtual void Draw(IRenderBackend r, RectF screen) { }

    /// <summary>Draws over the children (a scroll bar over its content).</summary>
    protected internal virtual void DrawOverChildren(IRenderBackend r, RectF screen) { }

    /// <summary>Children are clipped to this element and only hit inside it.</summary>
    protected internal virtual bool ClipsChildren => false;

    /// <summary>Shifts the children (a pressed button's label moves down with its face).</summary>
    protected internal virtual Vector2 ChildOffset => Vector2.Zero;

    /// <summary>The element reacts to press and click (it gets hover and pressed states); otherwise the press goes to its parent.</summary>
    protected internal virtual bool HandlesPointer => false;

    /// <summary>The element follows pointer drags (a slider at once, a scroll view once the pointer moves past the drag threshold).</summary>
    protected internal virtual bool HandlesDrag => false;

    /// <summary>The element takes mouse-wheel steps.</summary>
    protected internal virtual bool HandlesScroll => false;

    /// <summary>A press gives the element the keyboard focus.</summary>
    protected internal virtual bool Focusable => false;

    protected internal virtual void OnPointerDown(Vector2 position) { }

    /// <summary>The press ended; <paramref name="over"/> is false when the pointer left the element or the press was taken by a drag.</summary>
    protected internal virtual void OnPointerUp(Vector2 position, bool over) { }

    /// <summary>Pressed and released over the element.</summary>
    protected internal virtual void OnPointerClick() { }

    protected internal virtual void OnBeginDrag(Vector2 position) { }

    protected internal virtual void OnDrag(Vector2 position, Vector2 delta) { }

    protected internal virtual void OnEndDrag() { }

    /// <summary>Mouse-wheel steps, positive away from the player.</summary>
    protected internal virtual void OnScroll(float steps) { }

    protected internal virtual void OnFocusChanged(bool focused) { }

    /// <summary>Runs each frame while the element has the focus, before the game's updates (keyboard handling).</summary>
    protected internal virtual void OnFocusedUpdate() { }

    /// <summary>The rectangle on the canvas for an element placed at an origin, snapped to whole pixels.</summary>
    internal static RectF Place(RectF rect, float ox, float oy)
        => new(MathF.Round(ox + rect.X), MathF.Round(oy + rect.Y), MathF.Round(rect.Width), MathF.Round(rect.Height));

    /// <summary>The object's element (first one that is not destroyed) and whether the object carries a canvas.</summary>
    internal static UIElement? Scan(GameObject go, out bool isCanvas)
    {
        UIElement? found = null;
        isCanvas = false;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed) continue;
            if (c is Canvas) isCanvas = true;
            else if (found is null && c is UIElement e) found = e;
        }
        return found;
    }

    /// <summary>Drawn and hit this frame: live and enabled, on an active object.</summary>
    internal bool Usable => Live && !IsDestroyed && GameObject.ActiveInHierarchy;
}

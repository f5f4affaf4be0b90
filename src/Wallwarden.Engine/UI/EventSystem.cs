using System.Numerics;
using Wallwarden.Engine.Core;
using Wallwarden.Engine.Diagnostics;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Input;

namespace Wallwarden.Engine.UI;

/// <summary>
/// Routes the pointer and keyboard to interface elements, once a frame before the game's
/// updates: hover, press, click (release over the element that was pressed), drags, the
/// mouse wheel and keyboard focus. One exists per game world; the first canvas installs it.
/// </summary>
public sealed class EventSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = [];
    private Canvas[] _sorted = new Canvas[8];
    private UIElement? _dragCandidate;
    private Vector2 _pressStart;
    private bool _focusEndedThisFrame;

    private EventSystem(World world) => _world = world;

    /// <summary>The event system of the current world, or null before any canvas was enabled.</summary>
    public static EventSystem? Current => World.CurrentOrNull?.EventSystem;

    /// <summary>How far (canvas pixels) a press must move before a scroll view takes it as a drag.</summary>
    public float DragThreshold { get; set; } = 4f;

    /// <summary>The element that would take a press at the pointer now (the hit element or the nearest parent that handles the pointer).</summary>
    public UIElement? Hovered { get; private set; }

    /// <summary>The element held down since the press began, until release.</summary>
    public UIElement? Pressed { get; private set; }

    /// <summary>The element following the current drag.</summary>
    public UIElement? Dragging { get; private set; }

    /// <summary>The element with the keyboard focus (a text field being edited).</summary>
    public UIElement? Focused { get; private set; }

    /// <summary>
    /// True while a text field is being edited, and on the frame an edit ended (the Enter or
    /// Escape that ended it): game hotkeys should ignore the keyboard then.
    /// </summary>
    public bool KeyboardCaptured => Focused is not null || _focusEndedThisFrame;

    /// <summary>Installs the event system for the current world (idempotent; each world has its own).</summary>
    public static EventSystem Ensure()
    {
        var world = World.Current;
        if (world.EventSystem is { } es) return es;
        var created = new EventSystem(world);
        world.EventSystem = created;
        FrameHooks.AddEarly(created.Process);
        return created;
    }

    /// <summary>The topmost element that takes the pointer at a canvas position, over every live canvas.</summary>
    public UIElement? Raycast(Vector2 point)
    {
        var n = SortCanvases();
        UIElement? hit = null;
        for (var i = 0; i < n && hit is null; i++) hit = _sorted[i].Raycast(point);
        Array.Clear(_sorted, 0, n);
        return hit;
    }

    /// <summary>Gives an element the keyboard focus (null clears it); the old one is told first.</summary>
    public void SetFocus(UIElement? element)
    {
        if (Focused == element) return;
        var old = Focused;
        Focused = element;
        if (old is not null)
        {
            _focusEndedThisFrame = true;
            old.OnFocusChanged(false);
        }
        element?.OnFocusChanged(true);
    }

    internal void AddCanvas(Canvas c) => _canvases.Add(c);

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    // A failing click handler is logged like a failing Update: the game goes on (tests rethrow).
    private void Process()
    {
        try
        {
            Dispatch();
        }
        catch (Exception e) when (!_world.StrictErrors)
        {
            Log.Exception(e, "An interface event");
            _world.ReportError(e);
        }
    }

    private void Dispatch()
    {
        _focusEndedThisFrame = false;
        if (Pressed is not null && !Pressed.Usable) Pressed = null;
        if (Dragging is not null && !Dragging.Usable) Dragging = null;
        if (_dragCandidate is not null && !_dragCandidate.Usable) _dragCandidate = null;
        if (Focused is not null && !Focused.Usable) SetFocus(null);

        var pos = Input.Input.PointerPosition;
        var hit = Raycast(pos);
        Hovered = Climb(hit, static e => e.HandlesPointer);

        if (Input.Input.TouchCount > 0)
        {
            var touch = Input.Input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Begin(hit, pos);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    Move(pos, touch.DeltaPosition);
                    break;
                case TouchPhase.Ended:
                    End(pos, canceled: false);
                    break;
                case TouchPhase.Canceled:
                    End(pos, canceled: true);
                    break;
            }
        }

        if (Input.Input.Wheel != 0f && Climb(hit, static e => e.HandlesScroll) is { } scroller)
            scroller.OnScroll(Input.Input.Wheel);

        if (Focused is { } f && f.Usable) f.OnFocusedUpdate();

        Input.Input.PointerOverUi = hit is not null || Pressed is not null || Dragging is not null;
    }

    private void Begin(UIElement? hit, Vector2 pos)
    {
        Pressed = Hovered;
        _pressStart = pos;
        _dragCandidate = Climb(hit, static e => e.HandlesDrag);
        if (Focused is not null && Focused != Pressed) SetFocus(null);
        if (Pressed is null) return;
        Pressed.OnPointerDown(pos);
        if (Pressed is { Focusable: true } p) SetFocus(p);
        if (Pressed is not null && Pressed == _dragCandidate)
        {
            Dragging = Pressed;
            Dragging.OnBeginDrag(pos);
        }
    }

    private void Move(Vector2 pos, Vector2 delta)
    {
        if (Dragging is not null)
        {
            if (delta != Vector2.Zero) Dragging.OnDrag(pos, delta);
            return;
        }
        if (_dragCandidate is null || Vector2.Distance(pos, _pressStart) < DragThreshold) return;
        // The gesture became a drag: the button under it is released without a click.
        Pressed?.OnPointerUp(pos, over: false);
        Pressed = null;
        Dragging = _dragCandidate;
        Dragging.OnBeginDrag(_pressStart);
        Dragging.OnDrag(pos, pos - _pressStart);
    }

    private void End(Vector2 pos, bool canceled)
    {
        var pressed = Pressed;
        var dragging = Dragging;
        Pressed = null;
        Dragging = null;
        _dragCandidate = null;
        dragging?.OnEndDrag();
        if (pressed is null) return;
        var over = !canceled && Hovered == pressed;
        pressed.OnPointerUp(pos, over);
        if (over) pressed.OnPointerClick();
    }

    private static UIElement? Climb(UIElement? e, Func<UIElement, bool> wants)
    {
        for (; e is not null; e = e.ParentElement)
            if (e.Usable && wants(e)) return e;
        return null;
    }

    // Highest sort order first; in a tie the canvas enabled later is on top.
    private int SortCanvases()
    {
        var n = _canvases.Count;
        if (_sorted.Length < n) _sorted = new Canvas[n * 2];
        for (var i = 0; i < n; i++)
        {
            var c = _canvases[i];
            var j = i - 1;
            while (j >= 0 && Above(c, _sorted[j]))
            {
                _sorted[j + 1] = _sorted[j];
                j--;
            }
            _sorted[j + 1] = c;
        }
        return n;
    }

    private static bool Above(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.Seq > b.Seq;
}

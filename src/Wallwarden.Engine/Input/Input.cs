using System.Numerics;
using System.Text;

namespace Wallwarden.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One pointer contact this frame, in canvas pixels.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Input as the game reads it. The mouse's left button is touch 0. Backends (or tests)
/// write raw state through <see cref="Feed"/> between frames; the host turns it into
/// this frame's phases, key edges and typed text at the start of each step.
/// </summary>
public static class Input
{
    private static readonly HashSet<Key> s_down = [];
    private static readonly HashSet<Key> s_pressed = [];
    private static readonly HashSet<Key> s_released = [];
    private static readonly List<Touch> s_touches = [];
    private static bool s_pointerWasDown;
    private static Vector2 s_lastPointer;

    public static InputFeed Feed { get; } = new();

    /// <summary>Pointer position in canvas pixels (last known, also when no button is held).</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Mouse wheel steps this frame (positive = away from the player).</summary>
    public static float Wheel { get; private set; }

    /// <summary>Text typed this frame.</summary>
    public static string TypedText { get; private set; } = "";

    public static IReadOnlyList<Touch> Touches => s_touches;

    public static int TouchCount => s_touches.Count;

    public static Touch GetTouch(int index) => s_touches[index];

    public static bool GetKey(Key k) => s_down.Contains(k);

    public static bool GetKeyDown(Key k) => s_pressed.Contains(k);

    public static bool GetKeyUp(Key k) => s_released.Contains(k);

    public static bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public static bool Alt => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// <summary>Set when an interface element took the pointer this frame, so world controls (camera drag) can ignore it.</summary>
    public static bool PointerOverUi { get; set; }

    internal static void Reset()
    {
        s_down.Clear();
        s_pressed.Clear();
        s_released.Clear();
        s_touches.Clear();
        s_pointerWasDown = false;
        Feed.Reset();
        PointerPosition = Vector2.Zero;
        Wheel = 0;
        TypedText = "";
    }

    internal static void BeginFrame()
    {
        s_pressed.Clear();
        s_released.Clear();
        foreach (var k in Feed.TakePresses())
        {
            if (s_down.Add(k)) s_pressed.Add(k);
        }
        foreach (var k in Feed.TakeReleases())
        {
            if (s_down.Remove(k)) s_released.Add(k);
        }
        // A key pressed and released between two frames still counts as pressed this frame.
        foreach (var k in Feed.TakeTaps())
        {
            s_pressed.Add(k);
            s_released.Add(k);
        }
        Wheel = Feed.TakeWheel();
        TypedText = Feed.TakeText();

        s_touches.Clear();
        var pos = Feed.PointerPosition;
        var down = Feed.PointerDown;
        var tapped = Feed.TakePointerTap();
        PointerPosition = pos;
        if (Feed.TakeCancel() && s_pointerWasDown)
        {
            s_touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Canceled));
            s_pointerWasDown = false;
            Feed.PointerDown = false;
            return;
        }
        if (down && !s_pointerWasDown) s_touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
        else if (down) s_touches.Add(new Touch(0, pos, pos - s_lastPointer, pos == s_lastPointer ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (s_pointerWasDown) s_touches.Add(new Touch(0, pos, pos - s_lastPointer, TouchPhase.Ended));
        else if (tapped)
        {
            // Down and up between two frames: show a began now, the end next frame.
            s_touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
            Feed.QueueRelease();
            down = true;
        }
        s_pointerWasDown = down;
        s_lastPointer = pos;
    }
}

/// <summary>Raw input written by the window backend or by tests, consumed once a frame.</summary>
public sealed class InputFeed
{
    private readonly List<Key> _presses = [];
    private readonly List<Key> _releases = [];
    private readonly List<Key> _taps = [];
    private readonly StringBuilder _text = new();
    private float _wheel;
    private bool _tap;
    private bool _cancel;
    private bool _releaseNext;

    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; set; }

    public void KeyDown(Key k) => _presses.Add(k);

    public void KeyUp(Key k) => _releases.Add(k);

    /// <summary>A key pressed and released before the next frame.</summary>
    public void KeyTap(Key k) => _taps.Add(k);

    public void Type(string s) => _text.Append(s);

    public void Scroll(float steps) => _wheel += steps;

    public void PointerMove(Vector2 p) => PointerPosition = p;

    public void PointerPress(Vector2 p)
    {
        PointerPosition = p;
        PointerDown = true;
    }

    public void PointerRelease(Vector2 p)
    {
        PointerPosition = p;
        PointerDown = false;
    }

    /// <summary>A click that starts and ends between frames (Began this frame, Ended the next).</summary>
    public void PointerClick(Vector2 p)
    {
        PointerPosition = p;
        _tap = true;
    }

    /// <summary>The window lost focus mid-drag: the current touch is cancelled.</summary>
    public void CancelPointer() => _cancel = true;

    internal void QueueRelease() => _releaseNext = true;

    internal List<Key> TakePresses() => Take(_presses);

    internal List<Key> TakeReleases()
    {
        if (_releaseNext)
        {
            _releaseNext = false;
            PointerDown = false;
        }
        return Take(_releases);
    }

    internal List<Key> TakeTaps() => Take(_taps);

    private readonly List<Key> _scratch = [];

    private List<Key> Take(List<Key> src)
    {
        _scratch.Clear();
        _scratch.AddRange(src);
        src.Clear();
        return _scratch;
    }

    internal float TakeWheel()
    {
        var w = _wheel;
        _wheel = 0;
        return w;
    }

    internal string TakeText()
    {
        if (_text.Length == 0) return "";
        var s = _text.ToString();
        _text.Clear();
        return s;
    }

    internal bool TakePointerTap()
    {
        var t = _tap;
        _tap = false;
        return t;
    }

    internal bool TakeCancel()
    {
        var c = _cancel;
        _cancel = false;
        return c;
    }

    internal void Reset()
    {
        _presses.Clear();
        _releases.Clear();
        _taps.Clear();
        _text.Clear();
        _wheel = 0;
        _tap = _cancel = _releaseNext = false;
        PointerDown = false;
    }
}

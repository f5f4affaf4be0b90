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
/// Input as the game reads it, in the current world (see <see cref="InputState"/>). The
/// mouse's left button is touch 0. Backends (or tests) write raw state through
/// <see cref="Feed"/> between frames; the host turns it into this frame's phases, key edges
/// and typed text at the start of each step.
/// </summary>
public static class Input
{
    private static InputState State => Core.World.Current.Input;

    public static InputFeed Feed => State.Feed;

    /// <summary>Pointer position in canvas pixels (last known, also when no button is held).</summary>
    public static Vector2 PointerPosition => State.PointerPosition;

    /// <summary>Mouse wheel steps this frame (positive = away from the player).</summary>
    public static float Wheel => State.Wheel;

    /// <summary>Text typed this frame.</summary>
    public static string TypedText => State.TypedText;

    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static int TouchCount => State.Touches.Count;

    public static Touch GetTouch(int index) => State.Touches[index];

    public static bool GetKey(Key k) => State.GetKey(k);

    public static bool GetKeyDown(Key k) => State.GetKeyDown(k);

    public static bool GetKeyUp(Key k) => State.GetKeyUp(k);

    public static bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    public static bool Alt => GetKey(Key.LeftAlt) || GetKey(Key.RightAlt);

    public static bool Shift => GetKey(Key.LeftShift) || GetKey(Key.RightShift);

    /// <summary>Set when an interface element took the pointer this frame, so world controls (camera drag) can ignore it.</summary>
    public static bool PointerOverUi
    {
        get => State.PointerOverUi;
        set => State.PointerOverUi = value;
    }
}

/// <summary>One world's input: keys held and their edges this frame, the touches, the wheel and typed text.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _released = [];
    private readonly List<Touch> _touches = [];
    private bool _pointerWasDown;
    private Vector2 _lastPointer;

    public InputFeed Feed { get; } = new();

    public Vector2 PointerPosition { get; private set; }

    public float Wheel { get; private set; }

    public string TypedText { get; private set; } = "";

    public IReadOnlyList<Touch> Touches => _touches;

    public bool PointerOverUi { get; set; }

    public bool GetKey(Key k) => _down.Contains(k);

    public bool GetKeyDown(Key k) => _pressed.Contains(k);

    public bool GetKeyUp(Key k) => _released.Contains(k);

    internal void BeginFrame()
    {
        _pressed.Clear();
        _released.Clear();
        foreach (var k in Feed.TakePresses())
        {
            if (_down.Add(k)) _pressed.Add(k);
        }
        foreach (var k in Feed.TakeReleases())
        {
            if (_down.Remove(k)) _released.Add(k);
        }
        // A key pressed and released between two frames still counts as pressed this frame.
        foreach (var k in Feed.TakeTaps())
        {
            _pressed.Add(k);
            _released.Add(k);
        }
        Wheel = Feed.TakeWheel();
        TypedText = Feed.TakeText();

        _touches.Clear();
        var pos = Feed.PointerPosition;
        var down = Feed.PointerDown;
        var tapped = Feed.TakePointerTap();
        PointerPosition = pos;
        if (Feed.TakeCancel() && _pointerWasDown)
        {
            _touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Canceled));
            _pointerWasDown = false;
            Feed.PointerDown = false;
            return;
        }
        if (down && !_pointerWasDown) _touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
        else if (down) _touches.Add(new Touch(0, pos, pos - _lastPointer, pos == _lastPointer ? TouchPhase.Stationary : TouchPhase.Moved));
        else if (_pointerWasDown) _touches.Add(new Touch(0, pos, pos - _lastPointer, TouchPhase.Ended));
        else if (tapped)
        {
            // Down and up between two frames: show a began now, the end next frame.
            _touches.Add(new Touch(0, pos, Vector2.Zero, TouchPhase.Began));
            Feed.QueueRelease();
            down = true;
        }
        _pointerWasDown = down;
        _lastPointer = pos;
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
}

using System.Numerics;
using Wallwarden.Engine.Input;

namespace Wallwarden.Engine.Backends;

/// <summary>
/// Turns the window's polled input state (once per displayed frame) into the engine's input
/// feed. A displayed frame may run no game step or several, so edges are kept until a step
/// has seen them: a press and release both before the next step still reach the game as a click.
/// </summary>
public sealed class PolledInput(InputFeed feed)
{
    private const int KeySlots = 512;

    private readonly bool[] _keyDown = new bool[KeySlots];
    private readonly bool[] _keyHeldByWindow = new bool[KeySlots];
    private bool _pointerDown;
    private bool _pressNotStepped;
    private bool _waitForButtonUp;

    /// <summary>Feeds the left button and pointer position.</summary>
    /// <param name="position">Pointer in canvas pixels.</param>
    /// <param name="down">The button's state now.</param>
    /// <param name="pressed">It went down since the last poll.</param>
    /// <param name="released">It went up since the last poll.</param>
    /// <param name="focused">The window has input focus.</param>
    public void Pointer(Vector2 position, bool down, bool pressed, bool released, bool focused)
    {
        feed.PointerMove(position);
        if (!focused)
        {
            // A drag that loses the window is cancelled, never dropped where the pointer left.
            if (_pointerDown) Cancel(position);
            _waitForButtonUp = down;
            return;
        }
        if (_waitForButtonUp)
        {
            if (down) return;
            _waitForButtonUp = false;
            return;
        }

        if (!_pointerDown)
        {
            if (pressed && released && !down)
            {
                feed.PointerClick(position);
            }
            else if (down)
            {
                feed.PointerPress(position);
                _pointerDown = true;
                _pressNotStepped = true;
            }
        }
        else if (!down)
        {
            feed.PointerRelease(position);
            // No step saw the press: replay both as a click so the game gets Began then Ended.
            if (_pressNotStepped) feed.PointerClick(position);
            _pointerDown = false;
            _pressNotStepped = false;
        }
    }

    /// <summary>Feeds one key.</summary>
    /// <param name="key">The key.</param>
    /// <param name="down">The key's state now.</param>
    /// <param name="pressedSincePoll">The window queued a press for it since the last poll (catches a tap shorter than a frame).</param>
    /// <param name="heldByWindow">The window itself uses this press (the full-screen toggle): the game never sees it.</param>
    public void Key(Key key, bool down, bool pressedSincePoll, bool heldByWindow = false)
    {
        var i = (int)key;
        if ((uint)i >= KeySlots) return;
        var was = _keyDown[i];
        if (down && !was)
        {
            _keyDown[i] = true;
            if (heldByWindow) _keyHeldByWindow[i] = true;
            else feed.KeyDown(key);
        }
        else if (!down && was)
        {
            _keyDown[i] = false;
            if (_keyHeldByWindow[i]) _keyHeldByWindow[i] = false;
            else feed.KeyUp(key);
        }
        else if (!down && pressedSincePoll && !heldByWindow)
        {
            feed.KeyTap(key);
        }
    }

    /// <summary>Call after each game step: what the feed held has now been seen.</summary>
    public void Stepped() => _pressNotStepped = false;

    private void Cancel(Vector2 position)
    {
        feed.CancelPointer();
        // Also clear the raw button, in case no step saw the press yet.
        feed.PointerRelease(position);
        _pointerDown = false;
        _pressNotStepped = false;
    }
}

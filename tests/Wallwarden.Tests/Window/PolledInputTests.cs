/*
 * Checks how button and key states polled once per displayed frame reach game steps that may run
 * less or more often than the polls. Each row is a small script: most words feed one poll to
 * PolledInput, while "step" runs the host once and records what the engine's input then reports.
 * Only steps add to the result, so the expected string has one entry per "step", with "-" for
 * nothing seen. xUnit builds a new instance for each row, so each script starts with its own host
 * and PolledInput.
 */
using System.Numerics;
using Wallwarden.Engine.Backends;
using Wallwarden.Engine.Hosting;
using Wallwarden.Engine.Input;
using EngineInput = Wallwarden.Engine.Input.Input;

namespace Wallwarden.Tests.Window;

/// <summary>Polled window states, one per displayed frame, read back through the engine's input after each game step.</summary>
public sealed class PolledInputTests : IDisposable
{
    private static readonly Vector2 s_at = new(100, 50);
    private readonly GameHost _host = new(new HostOptions { StrictErrors = true, LogToFile = false });
    private readonly PolledInput _input = new(EngineInput.Feed);

    public PolledInputTests() => _host.RegisterScene(0, "Empty", static () => { });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A press and release that both come before a step are spread over two steps, Began and then
    /// Ended, so a quick click is not lost. Losing focus cancels a touch the game has seen, but
    /// drops a press no step has seen yet. After "blur-held" the button still being down does not
    /// count as a new press: it must go up and down again before the next Began.
    /// </summary>
    [Theory]
    [InlineData("down step hold step up step", "Began Stationary Ended")]
    [InlineData("down up step step", "Began Ended")]
    [InlineData("down hold up step step step", "Began Ended -")]
    [InlineData("tap step step", "Began Ended")]
    [InlineData("down step blur step idle step", "Began Canceled -")]
    [InlineData("down blur step", "-")]
    [InlineData("down step blur-held step hold step up step down step", "Began Canceled - - Began")]
    public void Pointer(string frames, string expectedPhases)
    {
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            switch (frame)
            {
                case "down": _input.Pointer(s_at, down: true, pressed: true, released: false, focused: true); break;
                case "hold": _input.Pointer(s_at, down: true, pressed: false, released: false, focused: true); break;
                case "up": _input.Pointer(s_at, down: false, pressed: false, released: true, focused: true); break;
                case "idle": _input.Pointer(s_at, down: false, pressed: false, released: false, focused: true); break;
                // Down and up within one poll, as a backend with an event queue reports it.
                case "tap": _input.Pointer(s_at, down: false, pressed: true, released: true, focused: true); break;
                // The window system releases the buttons of a window that loses focus.
                case "blur": _input.Pointer(s_at, down: false, pressed: false, released: true, focused: false); break;
                case "blur-held": _input.Pointer(s_at, down: true, pressed: false, released: false, focused: false); break;
                // Evaluated inside Step, after the game step, so it reads the phase that step saw.
                case "step": seen.Add(Step(() => EngineInput.TouchCount == 0 ? "-" : EngineInput.GetTouch(0).Phase.ToString())); break;
                default: throw new ArgumentException(frame);
            }
        }
        Assert.Equal(expectedPhases, string.Join(' ', seen));
    }

    /// <summary>
    /// Unlike the pointer, a key pressed and released between two steps shows both edges in the
    /// same step, without "held" because the key is already up.
    /// </summary>
    [Theory]
    [InlineData("down step step up step", "pressed,held held released")]
    [InlineData("down up step step", "pressed,released -")]
    [InlineData("tap step step", "pressed,released -")]
    [InlineData("window-down step window-up step", "- -")]
    public void Key(string frames, string expectedStates)
    {
        var seen = new List<string>();
        foreach (var frame in frames.Split(' '))
        {
            switch (frame)
            {
                // The key type is written with its namespace because plain Key would mean this
                // test method.
                case "down": _input.Key(Engine.Input.Key.A, down: true, pressedSincePoll: true); break;
                case "up": _input.Key(Engine.Input.Key.A, down: false, pressedSincePoll: false); break;
                case "tap": _input.Key(Engine.Input.Key.A, down: false, pressedSincePoll: true); break;
                // A press the window keeps for itself must stay invisible to the game, and so must
                // the release that follows, hence "- -".
                case "window-down": _input.Key(Engine.Input.Key.A, down: true, pressedSincePoll: true, heldByWindow: true); break;
                case "window-up": _input.Key(Engine.Input.Key.A, down: false, pressedSincePoll: false); break;
                case "step": seen.Add(Step(KeyState)); break;
                default: throw new ArgumentException(frame);
            }
        }
        Assert.Equal(expectedStates, string.Join(' ', seen));
    }

    /// <summary>
    /// The order is fixed: the game steps, PolledInput is told, and only then is the state read.
    /// The expected strings therefore also pin that Stepped leaves what the step saw readable.
    /// </summary>
    private string Step(Func<string> read)
    {
        _host.Step();
        _input.Stepped();
        return read();
    }

    /// <summary>
    /// The three checks are independent and joined in a fixed order, so one step can report
    /// "pressed,held" or "pressed,released".
    /// </summary>
    private static string KeyState()
    {
        var parts = new List<string>();
        if (EngineInput.GetKeyDown(Engine.Input.Key.A)) parts.Add("pressed");
        if (EngineInput.GetKey(Engine.Input.Key.A)) parts.Add("held");
        if (EngineInput.GetKeyUp(Engine.Input.Key.A)) parts.Add("released");
        return parts.Count == 0 ? "-" : string.Join(',', parts);
    }
}

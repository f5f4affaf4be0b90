using Wallwarden.Engine.Backends;

namespace Wallwarden.Tests.Window;

/// <summary>Raw button counts read beside the polled button state, one poll per entry.</summary>
public sealed class RawClickMatcherTests
{
    // Each poll: raw presses and releases read, then what the polled state showed:
    // "-" nothing, "P" a press edge (button now down), "D" held, "R" a release edge; "out" the pointer left the window.
    [Theory]
    // press and release inside one poll, their raw events read together: one click
    [InlineData("1/1- 0/0-", "click -")]
    // the same, with the raw events read in two polls (the reason the counts are kept)
    [InlineData("1/0- 0/1- 0/0-", "- click -")]
    // an ordinary click the polled state saw: nothing extra, whichever side reads first
    [InlineData("1/0- 0/0P 0/1D 0/0R", "- - - -")]
    [InlineData("0/0P 1/0D 0/0R 0/1-", "- - - -")]
    [InlineData("1/1- 0/0P 0/0R", "click - -")]
    // two quick clicks in one poll: two clicks, one a poll
    [InlineData("2/2- 0/0-", "click click")]
    // a click outside the window is none of the game's
    [InlineData("1/1out 0/0-", "- -")]
    // a press whose release never comes is forgotten; a later release alone makes no click
    [InlineData("1/0- 0/0- 0/0- 0/0- 0/0- 0/1-", "- - - - - -")]
    public void Clicks(string polls, string expected)
    {
        var m = new RawClickMatcher();
        var seen = new List<string>();
        foreach (var poll in polls.Split(' '))
        {
            var slash = poll.IndexOf('/');
            var presses = int.Parse(poll[..slash]);
            var rest = poll[(slash + 1)..];
            var releases = rest[0] - '0';
            var state = rest[1..];
            var click = m.Poll(presses, releases, pressed: state == "P", released: state == "R", down: state is "P" or "D", inWindow: state != "out");
            seen.Add(click ? "click" : "-");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }
}

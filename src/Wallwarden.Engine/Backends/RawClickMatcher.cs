namespace Wallwarden.Engine.Backends;

/// <summary>
/// Matches the window system's raw left-button counts against the edges the polled state
/// showed. A press and release inside one poll leave no edge at all; their raw events may be
/// read in the same poll or split over two, so the unmatched counts are kept for a few polls
/// and a press with a release that the polled state never showed becomes one click.
/// </summary>
public sealed class RawClickMatcher
{
    // Polls without any button news after which what is left over is dropped.
    private const int StalePolls = 3;

    private int _presses;
    private int _releases;
    private int _quiet;

    /// <summary>Takes one poll; true when a click the polled state missed should be fed now.</summary>
    /// <param name="rawPresses">Raw presses read since the last poll.</param>
    /// <param name="rawReleases">Raw releases read since the last poll.</param>
    /// <param name="pressed">The polled state showed a press edge.</param>
    /// <param name="released">The polled state showed a release edge.</param>
    /// <param name="down">The button is down now.</param>
    /// <param name="inWindow">The pointer is over the window (raw counts come from the whole screen).</param>
    public bool Poll(int rawPresses, int rawReleases, bool pressed, bool released, bool down, bool inWindow)
    {
        if (!inWindow)
        {
            _presses = _releases = _quiet = 0;
            return false;
        }
        // An edge the polled state showed uses up its raw event, read now or still to come.
        _presses = Math.Clamp(_presses + rawPresses - (pressed ? 1 : 0), -1, 2);
        _releases = Math.Clamp(_releases + rawReleases - (released ? 1 : 0), -1, 2);
        if (rawPresses == 0 && rawReleases == 0 && !pressed && !released)
        {
            if (++_quiet > StalePolls) _presses = _releases = 0;
        }
        else
        {
            _quiet = 0;
        }
        if (_presses < 1 || _releases < 1 || down || pressed || released) return false;
        _presses--;
        _releases--;
        return true;
    }
}

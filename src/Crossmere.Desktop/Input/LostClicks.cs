namespace Crossmere.Desktop.Input;

/// <summary>
/// Matches the X server's count of presses with the presses the window showed. The two arrive
/// in either order, a frame apart at most: a press the server counted that the window has still
/// not shown a frame later came and went within one frame, and is played as a tap.
/// </summary>
internal sealed class LostClicks
{
    private int _aged;
    private bool _ahead;
    private int _lost;

    /// <summary>A press is still unmatched or a lost one is waiting: the window must not sleep.</summary>
    public bool Pending => _aged > 0 || _lost > 0;

    /// <summary>One frame's counts; true when a lost click is to be played as a tap in this frame.</summary>
    public bool Frame(int serverPresses, bool windowPress, bool buttonHeld)
    {
        var fresh = serverPresses;
        // The window showed a press last frame before the server's count of it came in.
        if (_ahead && fresh > 0)
            fresh--;
        _ahead = false;
        if (windowPress)
        {
            if (_aged > 0)
                _aged--;
            else if (fresh > 0)
                fresh--;
            else
                _ahead = true;
        }

        _lost += _aged;
        _aged = fresh;
        if (_lost == 0 || windowPress || buttonHeld)
            return false;
        _lost--;
        return true;
    }
}

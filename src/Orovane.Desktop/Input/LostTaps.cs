namespace Orovane.Desktop.Input;

/// <summary>
/// Finds the clicks the window's once-a-frame look at the mouse button misses: a tap whose press
/// and release both arrive between two looks (a touchpad's tap-to-click sends them together).
/// It is fed the button's presses and releases as the system saw them, from a source that does not
/// lose them (<see cref="X11RawButtons"/>), and, each frame, whether the window saw the button
/// held. A press that the window saw held is the window's own click; one it never saw is a lost
/// tap, counted once, when its release comes.
/// </summary>
public sealed class LostTaps
{
    private bool _pressPending;

    /// <summary>
    /// One frame: the presses (true) and releases (false) seen since the last frame, in order, and
    /// whether the window saw the button held now or in the frame before. Returns the taps lost.
    /// </summary>
    public int Frame(IReadOnlyList<bool> edges, bool heldNowOrBefore)
    {
        if (heldNowOrBefore)
        {
            // The window follows this press itself; what the source says of it is already counted.
            _pressPending = false;
            return 0;
        }
        int taps = 0;
        foreach (bool down in edges)
        {
            if (down) _pressPending = true;
            else if (_pressPending)
            {
                _pressPending = false;
                taps++;
            }
        }
        return taps;
    }

    /// <summary>Forgets a press under way (the pointer left the window, the scene changed).</summary>
    public void Reset() => _pressPending = false;
}

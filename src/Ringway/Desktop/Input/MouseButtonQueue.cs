namespace Ringway.Desktop;

/// <summary>
/// The left mouse button as a sequence of window-system events rather than raylib's per-frame state, which
/// loses a press and release that both arrive before one frame looks (a touchpad's tap-to-click, a fast
/// mouse). Each frame takes at most one change from the queue, so every press and every release gets a
/// frame of its own: a press and release inside one frame make a press this frame and the release the next.
/// </summary>
public sealed class MouseButtonQueue
{
    public const int LeftButton = 0;
    readonly (int Button, bool Down)[] ring = new (int, bool)[64];
    int head, count;
    bool down;

    /// <summary>Events waiting, oldest first (for checks).</summary>
    public int Pending => count;

    /// <summary>Records one event; when the queue is full the oldest is dropped.</summary>
    public void Record(int button, bool isDown)
    {
        if (count == ring.Length) { head = (head + 1) % ring.Length; count--; }
        ring[(head + count) % ring.Length] = (button, isDown);
        count++;
    }

    /// <summary>The left button for one frame: whether it went down, is down, went up.</summary>
    public (bool WentDown, bool IsDown, bool WentUp) NextFrame()
    {
        bool wentDown = false, wentUp = false;
        while (count > 0)
        {
            var (button, isDown) = ring[head];
            // other buttons, and a repeat of the state the game already has, change nothing
            if (button != LeftButton || isDown == down) { Pop(); continue; }
            if (wentDown || wentUp) break; // one change a frame: the rest waits for the next
            Pop();
            down = isDown;
            if (isDown) wentDown = true; else wentUp = true;
        }
        return (wentDown, down, wentUp);
    }

    void Pop()
    {
        head = (head + 1) % ring.Length;
        count--;
    }
}

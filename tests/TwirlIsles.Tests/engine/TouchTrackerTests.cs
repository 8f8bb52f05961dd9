/*
 * Feeds a TouchTracker presses, moves and cancels and flushes it once per simulated frame, which
 * pins the order in which one finger's phases are reported.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

public class TouchTrackerTests
{
    /// <summary>
    /// The flush goes into a new InputState, so the list holds the touches of this frame alone.
    /// </summary>
    private static List<(int id, TouchPhase phase)> Frame(TouchTracker t)
    {
        var input = new InputState();
        t.Flush(input);
        var list = new List<(int, TouchPhase)>();
        for (int i = 0; i < input.touchCount; i++) list.Add((input.GetTouch(i).fingerId, input.GetTouch(i).phase));
        return list;
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_begins_and_ends()
    {
        var t = new TouchTracker();
        t.Down(0, new Vec2(10, 10));
        // Both events come before the first flush, so Ended has to wait for the second one and
        // must not replace Began.
        t.Up(0, new Vec2(10, 10));
        Assert.Equal(new[] { (0, TouchPhase.Began) }, Frame(t));
        Assert.Equal(new[] { (0, TouchPhase.Ended) }, Frame(t));
        Assert.Empty(Frame(t));
    }

    [Fact]
    public void A_held_finger_is_stationary_or_moved_and_a_cancel_is_reported_once()
    {
        var t = new TouchTracker();
        t.Down(3, new Vec2(1, 1));
        // Uses up the frame that reports Began, so that the next one can be Stationary.
        Frame(t);
        Assert.Equal(new[] { (3, TouchPhase.Stationary) }, Frame(t));
        t.Move(3, new Vec2(5, 1));
        Assert.Equal(new[] { (3, TouchPhase.Moved) }, Frame(t));
        t.CancelAll();
        Assert.Equal(new[] { (3, TouchPhase.Canceled) }, Frame(t));
        Assert.Empty(Frame(t));
    }
}

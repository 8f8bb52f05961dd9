namespace TwirlIsles.Engine;

/// <summary>
/// Turns pointer events (down, move, up, cancel) into each frame's touch list with phases, the way a
/// touch screen reports them: a finger that went down shows as Began, then Moved or Stationary while
/// held, then Ended (or Canceled) once. A press and a release that fall into the same frame still give
/// a Began in that frame and the Ended in the next, so no tap is lost.
/// </summary>
public sealed class TouchTracker
{
    private struct Finger
    {
        public int id;
        public Vec2 pos;
        public bool down, begunReported, moved, upPending, cancelPending;
    }

    private readonly Finger[] fingers = new Finger[InputState.MaxTouches];
    private readonly Touch[] frame = new Touch[InputState.MaxTouches];
    private int count;

    public bool IsDown(int id) => IndexOf(id) >= 0 && !fingers[IndexOf(id)].upPending;

    public void Down(int id, Vec2 pos)
    {
        int i = IndexOf(id);
        if (i >= 0 && !fingers[i].upPending) { fingers[i].pos = pos; return; }
        if (i >= 0) return; // released this frame and pressed again: the new press waits for the next event
        if (count == fingers.Length) return;
        fingers[count++] = new Finger { id = id, pos = pos, down = true };
    }

    public void Move(int id, Vec2 pos)
    {
        int i = IndexOf(id);
        if (i < 0 || fingers[i].upPending) return;
        if (fingers[i].pos != pos) fingers[i].moved = true;
        fingers[i].pos = pos;
    }

    public void Up(int id, Vec2 pos)
    {
        int i = IndexOf(id);
        if (i < 0 || fingers[i].upPending) return;
        fingers[i].pos = pos;
        fingers[i].upPending = true;
    }

    public void Cancel(int id)
    {
        int i = IndexOf(id);
        if (i < 0 || fingers[i].upPending) return;
        fingers[i].upPending = true;
        fingers[i].cancelPending = true;
    }

    /// <summary>Releases every finger (the window lost focus).</summary>
    public void CancelAll()
    {
        for (int i = 0; i < count; i++) Cancel(fingers[i].id);
    }

    /// <summary>Writes this frame's touches into <paramref name="input"/> and advances the fingers' phases.</summary>
    public void Flush(InputState input)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            ref var f = ref fingers[i];
            TouchPhase phase;
            if (!f.begunReported) { phase = TouchPhase.Began; f.begunReported = true; }
            else if (f.upPending) phase = f.cancelPending ? TouchPhase.Canceled : TouchPhase.Ended;
            else phase = f.moved ? TouchPhase.Moved : TouchPhase.Stationary;
            f.moved = false;
            frame[n++] = new Touch(f.id, phase, f.pos);
        }
        input.SetTouches(frame.AsSpan(0, n));
        // Drop fingers whose end has now been reported.
        int w = 0;
        for (int i = 0; i < count; i++)
        {
            var f = fingers[i];
            bool ended = f.upPending && frame[i].phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (!ended) fingers[w++] = f;
        }
        count = w;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < count; i++)
            if (fingers[i].id == id) return i;
        return -1;
    }
}

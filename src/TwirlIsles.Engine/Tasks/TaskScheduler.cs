namespace TwirlIsles.Engine;

/// <summary>Runs the scene's <see cref="FrameTask"/>s on scaled game time.</summary>
public sealed class TaskScheduler
{
    private const double TimeEpsilon = 1e-6;
    private readonly FrameClock clock;
    private readonly List<FrameTask> tasks = new(32);
    private readonly List<FrameTask> snapshot = new(32);

    public TaskScheduler(FrameClock clock) { this.clock = clock; }

    public int RunningCount => tasks.Count;

    /// <summary>
    /// Starts a routine: its first step runs now. A <see cref="Routine"/> starts again from its beginning
    /// in the task it ran as before, so starting it allocates nothing; it must have ended first.
    /// </summary>
    public FrameTask Start(IEnumerator<Wait> routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        FrameTask task;
        if (routine is Routine reusable)
        {
            if (reusable.IsRunning) throw new InvalidOperationException("a routine was started again while it was still running");
            reusable.Reset();
            reusable.claimed = false;
            task = reusable.task;
        }
        else task = new FrameTask();
        task.routine = routine;
        task.running = true;
        if (Step(task)) tasks.Add(task);
        return task;
    }

    /// <summary>Resumes tasks waiting for the next frame or for seconds that have now passed.</summary>
    internal void ResumeAfterUpdate() => Resume(false);

    /// <summary>Resumes tasks waiting for the end of the frame.</summary>
    internal void ResumeEndOfFrame() => Resume(true);

    private void Resume(bool endOfFrame)
    {
        if (tasks.Count == 0) return;
        snapshot.Clear();
        snapshot.AddRange(tasks);
        long frame = clock.FrameCount;
        for (int i = 0; i < snapshot.Count; i++)
        {
            var t = snapshot[i];
            if (!t.running) continue;
            bool due = t.wait.kind switch
            {
                Wait.Kind.EndOfFrame => endOfFrame && t.yieldedFrame <= frame,
                Wait.Kind.NextFrame => !endOfFrame && t.yieldedFrame < frame,
                _ => !endOfFrame && t.yieldedFrame < frame && clock.Time + TimeEpsilon >= t.resumeAt,
            };
            if (!due) continue;
            if (!Step(t)) tasks.Remove(t);
        }
        snapshot.Clear();
    }

    /// <summary>Runs one step; false when the routine has ended.</summary>
    private bool Step(FrameTask t)
    {
        bool more = t.routine.MoveNext();
        if (!more) { t.running = false; return false; }
        t.wait = t.routine.Current;
        t.yieldedFrame = clock.FrameCount;
        // A wait yielded during the end-of-frame pass belongs to the next frame.
        if (t.wait.kind == Wait.Kind.EndOfFrame && clock.InEndOfFrame) t.yieldedFrame = clock.FrameCount + 1;
        t.resumeAt = clock.Time + t.wait.seconds;
        return true;
    }
}

using System.Collections;

namespace TwirlIsles.Engine;

/// <summary>
/// A frame task written as a class that can be started again once it has ended, for routines that run at
/// every crash or every change of screen: made once, they start without making an iterator or a task each
/// time. <see cref="Step"/> is called once at the start and once at the end of each wait, with the number
/// of the call (0 first); it returns false when the routine is over.
/// </summary>
public abstract class Routine : IEnumerator<Wait>
{
    /// <summary>Calls made so far since the start; −1 before the first start and once it has ended.</summary>
    private int calls = -1;

    /// <summary>The task this routine runs as, reused at each start.</summary>
    internal readonly FrameTask task = new();

    /// <summary>Handed out by a <see cref="RoutinePool{T}"/> and not started yet.</summary>
    internal bool claimed;

    public Wait Current { get; private set; }
    object IEnumerator.Current => Current;

    /// <summary>Started and not ended yet.</summary>
    public bool IsRunning => task.running;

    /// <summary>One step of the routine, up to its next wait; false when it is over.</summary>
    protected abstract bool Step(int call, out Wait wait);

    public bool MoveNext()
    {
        if (calls < 0) return false;
        if (Step(calls++, out var wait))
        {
            Current = wait;
            return true;
        }
        calls = -1;
        return false;
    }

    /// <summary>Back to its start; the scheduler calls it when the routine is started.</summary>
    public void Reset() => calls = 0;

    public void Dispose() { }
}

/// <summary>
/// Routines of one kind kept for reuse: <see cref="Next"/> hands out one that is neither running nor
/// already handed out, and makes a new one only when every one made so far is in use.
/// </summary>
public sealed class RoutinePool<T> where T : Routine
{
    private readonly List<T> made = new(2);
    private readonly Func<T> make;

    /// <param name="make">Makes one more routine of the kind.</param>
    /// <param name="ready">How many to make now, so that the first starts make nothing either.</param>
    public RoutinePool(Func<T> make, int ready = 1)
    {
        this.make = make;
        for (int i = 0; i < ready; i++) made.Add(make());
    }

    /// <summary>Routines made so far.</summary>
    public int Count => made.Count;

    public T Next()
    {
        for (int i = 0; i < made.Count; i++)
        {
            var r = made[i];
            if (r.IsRunning || r.claimed) continue;
            r.claimed = true;
            return r;
        }
        var fresh = make();
        fresh.claimed = true;
        made.Add(fresh);
        return fresh;
    }
}

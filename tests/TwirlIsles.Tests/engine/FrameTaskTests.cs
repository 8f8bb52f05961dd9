/*
 * Pins down when tasks started by a component run in relation to a scene's frames. Probe and Steps
 * write to one list, so its order shows how updates and task steps interleave: starting a task
 * runs it up to its first wait, and scene.Step then runs the updates before resuming what is due.
 * Make comes first, as it begins the scene that the tests step by hand.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

public class FrameTaskTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> log = new();
        /// <summary>
        /// Calling this iterator logs nothing yet; its body starts only when the task first
        /// advances it. The frame number is read on resuming, so it tells the frame in which the
        /// wait ended.
        /// </summary>
        public IEnumerator<Wait> Routine(Wait wait, string name)
        {
            log.Add(name + ":start");
            yield return wait;
            log.Add(name + $":resumed@{scene.Clock.FrameCount}");
        }
        public FrameTask Run(IEnumerator<Wait> r) => StartTask(r);
        protected override void Update() => log.Add($"update@{scene.Clock.FrameCount}");
    }

    private static (Scene scene, Probe probe) Make()
    {
        var scene = new Scene();
        var probe = scene.CreateNode("Probe").Add(new Probe());
        scene.Begin();
        return (scene, probe);
    }

    [Fact]
    public void First_step_runs_inside_the_caller_before_any_frame()
    {
        var (_, p) = Make();
        var task = p.Run(p.Routine(Wait.NextFrame, "a"));
        Assert.Equal(new[] { "a:start" }, p.log);
        Assert.True(task.IsRunning);
    }

    [Fact]
    public void Next_frame_wait_resumes_after_that_frames_updates()
    {
        var (scene, p) = Make();
        p.Run(p.Routine(Wait.NextFrame, "a"));
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "a:start", "update@1", "a:resumed@1" }, p.log);
    }

    [Fact]
    public void Seconds_wait_is_measured_in_scaled_game_time()
    {
        var (scene, p) = Make();
        scene.Clock.TimeScale = 0.1f;
        p.Run(p.Routine(Wait.Seconds(0.06f), "slow"));
        // 0.06 s of game time at a tenth of real speed is 0.6 s of real time: 36 frames at 60 fps.
        for (int i = 0; i < 35; i++) scene.Step(1 / 60f);
        // After 35 frames the scaled time is about 0.0583 s, still short of 0.06.
        Assert.DoesNotContain(p.log, l => l.StartsWith("slow:resumed"));
        scene.Step(1 / 60f);
        Assert.Contains("slow:resumed@36", p.log);
    }

    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame_and_then_once_per_frame()
    {
        var (scene, p) = Make();
        int steps = 0;
        IEnumerator<Wait> Loop()
        {
            // Endless, but each pass stops at the yield: one on starting, then one per scene.Step.
            while (true)
            {
                steps++;
                yield return Wait.EndOfFrame;
            }
        }
        p.Run(Loop());
        Assert.Equal(1, steps);
        scene.Step(1 / 60f);
        Assert.Equal(2, steps);
        scene.Step(1 / 60f);
        Assert.Equal(3, steps);
    }

    [Fact]
    public void A_stall_is_capped_so_one_frame_never_advances_more_than_the_cap()
    {
        var (scene, _) = Make();
        scene.Step(5f);
        // The last argument is the number of decimals compared, not the 5 s stall.
        Assert.Equal(scene.Clock.MaxDeltaTime, scene.Clock.DeltaTime, 5);
    }

    /// <summary>Logs each step and waits a frame between them; <see cref="Length"/> steps in all.</summary>
    private sealed class Steps : Routine
    {
        public readonly List<string> log;
        public readonly string name;
        public int Length = 2;

        public Steps(List<string> log, string name) { this.log = log; this.name = name; }

        /// <summary>
        /// Calls count from 0 and false ends the routine. With Length 2, calls 0 and 1 log and
        /// wait, and call 2 ends it without logging, in the second frame after the start.
        /// </summary>
        protected override bool Step(int call, out Wait wait)
        {
            wait = Wait.NextFrame;
            if (call >= Length) return false;
            log.Add($"{name}{call}");
            return true;
        }
    }

    [Fact]
    public void A_reusable_routine_started_again_after_it_ended_runs_from_its_first_step_in_the_same_task()
    {
        var (scene, p) = Make();
        var r = new Steps(p.log, "r");
        var first = p.Run(r);
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.False(r.IsRunning);
        var again = p.Run(r);
        // The task object is reused, so a reference kept from the first run reports on the second
        // as well.
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        Assert.Equal(new[] { "r0", "update@1", "r1", "update@2", "r0", "update@3", "r1", "update@4" }, p.log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_reusable_routine_cannot_be_started_twice_at_once_and_a_pool_hands_out_another()
    {
        var (scene, p) = Make();
        // Both routines get the name s0, as the log is still empty when they are made; the test
        // tells them apart by reference.
        var pool = new RoutinePool<Steps>(() => new Steps(p.log, "s" + p.log.Count), ready: 1);
        var a = pool.Next();
        // Handed out and not started yet: the next one asked for is another.
        var b = pool.Next();
        Assert.NotSame(a, b);
        p.Run(a);
        Assert.Throws<InvalidOperationException>(() => p.Run(a));
        p.Run(b);
        Assert.Equal(2, pool.Count);
        scene.Step(1 / 60f);
        scene.Step(1 / 60f);
        // Both ended: the first made is handed out again and nothing new is made.
        Assert.Same(a, pool.Next());
        // The first is handed out again but not started, so it is passed over here.
        Assert.Same(b, pool.Next());
        Assert.Equal(2, pool.Count);
    }
}

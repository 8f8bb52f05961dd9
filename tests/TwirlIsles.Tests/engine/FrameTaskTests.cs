using TwirlIsles.Engine;

namespace TwirlIsles.Tests.EngineLayer;

public class FrameTaskTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> log = new();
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
        Assert.Equal(scene.Clock.MaxDeltaTime, scene.Clock.DeltaTime, 5);
    }
}

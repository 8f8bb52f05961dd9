using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Run.RunGames;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Run;

public class TutorialTests
{
    /// <summary>
    /// A fresh install's first run, tapped by hand: three jumps each freeze in mid-air on a hint after
    /// their delay, taps before a freeze or during the hint's fade-in do nothing, and the jumps score
    /// nothing until the fourth.
    /// </summary>
    [Fact]
    public void The_guided_run_freezes_on_three_hints_and_its_jumps_score_nothing()
    {
        var game = Fresh();
        var c = game.Controls;
        var player = game.Node("Player");
        var cam = game.Refs.MainCamera;
        game.StartRun();
        Assert.True(c.tutorial);
        Assert.Equal(0, c.tutorialStage);

        float[] delays = { 0.45f, 0.36f, 0.43f };
        for (int stage = 0; stage < 3; stage++)
        {
            ToJump(game);
            Assert.Equal(stage, c.tutorialStage);
            long jumpFrame = game.Frame;

            // A tap in flight before the freeze starts no spin; the speed keeps settling.
            game.Tap(new Vec2(270, 600));
            Assert.False(c.spinning);
            Assert.True(game.StepUntil(() => c.TutorialPaused, 60));
            Assert.InRange((game.Frame - jumpFrame) * game.FrameTime, delays[stage] - 1e-3, delays[stage] + 1 / 60f + 1e-3);
            Assert.Equal(0f, c.Multiplier);

            // Frozen: nothing moves, and a tap while the hint fades in is not taken.
            var at = (player.position, player.eulerAngles, cam.position);
            game.Tap(new Vec2(270, 600));
            Assert.True(c.TutorialPaused);
            Assert.True(game.StepUntil(() => game.Hud.tutState == 0, 60));
            game.StepSeconds(0.5f);
            Assert.Equal(at, (player.position, player.eulerAngles, cam.position));
            Assert.True(game.Node("TutHint" + (stage + 1)).ActiveInHierarchy);

            game.Tap(new Vec2(270, 600));
            Assert.False(c.TutorialPaused);
            Assert.True(c.spinning);
            Assert.Equal(stage + 1, c.tutorialStage);
            Assert.Equal(0, c.score);
            Assert.Equal("0", ScoreReadout(game));
        }

        // The fourth jump ends the guided part and is the first to count.
        ToJump(game);
        Assert.Equal(-1, c.tutorialStage);
        Assert.Equal(0, c.score);
        int firstTiles = (int)(c.JumpEndX - MathF.Round(c.JumpStartX));
        Assert.Equal(firstTiles, c.PotentialScore);
        game.StepSeconds(0.6f);
        Assert.False(c.TutorialPaused);
    }

    private static void ToJump(HeadlessGame game)
    {
        float end = game.Controls.JumpEndX;
        Assert.True(game.StepUntil(() => game.Controls.JumpEndX != end, 400), "no landing");
    }

    /// <summary>
    /// The guided course is laid so that its spins land well; here the spin is held back after each
    /// release (as if it had stalled), so the character comes down at whatever angle the freeze caught
    /// it: far from upright, and the run bounces on all the same.
    /// </summary>
    [Fact]
    public void A_landing_at_any_angle_during_the_guided_part_bounces_on()
    {
        var game = Fresh();
        var bot = new Bot(game);
        var log = new TakeOffLog(game);
        var c = game.Controls;
        game.StartRun();
        while (c.tutorialStage != -1)
        {
            if (c.tutorialStage > 0 && !c.TutorialPaused) c.curRotSpeed = 0;
            log.Step(bot);
            Assert.Equal(GameStage.Playing, game.Hub.gameStage);
            Assert.True(game.Frame < 6000);
        }
        Assert.Contains(log.TakeOffs, j => Controls.IsBadLanding(j.LandingAngle, j.Tolerance));
        Assert.Equal(0, c.score);
    }

    [Fact]
    public void The_first_crash_after_the_guided_part_sets_a_record_and_the_next_run_is_not_guided()
    {
        var game = Fresh(seed: 2);
        var c = game.Controls;
        var bot = new Bot(game, 2) { CrashAfterJumps = 0 };
        Assert.True(bot.StepUntil(() => c.tutorialStage == -1, 4000));
        Assert.True(bot.StepUntil(() => game.Hub.gameStage == GameStage.GameOver, 4000));
        Assert.True(c.newHighscore);
        Assert.True(game.Hub.highscore > 0);
        Assert.False(c.tutorial);

        bot.CrashAfterJumps = -1;
        Assert.True(bot.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 2000));
        game.StepSeconds(2);
        Assert.False(c.tutorial);
        Assert.False(c.TutorialPaused);
        Assert.Equal(game.Hub.highscore.ToString(), game.SavedStat(0));
    }
}

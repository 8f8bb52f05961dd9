using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Hud.HudPlay;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hud;

public class GameOverSequenceTests
{
    /// <summary>High score 40, 120 gold, objective 2 (score 15 in a run, reward 3), streak level 3, score level 1.</summary>
    private const string Veteran = "40|120|0|2|2|3|1|1";

    // Frames after SetFinalScore at 60 frames a second: the score reveal's four sub-stages end in the
    // objective test; a met objective's flourish and reward flight end with the credit, and the new
    // objective's three growing stages end with the save.
    private static int TestFrame => Frames(7) + Frames(2) + Frames(7) + Frames(7) + 1;
    private static int CreditFrame => TestFrame + 3 * Frames(6) + 1 + 2 * Frames(6.5f) + 2 * Frames(13) + 1;
    private static int SaveFrame => CreditFrame + 3 * (Frames(5) + 1);

    [Fact]
    public void A_met_objective_plays_out_frame_by_frame()
    {
        var game = AtMenu(Veteran);
        var score = game.Node("Score");
        string saved = game.Saved();
        long start = game.Frame;
        EndRun(game, 20);

        Assert.Equal("20", game.Label("Score").text);
        Assert.Contains(game.Services.Calls, c => c.StartsWith("ReportScore 20 "));

        var scales = new List<float>();
        int panelAt = 0, testAt = 0, creditAt = 0, saveAt = 0;
        for (int f = 1; f <= SaveFrame + 10; f++)
        {
            game.Step();
            scales.Add(score.localScale.x);
            if (panelAt == 0 && game.Hud.goMenu.ActiveSelf) panelAt = f;
            if (testAt == 0 && game.Hud.obBeingTriggered) testAt = f;
            if (creditAt == 0 && game.Hub.gold != 120) creditAt = f;
            if (saveAt == 0 && game.Saved() != saved) saveAt = f;
        }

        // The score swells to 1.4, settles back to 1.1, then breathes between 1.1 and 1.2.
        Near(1.4f, scales[Frames(7) - 1]);
        Near(1.1f, scales[Frames(7) + Frames(2) - 1]);
        Assert.InRange(scales.Max(), 1.4f - 1e-4f, 1.4f + 1e-4f);
        Assert.InRange(scales.Skip(TestFrame).Min(), 1.1f - 1e-4f, 1.2f + 1e-4f);

        Assert.Equal(24, panelAt); // 0.4 s
        Assert.Equal(TestFrame, testAt); // about 0.93 s
        Assert.InRange(testAt * Frame, 0.92f, 1f);
        var completed = game.Find<SoundManager>().EffectClip(Sfx.ObjectiveDone).Name;
        Assert.DoesNotContain(completed, game.Sounds.Where(s => s.Frame < start + testAt).Select(s => s.Clip));
        Assert.Contains(completed, game.Sounds.Where(s => s.Frame == start + testAt).Select(s => s.Clip));

        // The reward reaches the counter about a second after the test, and only then is it credited.
        Assert.Equal(CreditFrame, creditAt);
        Assert.InRange((creditAt - testAt) * Frame, 0.9f, 1.1f);
        Assert.Equal(123, game.Hub.gold);
        Assert.Equal("123", game.Label("Gold").text);
        Assert.Equal(1f, game.Label("Gold").color.a);

        // The next objective (a streak of sjLevel + 1 = 4) stands on the banner; all of it is saved at the end.
        Assert.Equal(SaveFrame, saveAt);
        Assert.Equal("40|123|0|3|2|3|2|1", game.Saved());
        Assert.Equal("CHAIN '4' SUPER JUMPS\nIN A ROW", game.Hud.objectiveText.text);
        Assert.Equal(Rgba.white, game.Hud.objectiveText.color);
        Assert.Equal(new Vec3(0, 1.5f, 0), game.Hud.objectiveTextTr.localPosition);
        Assert.Equal("12", game.Hud.goldReward.text);
        Assert.False(game.Hud.obBeingTriggered);
    }

    [Theory]
    [InlineData("before the test", false)]
    [InlineData("at the test", true)]
    [InlineData("during the flourish", true)]
    [InlineData("during the reward flight", true)]
    [InlineData("just credited", true)]
    [InlineData("while the reward settles", true)]
    [InlineData("after the save", true)]
    [InlineData("idling", true)]
    public void Leaving_the_panel_pays_an_owed_reward_exactly_once_and_saves(string moment, bool paid)
    {
        int leaveAfter = moment switch
        {
            "before the test" => TestFrame - 1,
            "at the test" => TestFrame,
            "during the flourish" => TestFrame + 12,
            "during the reward flight" => CreditFrame - 3,
            "just credited" => CreditFrame,
            "while the reward settles" => SaveFrame - 3,
            "after the save" => SaveFrame,
            _ => SaveFrame + 300,
        };
        var game = AtMenu(Veteran);
        EndRun(game, 20);
        game.Step(leaveAfter);
        game.Hud.FastForwardMenu();

        // Saved at once; an objective whose test had not run is not completed (score level stays 1).
        string expected = paid ? "40|123|0|3|2|3|2|1" : "40|120|0|2|2|3|1|1";
        Assert.Equal(expected, game.Saved());
        Assert.Equal(paid ? 123 : 120, game.Hub.gold);
        Assert.Equal(paid ? "123" : "120", game.Label("Gold").text);
        Assert.False(game.Hud.obBeingTriggered);

        // The closing fades everything out; nothing is paid or drawn again afterwards.
        game.StepSeconds(6f);
        Assert.Equal(expected, game.Saved());
        Assert.Equal(paid ? 123 : 120, game.Hub.gold);
        Assert.Equal(Vec3.zero, game.Node("Score").localScale);
        Assert.Equal(0f, game.Label("Score").color.a);
        Assert.Equal(0f, game.Label("Gold").color.a);
        Assert.Equal(0f, game.Hud.objectiveText.color.a);
        Assert.Equal(0f, game.Hud.whiteBG[0].color.a);
        Assert.Equal(paid ? "CHAIN '4' SUPER JUMPS\nIN A ROW" : "SCORE '15' POINTS\nIN A SINGLE RUN", game.Hud.objectiveText.text);
        // The banner was put back into its resting place before it faded.
        Assert.Equal(new Vec3(0, 1.5f, 0), game.Hud.objectiveTextTr.localPosition);
        Assert.Equal(new Vec3(1, 1, 1), game.Hud.objectiveTextTr.localScale);
    }

    [Fact]
    public void An_unmet_objective_pulses_the_banner_at_once_and_keeps_a_new_record_safe()
    {
        // Objective 3 wants a streak of 4; the run beats the record with no streak at all.
        var game = AtMenu("40|120|0|3|2|3|1|1");
        EndRun(game, 57);
        game.Step(TestFrame - 1);
        Assert.StartsWith("40|", game.Saved());
        game.Step();
        Assert.False(game.Hud.obBeingTriggered);
        Assert.Equal("57|120|0|3|2|3|1|1", game.Saved());

        // No three-second wait before the first pulse.
        float biggest = 0;
        for (int f = 0; f < Frames(6) + 1; f++)
        {
            game.Step();
            biggest = Math.Max(biggest, game.Hud.objectiveTextTr.localScale.x);
        }
        Near(1.1f, biggest);
        Assert.Equal(120, game.Hub.gold);
    }

    [Fact]
    public void The_high_score_line_reads_EW_then_HIGHSCORE_then_the_number()
    {
        var game = AtMenu("0|0|0|1|2|1|1|1");
        var line = game.Label("GOHighscore");

        EndRun(game, 0);
        game.Step(TestFrame);
        Assert.Equal("EW!", line.text);
        Assert.Equal(1f, line.color.a);
        Leave(game);

        // A new best is white the moment the panel opens, without the reveal.
        EndRun(game, 57);
        game.StepUntil(() => game.Hud.goMenu.ActiveSelf);
        Assert.Equal("HIGHSCORE!", line.text);
        Assert.Equal(Rgba.white, line.color);
        Assert.Equal(57, game.Hud.lastHighscore);
        float scale = game.Node("GOHighscore").localScale.x;
        game.Step(TestFrame);
        Assert.Equal(scale, game.Node("GOHighscore").localScale.x);
        Leave(game);

        EndRun(game, 30);
        game.StepUntil(() => game.Hud.goMenu.ActiveSelf);
        Assert.Equal("57", line.text);
        Assert.Equal(0f, line.color.a);
        game.Step(TestFrame);
        Assert.Equal(1f, line.color.a);
        Near(1f, game.Node("GOHighscore").localScale.x);
    }

    [Fact]
    public void The_gold_counter_fades_in_with_the_banner_unless_it_is_already_showing()
    {
        var hidden = AtMenu(Veteran);
        EndRun(hidden, 5);
        hidden.Step(Frames(7) + Frames(2) + Frames(7) + 1);
        Assert.InRange(hidden.Label("Gold").color.a, 0.01f, 0.5f);
        hidden.Step(Frames(5));
        Assert.Equal(1f, hidden.Label("Gold").color.a);
        Assert.Equal(1f, hidden.Sprite("GoldIcon").color.a);

        var shown = AtMenu(Veteran);
        shown.Hub.SetGold(121); // a nugget picked up during the run
        EndRun(shown, 5);
        float lowest = 1;
        for (int f = 0; f < TestFrame; f++)
        {
            shown.Step();
            lowest = Math.Min(lowest, shown.Label("Gold").color.a);
        }
        Assert.Equal(1f, lowest);
    }

    [Fact]
    public void A_crash_in_play_opens_the_panel_and_play_again_saves_and_closes_it()
    {
        var game = AtMenu(Veteran);
        game.TapNode("MMStart");
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.GameOver), "the run never crashed");
        int runScore = game.Controls.score;
        Assert.True(game.StepUntil(() => !game.Controls.freezeBtns), "the panel's buttons never came alive");
        Assert.True(game.Hud.goMenu.ActiveSelf);
        Assert.Equal("FI", game.Node("GameOverMenu").Require<AnimController>().LastTrigger);
        Assert.Equal(runScore.ToString(), game.Label("Score").text);
        game.StepSeconds(3f);

        game.TapNode("GOStart");
        Assert.Equal(game.Hub.highscore.ToString(), game.SavedStat(0));
        Assert.Equal("FO", game.Node("GameOverMenu").Require<AnimController>().LastTrigger);
        game.StepSeconds(0.55f);
        Assert.False(game.Hud.goMenu.ActiveSelf);
        Assert.Equal(Vec3.zero, game.Node("Score").localScale);

        // The next character drops in with the score and gold readouts hidden.
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.DropIn), "no new character dropped in");
        Assert.Equal(Vec3.zero, game.Node("Score").localScale);
        Assert.Equal(0f, game.Label("Gold").color.a);
    }

    /// <summary>Leaves the panel as its buttons do, and waits for it to close.</summary>
    private static void Leave(HeadlessGame game)
    {
        game.Hud.FastForwardMenu();
        game.Scene.Tasks.Start(game.Hud.ToggleMenu(MenuType.GameOver, false));
        game.StepSeconds(1f);
    }
}

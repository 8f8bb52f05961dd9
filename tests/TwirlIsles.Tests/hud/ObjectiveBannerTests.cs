/*
 * Checks the objective banner and the gold reward beside it: the wording built by
 * HUD.ObjectiveText, the placing of reward and coin, and the pulse that follows a paid reward. The
 * wording needs no game, while the other tests open one at the menu and read node positions and
 * scales.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Hud;
using static TwirlIsles.Tests.Hud.HudPlay;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hud;

public class ObjectiveBannerTests
{
    /// <summary>
    /// A target of zero or less drops both the number and the suffix. The two characters backslash
    /// and n become a line break, while other backslashes stay as they are. An empty prefix or
    /// suffix still leaves its space, as in \" '7' \".
    /// </summary>
    [Theory]
    [InlineData("SCORE", 15, "POINTS", "SCORE '15' POINTS")]
    [InlineData("SCORE", 0, "POINTS", "SCORE")]
    [InlineData("BEAT IT", -4, "NEVER SHOWN", "BEAT IT")]
    [InlineData("TOP\\nLINE", 3, "AND\\nMORE", "TOP\nLINE '3' AND\nMORE")]
    [InlineData("A\\B \\t", 0, "", "A\\B \\t")]
    [InlineData("", 7, "", " '7' ")]
    public void The_banner_reads_prefix_target_and_suffix_with_line_breaks(string prefix, int target, string suffix, string text)
    {
        Assert.Equal(text, HUD.ObjectiveText(prefix, target, suffix));
    }

    [Theory]
    // reward, label x (the coin always stands 0.2 to its right and a little higher)
    [InlineData(5, -0.05f)]
    [InlineData(50, 0.075f)]
    [InlineData(100, 0.25f)]
    [InlineData(999, 0.25f)]
    public void The_reward_and_its_coin_move_right_as_the_number_grows(int reward, float x)
    {
        var game = AtMenu();
        game.Hub.gameObjectives[game.Hub.currentObjective].goldReward = reward;
        game.Hud.ChangeObjectiveText();
        Assert.Equal(reward.ToString(), game.Hud.goldReward.text);
        Assert.Equal(new Vec3(x, -0.4f, 0), game.Hud.goldRewardTr.localPosition);
        Assert.Equal(new Vec3(x + 0.2f, -0.375f, 0), game.Node("GOGoldIcon").localPosition);
    }

    [Fact]
    public void After_a_reward_the_banner_rests_a_few_seconds_then_pulses()
    {
        var game = AtMenu("40|120|0|2|2|3|1|1");
        EndRun(game, 20);
        // Taken after the run has ended, so the next change of the save marks the moment the
        // reward is stored, and the frame count below starts there.
        string before = game.Saved();
        Assert.True(game.StepUntil(() => game.Saved() != before), "the reward was never saved");
        var objective = game.Hud.objectiveTextTr;
        var reward = game.Hud.goldRewardTr;
        var coin = game.Node("GOGoldIcon");

        var restFrames = new List<int>();
        float objectivePeak = 0, rewardPeak = 0, coinPeak = 0;
        for (int f = 1; f <= 60 * 8; f++)
        {
            game.Step();
            // Collects the frames in which the banner is swollen above its resting size. The first
            // entry therefore ends the first rest.
            if (objective.localScale.x > 1.0001f) restFrames.Add(f);
            objectivePeak = Math.Max(objectivePeak, objective.localScale.x);
            rewardPeak = Math.Max(rewardPeak, reward.localScale.x);
            coinPeak = Math.Max(coinPeak, coin.localScale.x);
        }
        // The first pulse waits about 3.3 s; the next one comes a pulse and a wait later.
        Assert.InRange(restFrames[0] * Frame, 3.2f, 3.45f);
        // Skipping 30 frames past the first entry steps over the remainder of the first pulse, so
        // this finds the start of the next one.
        var second = restFrames.First(f => f > restFrames[0] + 30);
        Assert.InRange((second - restFrames[0]) * Frame, 3.5f, 3.9f);
        Near(1.1f, objectivePeak);
        Near(1.2f, rewardPeak);
        Near(0.6f, coinPeak);
    }
}

/*
 * Checks the score, gold and bonus readouts by calling the HUD directly and reading the labels,
 * scales and colours it leaves. Values set by a call are checked before any step, while animations
 * are stepped by frame counts taken from their timers. The tests also cover what happens when a
 * second call arrives during an animation, and when a bonus is paid into the score.
 */
using TwirlIsles.Engine;
using static TwirlIsles.Tests.Hud.HudPlay;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hud;

public class ReadoutTests
{
    /// <summary>
    /// Saved stats for a player who has finished the guided run. The second entry is the gold,
    /// which the last test reads back as 120.
    /// </summary>
    private const string Veteran = "40|120|0|2|2|3|1|1";

    /// <summary>
    /// The cap acts only above 999: 999 itself leaves the hub's 7 alone, while 1000 is shown as 999
    /// and also written to the hub as 999.
    /// </summary>
    [Theory]
    // handed to the counter, shown, the hub's gold afterwards (it held 7 before)
    [InlineData(998, "998", 7)]
    [InlineData(999, "999", 7)]
    [InlineData(1000, "999", 999)]
    [InlineData(4321, "999", 999)]
    public void The_gold_counter_never_shows_more_than_999(int gold, string shown, int hubGold)
    {
        var game = AtMenu(Veteran);
        var text = game.Label("Gold");
        var icon = game.Node("GoldIcon");

        game.Hub.gold = 7;
        game.Hud.SetGoldSilently(gold);
        Assert.Equal(shown, text.text);
        Assert.Equal(hubGold, game.Hub.gold);
        Assert.Equal(0f, text.color.a);

        // Set again because the silent call may have replaced it with 999, which would hide
        // whether SetGold writes the cap itself.
        game.Hub.gold = 7;
        game.Hud.SetGold(gold);
        Assert.Equal(shown, text.text);
        Assert.Equal(hubGold, game.Hub.gold);
        Assert.Equal(Rgba.white, text.color);
        Assert.Equal(Rgba.white, game.Sprite("GoldIcon").color);

        // Only the coin pops, from 0.6 back to its resting 0.5.
        game.Step();
        Assert.InRange(icon.localScale.x, 0.55f, 0.6f);
        // One frame of the pop was already stepped for the check above, so it is taken off here.
        game.Step(Frames(7.5f) - 1);
        Near(0.5f, icon.localScale.x);
        Assert.Equal(Vec3.one, game.Node("Gold").localScale);
    }

    /// <summary>Scores and bonuses past the numbers kept as ready texts still read as plain decimals, one after another.</summary>
    [Fact]
    public void Long_scores_and_bonuses_read_as_plain_decimals()
    {
        var game = AtMenu(Veteran);
        (int value, string shown)[] scores = { (9999, "9999"), (10000, "10000"), (123456, "123456"), (10001, "10001"), (7, "7"), (2147483647, "2147483647") };
        // The order matters: 7 after 10001 would show digits left over from a longer number. The
        // last value is the largest int, with ten digits.
        foreach (var (value, shown) in scores)
        {
            game.Hud.SetScore(value);
            Assert.Equal(shown, game.Text("Score"));
            Assert.Equal(shown, game.Label("Score").Chars.ToString());
        }
        foreach (var (value, shown) in new[] { (999, "+999"), (1000, "+1000"), (54321, "+54321") })
        {
            game.Hud.TriggerBonus(value);
            Assert.Equal(shown, game.Text("Bonus"));
        }
    }

    [Fact]
    public void A_new_score_pops_and_a_second_one_restarts_the_pop()
    {
        var game = AtMenu(Veteran);
        var node = game.Node("Score");
        var text = game.Label("Score");

        game.Hud.SetScore(7);
        Assert.Equal("7", text.text);
        // Checked without a step, so SetScore itself must squash the text and dim it.
        Assert.Equal(new Vec3(1, 0.85f, 1), node.localScale);
        Assert.Equal(new Rgba(1, 1, 1, 0.4f), text.color);
        game.Step(Frames(5));
        Near(1.1f, node.localScale.y);
        Assert.Equal(Rgba.white, text.color);

        game.Hud.SetScore(8);
        // Four frames catch the first pop halfway. The next score must start again from 0.85
        // rather than carry on.
        game.Step(4);
        game.Hud.SetScore(12);
        Assert.Equal(new Vec3(1, 0.85f, 1), node.localScale);
        game.Step(Frames(5));
        Assert.Equal("12", text.text);
        Near(1.1f, node.localScale.y);
        // The score settles at 1.1 and not at 1, so the height must hold after the pop is over.
        game.Step(30);
        Near(1.1f, node.localScale.y);
    }

    [Fact]
    public void A_second_bonus_restarts_the_popup_and_only_it_reaches_the_score()
    {
        var game = AtMenu(Veteran);
        var bonus = game.Node("Bonus");
        var score = game.Node("Score");
        // Starting from 10, only the second bonus may count: 10 + 5 = 15. Paying both would give
        // 18.
        game.Controls.score = 10;

        game.Hud.TriggerBonus(3);
        Assert.Equal("+3", game.Label("Bonus").text);
        game.Step(Frames(5) + 6);
        Assert.True(bonus.localPosition.y > 2.9f, "the first popup should be floating away");

        game.Hud.TriggerBonus(5);
        Assert.Equal(new Vec3(0, 2.8f, 0), bonus.localPosition);
        Assert.Equal("+5", game.Label("Bonus").text);
        Assert.Equal(5, game.Hub.nextBonus);
        game.Step();
        Assert.InRange(game.Label("Bonus").color.a, 0.001f, 0.2f);

        // Pop (rate 5), float away (rate 4): each stage ends one frame after its timer is full.
        int paidAt = Frames(5) + 1 + Frames(4) + 1;
        // One step was taken before the alpha check, so this stops one frame short of paidAt, with
        // the popup gone but the score not yet paid.
        game.Step(paidAt - 2);
        Assert.Equal(10, game.Controls.score);
        Assert.Equal(0f, game.Label("Bonus").color.a);
        Near(4.6f, bonus.localPosition.y);
        game.Step();
        Assert.Equal(15, game.Controls.score);
        Assert.Equal("15", game.Label("Score").text);
        Assert.True(score.localScale.y < 0.9f, "the score pops again as the bonus lands");
        Assert.InRange(paidAt * Frame, 0.4f, 0.55f);
    }

    [Fact]
    public void The_game_over_swell_wins_over_a_score_pop_in_the_same_frame()
    {
        var game = AtMenu(Veteran);
        EndRun(game, 20);
        game.Step(3);
        // A bonus that lands after the crash shows its total with a pop.
        game.Hud.SetScore(23);
        game.Step();
        // A score pop starts at 0.85, so a height between 1.1 and 1.4 shows that the swell set the
        // scale while the text still changed.
        Assert.InRange(game.Node("Score").localScale.y, 1.1f, 1.4f);
        Assert.Equal("23", game.Label("Score").text);
    }

    [Fact]
    public void Both_readouts_are_invisible_until_a_run_shows_them()
    {
        var game = AtMenu(Veteran);
        Assert.Equal("0", game.Label("Score").text);
        // The two readouts are hidden in different ways: the score by a scale of zero, the gold
        // and its coin by zero alpha.
        Assert.Equal(Vec3.zero, game.Node("Score").localScale);
        Assert.Equal("120", game.Label("Gold").text);
        Assert.Equal(0f, game.Label("Gold").color.a);
        Assert.Equal(0f, game.Sprite("GoldIcon").color.a);
    }
}

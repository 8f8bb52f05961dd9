/*
 * Checks the high-score and CU badges and the panel's high-score line for clashes, in a headless
 * game. One test measures a badge's word against its star, one lets a bot play to a crash and
 * watches every frame for the badge and the line showing together, and one compares where the gold
 * counter and the line stand on screen. The last two start from a saved record of 1, so that a run
 * of four jumps beats it and brings up HIGHSCORE!.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Host;

namespace TwirlIsles.Tests.Hud;

public class BadgeTests
{
    [Theory]
    [InlineData("EffectHS")]
    [InlineData("EffectCU")]
    public void A_badge_word_fits_inside_its_opaque_star(string badge)
    {
        var game = Play.Returning();
        var star = game.Node(badge + "Star").Require<SpriteView>();
        var word = game.Node(badge + "Text").Require<TextLabel>();
        Assert.Equal(1f, star.color.a, 2);
        Assert.True(word.maxWidth > 0 && word.maxWidth <= star.DrawSize.x * 0.8f,
            $"the word may run {word.maxWidth:0.00} wide over a star {star.DrawSize.x:0.00} across");
        // At an estimated 0.55 of the font size per character, the longest line has to be wider
        // than maxWidth; otherwise the limit would never come into play and the check above would
        // prove nothing.
        var longest = word.text.Split('\n').Max(l => l.Length);
        Assert.True(longest * word.fontSize * 0.55f > word.maxWidth, "the check above would not bind: the word is short");
    }

    [Fact]
    public void The_high_score_badge_is_gone_before_the_panel_repeats_it()
    {
        var game = Play.AtMenu(Play.Record(highscore: 1));
        var badge = game.Node("EffectHS");
        var line = game.Node("GOHighscore").Require<TextLabel>();
        game.TapNode("MMStart");
        var bot = new Bot(game, 1) { UseMenus = false, CrashAfterJumps = 4 };
        bool badgeSeen = false;
        // Gives up after 2400 frames, 40 s at 60 frames a second, and ends early once the panel's
        // line is almost opaque.
        for (int f = 0; f < 60 * 40 && !(game.Hub.gameStage == GameStage.GameOver && line.color.a > 0.99f); f++)
        {
            bot.Step();
            bool badgeShows = badge.ActiveInHierarchy && badge.HierarchyOpacity > 0.01f;
            badgeSeen |= badgeShows;
            bool lineShows = line.node.ActiveInHierarchy && line.text == "HIGHSCORE!" && line.color.a * line.node.HierarchyOpacity > 0.01f;
            Assert.False(badgeShows && lineShows, $"frame {game.Frame}: the badge (opacity {badge.HierarchyOpacity:0.00}) and the line both show");
        }
        // A run that never showed the badge would get through the loop without testing anything.
        Assert.True(badgeSeen, "the run never showed the high-score badge");
        Assert.Equal("HIGHSCORE!", line.text);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void The_gold_counter_keeps_clear_of_the_high_score_line(int width, int height)
    {
        var game = Play.AtMenu(Play.Record(highscore: 1), width: width, height: height);
        game.CrashRun(jumps: 4);
        game.ToPanel();
        Assert.Equal("HIGHSCORE!", game.Label("GOHighscore").text);
        var line = game.ScreenPointOf(game.Node("GOHighscore"));
        var gold = game.ScreenPointOf(game.Node("Gold"));
        // The line's drawn height in pixels, from the UI camera's scale.
        float lineHeight = game.Label("GOHighscore").fontSize * game.Node("GOHighscore").lossyScale.y * game.Refs.UICameraView.FocalPixels;
        // The distance is vertical only, so a counter beside the line at the same height fails
        // too.
        Assert.True(Math.Abs(line.y - gold.y) >= lineHeight * 1.3f,
            $"the gold counter stands {Math.Abs(line.y - gold.y):0} px from the line, which is {lineHeight:0} px tall");
    }
}

/*
 * Loads a saved best of 12, passes other pairs to SetScores and reads back the line and its
 * caption. A best above the score appears as a number under GOBest; a best equal to the score, or
 * zero for both, becomes a word and switches the caption off.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;

namespace TwirlIsles.Tests.Hud;

public class BestCaptionTests
{
    [Theory]
    // shown best, run score, the line the player reads, whether "BEST" stands over it
    [InlineData(12, 3, "12", true)]
    [InlineData(20, 20, "HIGHSCORE!", false)]
    [InlineData(0, 0, "EW!", false)]
    public void The_best_caption_only_stands_over_a_number(int best, int score, string line, bool caption)
    {
        var store = new MemorySettingsStore();
        store.SetString("stats", "12|0|0|2|2|1|1|1");
        var game = HeadlessGame.Create(settings: store);
        game.Hud.SetScores(best, score);
        Assert.Equal(line, game.Node("GOHighscore").Require<TextLabel>().text);
        Assert.Equal(caption, game.Node("GOBest").ActiveSelf);
    }
}

using TwirlIsles.Engine;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Tests.Services;

/// <summary>The leaderboard card's height follows what it lists, and everything it lists stays on its face.</summary>
public class CardLayoutTests
{
    [Theory]
    // scores and streaks reported, the most of the full card's face the card may take
    [InlineData(1, 1, 0.66f)]
    [InlineData(5, 5, 1.0f)]
    public void The_card_is_as_tall_as_its_boards_and_holds_every_row(int scores, int streaks, float mostOfFull)
    {
        var game = ServiceFixture.LocalGame(Play.Save(Play.ReturningStats));
        game.ToMenu();
        for (int i = 0; i < scores; i++) game.Hub.LeaderboardScore(1, 100 + i);
        for (int i = 0; i < streaks; i++) game.Hub.LeaderboardScore(2, 2 + i);
        game.TapNode("MMLeaderboard");
        game.StepSeconds(0.5f);
        var o = game.Overlay();
        float full = ServiceOverlay.PanelSize(OverlayArt.CardSize.y).y;
        float height = o.cardBack.size.y;
        Assert.True(height <= full * mostOfFull + 1e-3f, $"the card is {height:0.00} tall for {scores} and {streaks} entries, the full card {full:0.00}");

        // Every row lies between the band and the footer, and the footer is close under the last row.
        float bandBottom = o.band.node.localPosition.y - OverlayArt.BandSize.y / 2;
        float footer = o.footer.node.localPosition.y;
        float lowest = float.MaxValue;
        for (int i = 0; i < ServiceOverlay.RowCount; i++)
        {
            if (!o.row[i].ActiveInHierarchy) continue;
            float y = o.row[i].localPosition.y;
            Assert.InRange(y, footer + 0.3f, bandBottom - 0.2f);
            lowest = Math.Min(lowest, y);
        }
        Assert.InRange(lowest - footer, 0.3f, 1.2f);
        Assert.InRange(Math.Abs(o.footer.node.localPosition.y), 0, height / 2);
    }
}

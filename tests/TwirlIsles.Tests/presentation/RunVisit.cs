using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using TwirlIsles.Tests.Characters;

namespace TwirlIsles.Tests.Presentation;

/// <summary>Plays a run from the main menu to its crash and the game-over panel, as a player would.</summary>
internal static class RunVisit
{
    /// <summary>A player past the guided first run, at the main menu.</summary>
    public static HeadlessGame Veteran() => MenuVisit.AtMainMenu(MenuVisit.Stats(0, 0, highscore: 10));

    /// <summary>Starts a run, crashes it after a jump and waits until the game-over panel takes touches.</summary>
    public static void CrashToGameOver(HeadlessGame game)
    {
        if (game.Hub.gameStage == GameStage.Menu) game.TapNode("MMStart");
        var bot = new Bot(game) { UseMenus = false, CrashAfterJumps = 1 };
        Assert.True(bot.StepUntil(() => game.Hub.gameStage == GameStage.GameOver, 3000), "the run never crashed");
        Assert.True(game.StepUntil(() => !game.Controls.freezeBtns && game.Node("GOStart").ActiveInHierarchy), "no game-over panel");
    }
}

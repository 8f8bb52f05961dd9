/*
 * Opens the credits from the menu and presses the back key twice, first while the panel is still
 * coming up and then after it, to pin when the key leads back.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Run;

public class CreditsBackKeyTests
{
    [Fact]
    public void Escape_leaves_the_credits_like_their_back_button()
    {
        var game = HeadlessGame.Create();
        game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && !game.Controls.freezeBtns);
        game.TapNode("MMInfo");
        Assert.Equal(GameStage.Credits, game.Hub.gameStage);
        // Pressed before the panel is up, the key does nothing: the panel's own show must finish first.
        game.PressKey(Key.Back);
        game.Step();
        Assert.Equal(GameStage.Credits, game.Hub.gameStage);
        game.StepSeconds(0.5f);
        game.PressKey(Key.Back);
        game.Step();
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
        // The stage is checked in the key's own frame, the panels only half a second later, once
        // they have had time to swap.
        game.StepSeconds(0.5f);
        Assert.False(game.Hud.credits.ActiveSelf);
        Assert.True(game.Hud.mainMenu.ActiveSelf);
    }
}

using TwirlIsles.Engine;
using TwirlIsles.Game.Host;

namespace TwirlIsles.Tests.Run;

public class CreditsBackKeyTests
{
    [Fact]
    public void Escape_leaves_the_credits_like_their_back_button()
    {
        var game = HeadlessGame.Create();
        game.StepUntil(() => game.Hub.gameStage == 0 && !game.Controls.freezeBtns);
        game.TapNode("MMInfo");
        Assert.Equal(5, game.Hub.gameStage);
        // Pressed before the panel is up, the key does nothing: the panel's own show must finish first.
        game.PressKey(Key.Back);
        game.Step();
        Assert.Equal(5, game.Hub.gameStage);
        game.StepSeconds(0.5f);
        game.PressKey(Key.Back);
        game.Step();
        Assert.Equal(0, game.Hub.gameStage);
        game.StepSeconds(0.5f);
        Assert.False(game.Hud.credits.ActiveSelf);
        Assert.True(game.Hud.mainMenu.ActiveSelf);
    }
}

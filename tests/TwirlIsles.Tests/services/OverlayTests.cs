/*
 * Checks that the overlay's cards, opened by the menu buttons or by an advert, keep taps, touches
 * and the back key from the game while they are open, and give them back once closed. Most tests
 * aim at a button lying beneath the card, so that an input leaking through would change gameStage
 * or the number of writes. They then repeat the input without the card where it matters, to prove
 * that the button or key does work. The last test checks the overlay camera against different
 * window shapes.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Services;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Services;

/// <summary>The overlay's cards take the player's input while open and leave the game beneath as it was.</summary>
public class OverlayTests
{
    [Fact]
    public void A_tap_that_closes_the_card_over_the_start_button_does_not_start_a_run()
    {
        var store = Save(Record(50));
        var game = ServiceFixture.LocalGame(store);
        game.ToMenu();
        game.TapNode("MMLeaderboard");
        Assert.True(game.Overlay().IsOpen);
        int writes = store.WriteCount;

        game.WaitOutGrace();
        game.TapNode("MMStart");
        Assert.False(game.Overlay().IsOpen);
        // Half a second gives a press that had leaked through time to start a run before the stage
        // is checked.
        game.StepSeconds(0.5f);
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
        Assert.Equal(writes, store.WriteCount);

        // With the card gone the same button plays again.
        game.TapNode("MMStart");
        Assert.Equal(GameStage.Playing, game.Hub.gameStage);
    }

    [Fact]
    public void The_back_key_closes_the_card_and_never_reaches_the_game()
    {
        var game = ServiceFixture.LocalGame();
        game.ToMenu();
        game.TapNode("MMAchievements");
        Assert.True(game.Overlay().IsOpen);
        game.PressKey(Key.Back);
        Assert.False(game.Overlay().IsOpen);
        Assert.False(game.Scene.Input.GetKeyDown(Key.Back));
        // A step parts the two presses. The second one, with no card open, must reach the game,
        // which shows that the first was held back by the card and not lost for another reason.
        game.Step();
        game.PressKey(Key.Back);
        Assert.True(game.Scene.Input.GetKeyDown(Key.Back));
    }

    [Fact]
    public void A_finger_that_went_down_on_the_card_stays_away_from_the_game_until_it_lifts()
    {
        var game = ServiceFixture.LocalGame(Save(Record(50)));
        game.ToMenu();
        game.TapNode("MMLeaderboard");
        var start = game.ScreenPointOf(game.Node("MMStart"));
        // The finger goes down while the card is open and is still down when the back key closes
        // it, so the touch outlives the card that took it.
        game.TouchDown(start);
        game.Step();
        game.PressKey(Key.Back);
        game.Step();
        Assert.False(game.Overlay().IsOpen);
        // Lifting over the start button would be a press the game never saw begin.
        game.TouchUp(start);
        game.StepSeconds(0.3f);
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
    }

    [Fact]
    public void An_advert_at_a_crash_lets_the_crash_play_out_beneath_and_keeps_the_panel_for_after()
    {
        var game = ServiceFixture.LocalGame(Save(Record(50)));
        game.ToMenu();
        // Eleven seconds are past the first threshold of 10, so the first crash requests the
        // advert. From then on adShowing is true, meaning one is pending and not that a card is
        // up; the crash of the second run shows it.
        game.Hub.adTimer = 11;
        game.TapNode("MMStart");
        Assert.True(game.StepUntil(() => game.Hub.adShowing && game.Controls.DeathState == 0 && !game.Controls.freezeBtns));
        game.TapNode("GOStart");
        Assert.True(game.StepUntil(() => game.Overlay().IsOpen));
        Assert.Equal(ServiceScreen.Advert, game.Overlay().Showing);

        // The crash goes on under the card until the game-over panel is live.
        Assert.True(game.StepUntil(() => game.Controls.DeathState == 0 && !game.Controls.freezeBtns));
        Assert.True(game.Overlay().IsOpen);
        // The panel is live by now, yet this tap just closes the card and the stage stays at
        // GameOver. The same tap further down starts the run.
        game.TapNode("GOStart");
        Assert.False(game.Overlay().IsOpen);
        game.StepSeconds(0.3f);
        Assert.Equal(GameStage.GameOver, game.Hub.gameStage);

        game.TapNode("GOStart");
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Playing));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(390, 900)]
    [InlineData(2400, 500)]
    public void The_whole_card_fits_any_window_shape(int width, int height)
    {
        var game = ServiceFixture.LocalGame(width: width, height: height);
        game.ToMenu();
        game.Hub.ShowLeaderboards();
        game.Step();
        var cam = game.Overlay().overlayCam;
        // An orthographic camera's size is half the height it sees, and its half width is that
        // size times width over height. At 390 by 900 the half width is about 0.43 of the size, at
        // 2400 by 500 it is 4.8 times the size, so both directions have to be checked.
        Assert.True(cam.orthographicSize >= OverlayArt.CardSize.y * 0.5f, $"half height {cam.orthographicSize}");
        Assert.True(cam.orthographicSize * width / height >= OverlayArt.CardSize.x * 0.5f, $"half width {cam.orthographicSize * width / height}");
    }
}

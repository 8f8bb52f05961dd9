/*
 * Drives the menu buttons with simulated fingers and checks which touches press, hold, drop or
 * trigger them. TouchDown, TouchMove, TouchUp and TouchCancel are followed by Step, which lets the
 * game see them, while RawTouches hands over one frame's exact list and needs no Step after it.
 * Results are read from the game stage, the sprite a button shows, and the finger and button the
 * controls hold.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Run.RunGames;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Run;

public class TouchTests
{
    private static Vec2 At(HeadlessGame game, string node) => game.ScreenPointOf(game.Node(node));

    /// <summary>
    /// Goes by the sprite on show, which is what the player sees, and not by the button the
    /// controls hold.
    /// </summary>
    private static bool LooksPressed(HeadlessGame game, string node) =>
        Array.IndexOf(game.Hud.buttonDownSprite, game.Node(node).Require<SpriteView>().sprite) >= 0;

    /// <summary>
    /// The sliding tests rely on no button lying under this point.
    /// </summary>
    private static Vec2 OffAllButtons(HeadlessGame game) => new(game.Scene.Screen.width * 0.5f, 20);

    [Fact]
    public void A_press_follows_its_finger_draws_the_button_down_and_acts_on_the_lift()
    {
        var game = Returning();
        var start = At(game, "MMStart");
        game.TouchDown(start);
        game.Step();
        Assert.True(LooksPressed(game, "MMStart"));
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
        // A finger wobbles while it rests; a few pixels within the button must not drop the press.
        game.TouchMove(start + new Vec2(3, 2));
        game.Step(5);
        game.TouchUp(start);
        game.Step();
        Assert.False(LooksPressed(game, "MMStart"));
        Assert.Equal(GameStage.Playing, game.Hub.gameStage);
        // Both must be cleared on the lift, with -1 for no finger, or the controls would still be
        // following a finger that has gone.
        Assert.Equal((-1, ButtonCode.None), (game.Controls.FingerId, game.Controls.ButtonHeld));
    }

    [Fact]
    public void A_second_finger_is_ignored_while_the_first_holds_a_button()
    {
        var game = Returning();
        game.TouchDown(At(game, "MMSound"), finger: 0);
        game.Step();
        game.TouchDown(At(game, "MMStart"), finger: 1);
        game.Step();
        // The second finger is checked on its way down and again on its lift, since either could
        // wrongly start a run.
        Assert.False(LooksPressed(game, "MMStart"));
        game.TouchUp(At(game, "MMStart"), finger: 1);
        game.Step();
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
        game.TouchUp(At(game, "MMSound"), finger: 0);
        game.Step();
        // The first finger's press has survived the second one: its lift still takes the sound one
        // step down, from 2 to 1.
        Assert.Equal(1, game.Hub.soundLvl);
    }

    [Fact]
    public void Sliding_off_drops_the_press_and_sliding_back_does_not_press_again()
    {
        var game = Returning();
        var start = At(game, "MMStart");
        game.TouchDown(start);
        game.Step();
        game.TouchMove(OffAllButtons(game));
        // This frame lets the game notice that the finger has left; without it the slide would go
        // unseen and the lift would start the run.
        game.Step();
        Assert.False(LooksPressed(game, "MMStart"));
        // The finger is still down, so this is only a move, and a press needs a new touch.
        game.TouchMove(start);
        game.Step();
        Assert.False(LooksPressed(game, "MMStart"));
        game.TouchUp(start);
        game.Step();
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
    }

    [Fact]
    public void Lifting_over_another_button_only_redraws_the_held_one()
    {
        var game = Returning();
        game.TouchDown(At(game, "MMStart"));
        game.Step();
        // A jump straight onto the next button, with no frame in between to notice the slide.
        game.RawTouches(Touch(0, TouchPhase.Ended, At(game, "MMInfo")));
        Assert.False(LooksPressed(game, "MMStart"));
        // Rules out both buttons at once: MMStart would have led to Playing and MMInfo to Credits.
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
    }

    [Fact]
    public void A_touch_cancelled_over_the_held_button_acts_like_a_lift()
    {
        var game = Returning();
        game.TouchDown(At(game, "MMStart"));
        game.Step();
        // Cancelled where it went down, so the finger is still over the button and the press
        // counts.
        game.TouchCancel();
        game.Step();
        Assert.Equal(GameStage.Playing, game.Hub.gameStage);
    }

    [Fact]
    public void The_sound_button_cycles_music_and_effects_and_saves_each_level()
    {
        var game = Returning();
        var music = game.Refs.GameManager.sfx.musicSrc[SoundManager.MenuMusic];
        Assert.True(music.isPlaying);
        var seen = new List<(int level, bool music, string saved)>();
        for (int i = 0; i < 3; i++)
        {
            game.TapNode("MMSound");
            seen.Add((game.Hub.soundLvl, music.isPlaying, game.SavedStat(4)));
        }
        // Three taps come back to the starting level 2, the only one with music. The saved text is
        // read after each tap, so a level saved late would show.
        Assert.Equal(new[] { (1, false, "1"), (0, false, "0"), (2, true, "2") }, seen);
    }

    [Theory]
    [InlineData("CTwitter", "studioTwitter")]
    [InlineData("CFacebook", "studioFacebook")]
    [InlineData("CYoutube", "studioYoutube")]
    [InlineData("CTwitter2", "personalTwitter")]
    [InlineData("CFacebook2", "personalFacebook")]
    [InlineData("CYoutube2", "personalYoutube")]
    [InlineData("CMore", "studioStorePage")]
    public void Each_credits_button_opens_its_page(string button, string setting)
    {
        var game = Returning();
        game.TapNode("MMInfo");
        Assert.Equal(GameStage.Credits, game.Hub.gameStage);
        // Buttons are frozen while the credits come in, and a tap sent too early would be lost.
        // The wait gives up after 300 frames.
        Assert.True(game.StepUntil(() => !game.Controls.freezeBtns && game.Node(button).ActiveInHierarchy, 300));
        game.TapNode(button);
        // The attribute can carry only constants, so it names the field and reflection fetches the
        // address. A renamed field makes GetField return null and the case fail here.
        string url = (string)typeof(Game.Hub.ServiceSettings).GetField(setting)!.GetValue(game.Hub.services);
        // Compares the whole list, so a second page or a repeated opening fails too.
        Assert.Equal(new[] { url }, game.Browser.Opened);
        game.TapNode("CBack");
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
    }

    [Fact]
    public void No_button_reacts_while_frozen_in_the_intro_or_in_the_character_menu()
    {
        var game = HeadlessGame.Create();
        Assert.True(game.Controls.freezeBtns);
        game.Tap(At(game, "MMStart"));
        game.Tap(At(game, "MMInfo"));
        // Had either tap worked, the stage would now be Playing or Credits.
        Assert.Equal(GameStage.Intro, game.Hub.gameStage);

        game.ToMenu();
        game.TapNode("MMCharacter");
        Assert.Equal(GameStage.CharacterMenu, game.Hub.gameStage);
        // The taps come a full second after the menu opens, so the buttons must stay dead beyond
        // its first frames.
        game.StepSeconds(1);
        game.Tap(At(game, "MMStart"));
        game.Tap(At(game, "MMInfo"));
        Assert.Equal(GameStage.CharacterMenu, game.Hub.gameStage);
    }

    [Fact]
    public void A_finger_that_vanishes_without_lifting_leaves_the_buttons_pressable()
    {
        var game = Returning();
        game.RawTouches(Touch(3, TouchPhase.Began, At(game, "MMInfo")));
        Assert.True(LooksPressed(game, "MMInfo"));
        // An empty list: the finger is gone with no Ended or Canceled touch, so the controls must
        // let go of the button by themselves.
        game.RawTouches();
        Assert.False(LooksPressed(game, "MMInfo"));
        Assert.Equal((-1, ButtonCode.None), (game.Controls.FingerId, game.Controls.ButtonHeld));
        game.TapNode("MMStart");
        Assert.Equal(GameStage.Playing, game.Hub.gameStage);
    }

    [Fact]
    public void A_touch_without_a_real_finger_id_cannot_hold_a_button()
    {
        var game = Returning();
        var start = At(game, "MMStart");
        // The controls use -1 for no finger, so a held touch with this id could not be told from
        // none. It goes down, slides off and lifts over the button, and at no point may it take
        // hold.
        game.RawTouches(Touch(-1, TouchPhase.Began, start));
        game.RawTouches(Touch(-1, TouchPhase.Moved, OffAllButtons(game)));
        game.RawTouches(Touch(-1, TouchPhase.Ended, start));
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
        Assert.Equal(ButtonCode.None, game.Controls.ButtonHeld);
        // An ordinary tap still works afterwards, so the refused touch has left nothing behind.
        game.TapNode("MMStart");
        Assert.Equal(GameStage.Playing, game.Hub.gameStage);
    }
}

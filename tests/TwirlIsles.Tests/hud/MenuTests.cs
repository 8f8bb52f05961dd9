/*
 * Checks how the menu screens replace one another: which fade is triggered, when a screen is
 * switched on or off, and when the buttons are freed. Tests drive the game by tapping nodes, by
 * calling the controls, or by running ToggleMenu as a scene task through Start. They then step an
 * exact number of frames and read the state on both sides of a deadline. Trigger tells which
 * animation a screen was last asked to play, while Opacity shows how far it has come.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Hud.HudPlay;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hud;

public class MenuTests
{
    /// <summary>Frames until a wait of this many seconds is over at 60 frames a second.</summary>
    private static int WaitFrames(float seconds) => (int)Math.Ceiling(seconds / Frame - 1e-3);

    /// <summary>
    /// Reads the last trigger sent to the screen's AnimController. In these tests \"FO\" goes to a
    /// screen that is leaving, and \"FI\" or \"QFI\" to one that is arriving.
    /// </summary>
    private static string Trigger(HeadlessGame game, string screen) => game.Node(screen).Require<AnimController>().LastTrigger;

    /// <summary>
    /// Hands the menu routine to the scene's task runner instead of waiting for it. Tests check its
    /// first effects straight after this call, so the routine must run up to its first wait without
    /// a step.
    /// </summary>
    private static void Start(HeadlessGame game, MenuType type, bool toggle) =>
        game.Scene.Tasks.Start(game.Hud.ToggleMenu(type, toggle));

    [Fact]
    public void The_credits_take_the_main_menus_place_and_give_it_back()
    {
        var game = AtMenu();
        game.TapNode("MMInfo");
        Assert.Equal(GameStage.Credits, game.Hub.gameStage);
        Assert.Equal("FO", Trigger(game, "MainMenu"));
        // A wait of 0.25 s is 15 frames. After 14 the old screen must still be up, and the single
        // step that follows makes the swap, so a wait one frame off in either direction fails.
        game.Step(WaitFrames(0.25f) - 1);
        Assert.True(game.Hud.mainMenu.ActiveSelf);
        Assert.False(game.Hud.credits.ActiveSelf);
        game.Step();
        Assert.False(game.Hud.mainMenu.ActiveSelf);
        Assert.True(game.Hud.credits.ActiveSelf);
        Assert.Equal("FI", Trigger(game, "Credits"));
        // The title stays up above the credits.
        Assert.True(game.Hud.title.ActiveSelf);
        game.StepSeconds(0.3f);
        Assert.Equal(1f, game.Hud.credits.Opacity);

        game.TapNode("CBack");
        Assert.Equal("FO", Trigger(game, "Credits"));
        game.Step(WaitFrames(0.25f));
        Assert.False(game.Hud.credits.ActiveSelf);
        Assert.True(game.Hud.mainMenu.ActiveSelf);
        // The returning menu gets \"QFI\" where the arriving credits got \"FI\", and it is given
        // only 0.2 s to reach full opacity instead of 0.3 s.
        Assert.Equal("QFI", Trigger(game, "MainMenu"));
        game.StepSeconds(0.2f);
        Assert.Equal(1f, game.Hud.mainMenu.Opacity);
    }

    [Fact]
    public void The_character_menu_swaps_places_with_the_menu_and_the_title()
    {
        var game = AtMenu();
        var clips = game.Find<SoundManager>().audioClip;
        // Noted before the tap, so that SoundsSince covers the sound the tap itself sets off.
        long pressed = game.Frame;
        game.TapNode("MMCharacter");
        Assert.Contains(clips[5].Name, game.SoundsSince(pressed));
        Assert.Equal("FO", Trigger(game, "MainMenu"));
        Assert.Equal("FO", Trigger(game, "TitleParent"));
        game.Step(WaitFrames(0.25f));
        Assert.False(game.Hud.mainMenu.ActiveSelf);
        Assert.False(game.Hud.title.ActiveSelf);
        Assert.True(game.Hud.characterMenu.ActiveSelf);
        Assert.Equal("FI", Trigger(game, "CharacterMenu"));
        game.StepSeconds(0.3f);
        Assert.Equal(1f, game.Hud.characterMenu.Opacity);

        // Browsing changed the theme: the title comes back in its letters.
        game.Environment.curEnvironment = 2;
        long left = game.Frame;
        game.Controls.BackFromCharacterMenu();
        Assert.Contains(clips[3].Name, game.SoundsSince(left));
        Assert.Equal("FO", Trigger(game, "CharacterMenu"));
        game.Step(WaitFrames(0.25f));
        Assert.False(game.Hud.characterMenu.ActiveSelf);
        Assert.True(game.Hud.mainMenu.ActiveSelf && game.Hud.title.ActiveSelf);
        Assert.Equal("QFI", Trigger(game, "MainMenu"));
        Assert.Equal("QFI", Trigger(game, "TitleParent"));
        Assert.Same(game.Refs.Art.Themes[2].Title[0], game.Hud.titleSR[0].sprite);
    }

    [Fact]
    public void Starting_a_run_clears_the_menu_and_title_and_themes_the_super_jump_glow()
    {
        var game = AtMenu();
        game.Environment.curEnvironment = 4;
        game.TapNode("MMStart");
        Assert.Equal("FO", Trigger(game, "MainMenu"));
        Assert.Equal("FO", Trigger(game, "TitleParent"));
        game.Step(WaitFrames(0.25f));
        Assert.False(game.Hud.mainMenu.ActiveSelf);
        Assert.False(game.Hud.title.ActiveSelf);
        // Together with the next check this forms a chain: the glow shows entry 4 of superSprite,
        // and that entry is the very sprite object of theme 4.
        Assert.Same(game.Hud.superSprite[4], game.Sprite("SuperEffect").sprite);
        Assert.Same(game.Refs.Art.Themes[4].Super, game.Hud.superSprite[4]);
    }

    [Fact]
    public void The_main_menu_and_the_panel_free_the_buttons_only_once_they_are_in()
    {
        var game = AtMenu();
        game.Hud.mainMenu.SetActive(false);
        // Frozen by hand, so that the release seen later can only come from the routine started
        // below.
        game.Controls.freezeBtns = true;
        Start(game, MenuType.Main, true);
        Assert.True(game.Hud.mainMenu.ActiveSelf);
        Assert.Equal("FI", Trigger(game, "MainMenu"));
        // The wait of 0.3 s is 18 frames: the buttons are still frozen after 17 and free after one
        // more.
        game.Step(WaitFrames(0.3f) - 1);
        Assert.True(game.Controls.freezeBtns);
        game.Step();
        Assert.False(game.Controls.freezeBtns);
        Assert.Equal(1f, game.Hud.mainMenu.Opacity);

        // The panel: open at once, fade in after 0.3 s, buttons after 0.2 s more, in the accent of the theme
        // that is current when it opens.
        game.Environment.curEnvironment = 3;
        game.Hub.gameStage = GameStage.GameOver;
        game.Controls.freezeBtns = true;
        Start(game, MenuType.GameOver, true);
        Assert.True(game.Hud.goMenu.ActiveSelf);
        Assert.NotEqual("FI", Trigger(game, "GameOverMenu"));
        game.Step(WaitFrames(0.3f));
        Assert.Equal("FI", Trigger(game, "GameOverMenu"));
        // The fade-in has begun 18 frames after opening, but the buttons need 12 more, 30 in all.
        Assert.True(game.Controls.freezeBtns);
        game.Step(WaitFrames(0.2f));
        Assert.False(game.Controls.freezeBtns);

        Start(game, MenuType.GameOver, false);
        Assert.Equal("FO", Trigger(game, "GameOverMenu"));
        // Closing keeps the panel active for 30 frames so that its fade-out can be seen. It is
        // still there after 29.
        game.Step(WaitFrames(0.5f) - 1);
        Assert.True(game.Hud.goMenu.ActiveSelf);
        game.Step();
        Assert.False(game.Hud.goMenu.ActiveSelf);
        Assert.Equal(0f, game.Hud.goMenu.Opacity);
    }

    [Fact]
    public void The_panel_captions_take_the_accent_of_the_theme_current_at_game_over()
    {
        var game = AtMenu("40|120|0|2|2|3|1|1");
        game.Environment.curEnvironment = 3;
        EndRun(game, 5);
        // Adds up three timed stages and three extra frames to stop while the caption is still
        // fading in. The alpha check below fails if the count misses that fade.
        game.Step(Frames(7) + Frames(2) + Frames(7) + 3);
        var accent = game.Hud.highscoreColor[3];
        var caption = game.Hud.goalText.color;
        // Alpha is left out of this comparison because it is still changing at this moment.
        Assert.Equal((accent.r, accent.g, accent.b), (caption.r, caption.g, caption.b));
        Assert.InRange(caption.a, 0.01f, 0.99f);
        Assert.Equal(game.Refs.Art.Themes[3].Accent, accent);
    }

    [Fact]
    public void A_menu_type_without_a_screen_does_nothing()
    {
        var game = AtMenu();
        var screens = new[] { "TitleParent", "MainMenu", "CharacterMenu", "GameOverMenu", "Credits" };
        // ToArray takes the snapshot now. A lazy query would be read only at the final check and
        // would then compare the later state with itself.
        var before = screens.Select(s => (game.Node(s).ActiveSelf, Trigger(game, s))).ToArray();
        // C# lets any integer be cast to an enum, so ToggleMenu can be handed values that match no
        // screen. One is tried opening and one closing.
        Start(game, (MenuType)7, true);
        Start(game, (MenuType)(-1), false);
        game.StepSeconds(1f);
        Assert.Equal(before, screens.Select(s => (game.Node(s).ActiveSelf, Trigger(game, s))).ToArray());
    }

    [Fact]
    public void A_fade_in_rises_into_place_as_it_brightens()
    {
        var game = AtMenu();
        var menu = game.Hud.mainMenu;
        // Read while the menu is settled, before it is hidden, since the fade moves the node and
        // must bring it back to exactly this place.
        var rest = menu.localPosition;
        menu.SetActive(false);
        Start(game, MenuType.Main, true);
        // Eight frames are about 0.13 s of a 0.3 s fade, so both opacity and height are caught
        // part of the way.
        game.Step(8);
        Assert.InRange(menu.Opacity, 0.05f, 0.95f);
        Assert.True(menu.localPosition.y < rest.y);
        game.StepSeconds(0.3f);
        Assert.Equal(1f, menu.Opacity);
        Assert.Equal(rest, menu.localPosition);
    }
}

/*
 * Checks which image the HUD puts on its buttons and title letters by comparing sprite references
 * with the HUD's own arrays. SwitchButton takes a button code and a pressed flag, and draws from
 * buttonDownSprite or buttonSprite at the same index. The sound button is the exception, as its
 * index follows Hub.soundLvl, so it is tested both by direct calls and by real touches. The title
 * tests go through ToggleMenu, which takes its letters from the current environment's theme.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Hud.HudPlay;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hud;

public class ButtonFaceTests
{
    /// <summary>Button code, the node its face is drawn on, the image number it shows there.</summary>
    public static TheoryData<int, string, int> Faces => new()
    {
        { 0, "MMStart", 0 }, { 1, "MMInfo", 1 }, { 3, "MMCharacter", 3 }, { 4, "MMAchievements", 4 },
        { 5, "MMLeaderboard", 5 }, { 6, "GOStart", 6 }, { 7, "MMSettings", 7 },
        { 8, "CMOKSprite", 10 }, { 9, "CMRight", 11 }, { 10, "CMLeft", 12 },
        { 11, "GOAchievements", 4 }, { 12, "GOLeaderboard", 5 }, { 13, "GOAction", 15 }, { 14, "GOTwitter", 16 },
        { 15, "CMOKSprite", 15 }, { 16, "CMOKSprite", 16 }, { 17, "CMOKSprite", 17 }, { 18, "CMOKSprite", 18 },
        { 19, "CMOKSprite", 19 }, { 20, "GOTwitter", 13 }, { 21, "GOFacebook", 14 }, { 22, "GOAction", 20 },
        { 23, "CBack", 10 }, { 24, "CTwitter", 13 }, { 25, "CTwitter2", 13 }, { 26, "CFacebook", 14 },
        { 27, "CFacebook2", 14 }, { 28, "CYoutube", 18 }, { 29, "CYoutube2", 18 }, { 30, "CMore", 21 },
    };

    /// <summary>
    /// The table has no row for code 2; the sound button, whose image depends on the sound level,
    /// has its own tests below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faces))]
    public void Each_code_draws_its_image_on_its_own_button(int code, string node, int image)
    {
        var game = AtMenu();
        var hud = game.Hud;
        var face = game.Sprite(node);

        // The code picks the image as well as the node: codes 8 and 15 both draw on CMOKSprite,
        // but with images 10 and 15.
        hud.SwitchButton((ButtonCode)code, true);
        Assert.Same(hud.buttonDownSprite[image], face.sprite);
        hud.SwitchButton((ButtonCode)code, false);
        Assert.Same(hud.buttonSprite[image], face.sprite);
        // If both arrays held the same sprite, the two checks above could not tell pressed from
        // released.
        Assert.NotSame(hud.buttonSprite[image], hud.buttonDownSprite[image]);
    }

    /// <summary>
    /// These are the values just outside the table's range of 0 to 30.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(31)]
    public void Codes_without_a_button_change_no_face(int code)
    {
        var game = AtMenu();
        var hud = game.Hud;
        // Slots in the button array may be null, so the snapshot keeps a null for them and
        // compares the rest by sprite.
        var before = hud.button.Select(b => b?.sprite).ToArray();
        hud.SwitchButton((ButtonCode)code, true);
        Assert.Equal(before, hud.button.Select(b => b?.sprite).ToArray());
    }

    /// <summary>
    /// Level 2 has image 2 and level 1 image 8; level 0 and the out-of-range 5 both fall to image
    /// 9.
    /// </summary>
    [Theory]
    [InlineData(0, 9)]
    [InlineData(1, 8)]
    [InlineData(2, 2)]
    [InlineData(5, 9)]
    public void The_sound_button_shows_the_sound_level(int level, int image)
    {
        var game = AtMenu();
        game.Hub.soundLvl = level;
        game.Hud.SwitchButton(ButtonCode.Sound, true);
        Assert.Same(game.Hud.buttonDownSprite[image], game.Sprite("MMSound").sprite);
        game.Hud.SwitchButton(ButtonCode.Sound, false);
        Assert.Same(game.Hud.buttonSprite[image], game.Sprite("MMSound").sprite);
    }

    [Fact]
    public void Pressing_the_sound_button_cycles_its_face_through_the_three_levels()
    {
        var game = AtMenu();
        var face = game.Sprite("MMSound");
        var sound = game.Node("MMSound");
        Assert.Same(game.Hud.buttonSprite[2], face.sprite);

        var point = game.ScreenPointOf(sound);
        // While the finger is down, the face is the pressed image of the old level; the level
        // changes on release, moving the face from image 2 to 8.
        game.TouchDown(point);
        game.Step();
        Assert.Same(game.Hud.buttonDownSprite[2], face.sprite);
        game.TouchUp(point);
        game.Step();
        Assert.Same(game.Hud.buttonSprite[8], face.sprite);

        game.TapNode("MMSound");
        Assert.Same(game.Hud.buttonSprite[9], face.sprite);
        game.TapNode("MMSound");
        Assert.Same(game.Hud.buttonSprite[2], face.sprite);
    }

    /// <summary>
    /// Image for each of the title's 11 letter places. Nine images fill them, since 4 and 7 are
    /// both used twice.
    /// </summary>
    private static readonly int[] TitleImage = { 0, 1, 2, 3, 4, 5, 6, 7, 4, 8, 7 };

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_title_is_drawn_in_the_letters_of_the_current_theme(int environment)
    {
        var game = AtMenu();
        game.Environment.curEnvironment = environment;
        // True draws the current theme's letters and fires IN; false, further down, leaves the
        // letters alone and fires FI.
        game.Scene.Tasks.Start(game.Hud.ToggleMenu(MenuType.Title, true));
        var letters = game.Refs.Art.Themes[environment].Title;
        for (int k = 0; k < 11; k++) Assert.Same(letters[TitleImage[k]], game.Hud.titleSR[k].sprite);
        Assert.Equal("IN", game.Node("TitleParent").Require<AnimController>().LastTrigger);

        // Bringing the title back after a game over keeps the letters it last had.
        game.Environment.curEnvironment = (environment + 1) % 6;
        game.Scene.Tasks.Start(game.Hud.ToggleMenu(MenuType.Title, false));
        for (int k = 0; k < 11; k++) Assert.Same(letters[TitleImage[k]], game.Hud.titleSR[k].sprite);
        Assert.Equal("FI", game.Node("TitleParent").Require<AnimController>().LastTrigger);
    }
}

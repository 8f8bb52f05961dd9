/*
 * Plays the character menu in a headless game through taps, touches and keys, then checks what is
 * shown, what the hub holds and what was saved. Most tests begin with InCharacterMenu, given a
 * record of gold and selected character plus a set of unlocked characters; each builds its own
 * game, so no state passes between them. Input takes effect as the game is stepped, so the order
 * of touch, step and assertion is part of each scenario. Sounds are counted from a frame number
 * taken just before the action, which keeps earlier clicks out of the count.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Characters;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Characters.MenuVisit;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Characters;

public class CharacterMenuTests
{
    /// <summary>
    /// Goes through the hub's own effect table, so the sound counts follow the effect even if its
    /// clip is renamed.
    /// </summary>
    private static string Clip(HeadlessGame g, Sfx effect) => g.Hub.sfx.EffectClip(effect).Name;

    /// <summary>
    /// The bottom of one tile serves as the sample for the island's theme; callers compare it by
    /// reference with the entries of ThemeMaterials.
    /// </summary>
    private static SurfaceMaterial TileMaterial(HeadlessGame g) => g.Node("Platform0").Require("BottomPlatform").Require<MeshView>().material;

    /// <summary>Taps a button and returns the camera's nearest z while the tap and a few frames after it play out.</summary>
    private static float TapWatchingCamera(HeadlessGame g, string button)
    {
        // The camera rests at a negative z and comes closer as z grows, so the nearest point is
        // the maximum; negative infinity lets the first sample replace it.
        float nearest = float.NegativeInfinity;
        var cam = g.Refs.MainCamera;
        g.TouchDown(g.ScreenPointOf(g.Node(button)));
        // The first step runs with the finger down and the lift comes before the second, so five
        // of the six samples follow the release, where a brief snap of the camera would show.
        for (int i = 0; i < 6; i++)
        {
            if (i == 1) g.TouchUp(g.ScreenPointOf(g.Node(button)));
            g.Step();
            nearest = Math.Max(nearest, cam.position.z);
        }
        // Lets the camera settle so the next tap is measured from rest; this stretch is not
        // sampled.
        g.StepSeconds(0.4f);
        return nearest;
    }

    /// <summary>
    /// Checks one theme index against the environment's state, the tile's material, the theme name
    /// and its colour, so a switch that reaches only some of them fails.
    /// </summary>
    private static void AssertShowsTheme(HeadlessGame g, int theme)
    {
        Assert.Equal(theme, g.Environment.curEnvironment);
        Assert.Same(g.Refs.ThemeMaterials[theme], TileMaterial(g));
        Assert.Equal(g.CharacterMenu.envName[theme], g.Text("CMEnvName"));
        Assert.Equal(g.Hud.highscoreColor[theme], g.Color("CMEnvName"));
    }

    [Theory]
    // The saved character's theme is the scene's own: the first change in the menu comes without the zoom.
    [InlineData(4, "CMRight", "CMLeft", false)]
    // The saved character's theme was applied at start, so the very first change in the menu zooms.
    [InlineData(5, "CMLeft", "CMRight", true)]
    public void Browsing_across_a_theme_boundary_and_back_switches_the_island(int start, string across, string back, bool firstZooms)
    {
        var g = InCharacterMenu(Record(gold: 0, selected: start), Unlocked(0, start));
        // Five characters share a theme, so whole-number division gives it: 4 / 5 is 0 and 5 / 5
        // is 1. Taking it from 1 gives the neighbour, which works only for starts 0 to 9.
        int startTheme = start / 5, otherTheme = 1 - startTheme;
        AssertShowsTheme(g, startTheme);
        Assert.Equal(-9f, g.Refs.MainCamera.position.z, 3);

        float nearest = TapWatchingCamera(g, across);
        AssertShowsTheme(g, otherTheme);
        Assert.Equal(g.CharacterMenu.charName[g.CharacterMenu.charSelected], g.Text("CMName"));
        // The resting z is -9. A zoom must pass -8.9 at some sampled frame, while the case without
        // one may drift by less than 0.01.
        if (firstZooms) Assert.True(nearest > -8.9f, $"the change should snap the camera in, nearest z was {nearest}");
        else Assert.True(nearest < -8.99f, $"the first change should not zoom, nearest z was {nearest}");

        // This is the second theme change of the visit, so the zoom is expected whichever way the
        // first one went.
        nearest = TapWatchingCamera(g, back);
        AssertShowsTheme(g, startTheme);
        Assert.Equal(start, g.CharacterMenu.charSelected);
        Assert.True(nearest > -8.9f, $"every later change zooms, nearest z was {nearest}");
        Assert.Equal(-9f, g.Refs.MainCamera.position.z, 2);
    }

    [Fact]
    public void Browsing_wraps_at_both_ends_with_two_digit_counters()
    {
        // The index runs from 0 to 29 while the counter shows index plus one, so stepping left
        // from 0 gives index 29, counter "30" and theme 29 / 5 = 5.
        var g = InCharacterMenu();
        Assert.Equal("01", g.Text("CMCurrent"));
        Assert.Equal("30", g.Text("CMMax"));

        g.TapNode("CMLeft");
        Assert.Equal(29, g.CharacterMenu.charSelected);
        Assert.Equal("30", g.Text("CMCurrent"));
        Assert.Equal(g.CharacterMenu.charName[29], g.Text("CMName"));
        Assert.Equal(5, g.Environment.curEnvironment);

        g.TapNode("CMRight");
        Assert.Equal(0, g.CharacterMenu.charSelected);
        Assert.Equal("01", g.Text("CMCurrent"));
        Assert.Equal(0, g.Environment.curEnvironment);
    }

    /// <summary>
    /// The cases 9 and 10 sit on either side of the point where the leading zero stops.
    /// </summary>
    [Theory]
    [InlineData(1, "01")]
    [InlineData(8, "08")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(12, "12")]
    [InlineData(30, "30")]
    public void Counts_show_with_two_digits(int count, string shown) => Assert.Equal(shown, CharacterMenu.TwoDigits(count));

    [Fact]
    public void Every_locked_character_shows_its_price_offer_and_OK_face()
    {
        // 60 gold buys the 25 and 50 characters but not the 75 and 100 ones.
        var g = InCharacterMenu(Record(gold: 60, selected: 0), Unlocked(0));
        var cm = g.CharacterMenu;
        var icon = g.Node("CMPriceGoldIcon").Require<SpriteView>();
        var head = g.Controls.playerHead;
        // Only character 0 is unlocked, so each tap lands on a locked one and the loop index must
        // keep pace with the selection.
        for (int i = 1; i < Play.Characters; i++)
        {
            g.TapNode("CMRight");
            Assert.Equal(i, cm.charSelected);
            string where = $"character {i}";
            Assert.Equal(cm.hiddenColor, head.color);
            // These two are unlocked by opening a page instead of paying: the price is empty, the
            // coin is transparent and the OK button has a face for each, 16 and 17.
            if (i == 9 || i == 14)
            {
                Assert.Equal("", g.Text("CMPrice"));
                Assert.Equal(i == 9 ? "FOLLOW TWITTER\nTO UNLOCK" : "LIKE FACEBOOK\nTO UNLOCK", g.Text("CMPriceDesc"));
                Assert.True(icon.color.a == 0, where);
                Assert.True(g.OkFace() == (i == 9 ? 16 : 17), where);
                continue;
            }
            // The bands are 25 for 1 to 4, 50 for 5 to 8, 75 for 10 to 13 and 100 from 15 on; 9
            // and 14 have already left through the continue above.
            int price = i <= 4 ? 25 : i <= 8 ? 50 : i <= 13 ? 75 : 100;
            Assert.Equal(price.ToString(), g.Text("CMPrice"));
            Assert.Equal("\nTO UNLOCK", g.Text("CMPriceDesc"));
            Assert.True(icon.color.a == 1, where);
            // A three-digit price needs more room, so both the text and the coin move to their
            // second positions.
            bool wide = price >= 100;
            Assert.Equal(wide ? cm.priceTextPos2 : cm.priceTextPos1, g.Node("CMPrice").localPosition);
            Assert.Equal(wide ? cm.priceGoldPos2 : cm.priceGoldPos1, icon.node.localPosition);
            // With 60 gold, the 25 and 50 offers show face 15 and the 75 and 100 offers show face
            // 19.
            Assert.True(g.OkFace() == (price <= 60 ? 15 : 19), where);
        }

        // One more tap wraps from the last character to the owned one, where whatever the previous
        // offer left behind must be gone: texts, coin, OK face and head tint.
        g.TapNode("CMRight");
        Assert.Equal(0, cm.charSelected);
        Assert.Equal("", g.Text("CMPrice"));
        Assert.Equal("", g.Text("CMPriceDesc"));
        Assert.Equal(0f, icon.color.a);
        Assert.Equal(10, g.OkFace());
        Assert.Equal(Rgba.white, head.color);
    }

    [Fact]
    public void Buying_with_gold_takes_the_price_and_saves_at_once_then_OK_confirms()
    {
        var g = InCharacterMenu(Record(gold: 60, selected: 0), Unlocked(0));
        g.TapNode("CMRight");
        long before = g.Frame;
        g.TapNode("CMOK");

        // Character 1 costs 25, so 60 gold becomes 35.
        Assert.Equal(35, g.Hub.gold);
        Assert.Equal("35", g.Text("CMGold"));
        Assert.True(g.CharacterMenu.charUnlocked[1]);
        // Saved stat 1 is the gold and stat 2 the selected character. Reading them while the menu
        // is still open shows that the purchase does not wait for the confirmation to be saved.
        Assert.Equal("35", g.SavedStat(1));
        Assert.Equal("1", g.SavedStat(2));
        Assert.True(g.SavedUnlock(1));
        Assert.False(g.SavedUnlock(2));
        Assert.Equal(1, g.SoundCount(Clip(g, Sfx.Unlocked), before));
        Assert.Equal(10, g.OkFace());
        Assert.Equal("", g.Text("CMPrice"));
        Assert.Equal(Rgba.white, g.Controls.playerHead.color);
        Assert.Empty(g.Browser.Opened);
        // The first OK only buys; it takes a second OK, on an owned character, to leave the menu.
        Assert.Equal(GameStage.CharacterMenu, g.Hub.gameStage);

        // Goes back to character 0, so the confirmation has to save a selection other than the one
        // the purchase stored, with the gold unchanged.
        g.TapNode("CMLeft");
        g.TapNode("CMOK");
        Assert.Equal(GameStage.Menu, g.Hub.gameStage);
        Assert.Equal("0", g.SavedStat(2));
        Assert.Equal("35", g.SavedStat(1));
        // The stage changes at once, but the button and texts need time to disappear.
        g.StepSeconds(0.5f);
        Assert.False(g.Node("CMOK").ActiveInHierarchy);
        Assert.Equal(0f, g.Color("CMName").a);
    }

    /// <summary>
    /// Each start is the character just before a page offer, so a single tap to the right reaches 9
    /// or 14.
    /// </summary>
    [Theory]
    [InlineData(8, 9, "FOLLOW TWITTER\nTO UNLOCK", true)]
    [InlineData(13, 14, "LIKE FACEBOOK\nTO UNLOCK", false)]
    public void A_social_unlock_opens_the_page_and_charges_nothing(int start, int offered, string offer, bool twitter)
    {
        var g = InCharacterMenu(Record(gold: 40, selected: start), Unlocked(0, start));
        g.TapNode("CMRight");
        Assert.Equal(offered, g.CharacterMenu.charSelected);
        Assert.Equal(offer, g.Text("CMPriceDesc"));
        Assert.Equal("", g.Text("CMPrice"));

        g.TapNode("CMOK");
        var services = g.Hub.services;
        // Comparing the whole list also proves that the page was opened just once.
        Assert.Equal(new[] { twitter ? services.studioTwitter : services.studioFacebook }, g.Browser.Opened);
        Assert.Equal(40, g.Hub.gold);
        Assert.Equal("40", g.SavedStat(1));
        // The unlocked character becomes the saved selection without a separate confirmation, as
        // with a purchase in gold.
        Assert.Equal(offered.ToString(), g.SavedStat(2));
        Assert.True(g.SavedUnlock(offered));
        Assert.Equal("", g.Text("CMPriceDesc"));
        Assert.Equal(10, g.OkFace());
    }

    [Fact]
    public void Touching_an_unaffordable_offer_only_says_no()
    {
        var g = InCharacterMenu(Record(gold: 10, selected: 0), Unlocked(0));
        // Whole saved strings are kept so that a change to any field in them shows up, not just to
        // gold or selection.
        string stats = g.Saved("stats"), uc = g.Saved("uc");
        g.TapNode("CMRight");
        Assert.Equal(19, g.OkFace());
        // Taken after the arrow tap, whose own click would otherwise spoil the zero count for the
        // button sound below.
        long before = g.Frame;
        g.TapNode("CMOK");

        Assert.Equal(1, g.SoundCount(Clip(g, Sfx.CannotAfford), before));
        Assert.Equal(0, g.SoundCount(Clip(g, Sfx.Button), before));
        Assert.Equal(10, g.Hub.gold);
        Assert.False(g.CharacterMenu.charUnlocked[1]);
        Assert.Equal(stats, g.Saved("stats"));
        Assert.Equal(uc, g.Saved("uc"));
        Assert.Equal(GameStage.CharacterMenu, g.Hub.gameStage);
    }

    [Fact]
    public void The_back_key_after_browsing_returns_to_the_remembered_character_and_saves_nothing()
    {
        var g = InCharacterMenu(Record(gold: 0, selected: 0), Unlocked(0));
        string stats = g.Saved("stats");
        // Five steps reach character 5, the first of theme 1, so going back has to undo the
        // island's theme as well as the character.
        for (int i = 0; i < 5; i++) g.TapNode("CMRight");
        Assert.Equal(1, g.Environment.curEnvironment);
        Assert.Same(g.Controls.charHead[5], g.Controls.playerHead.sprite);

        long before = g.Frame;
        g.PressKey(Key.Back);
        g.Step();

        Assert.Equal(GameStage.Menu, g.Hub.gameStage);
        Assert.Equal(0, g.CharacterMenu.charSelected);
        Assert.Same(g.Controls.charHead[0], g.Controls.playerHead.sprite);
        Assert.Same(g.Controls.charFoot[0], g.Controls.playerFoot[1].sprite);
        // Character 5 was locked and drew the head in the hidden colour; returning to an owned one
        // must bring back white.
        Assert.Equal(Rgba.white, g.Controls.playerHead.color);
        Assert.Equal(0, g.Environment.curEnvironment);
        Assert.Same(g.Refs.ThemeMaterials[0], TileMaterial(g));
        Assert.Equal(stats, g.Saved("stats"));
        Assert.Equal(1, g.SoundCount(Clip(g, Sfx.Button), before));
    }

    [Fact]
    public void The_back_key_after_an_unlock_keeps_the_unlocked_character()
    {
        var g = InCharacterMenu(Record(gold: 60, selected: 0), Unlocked(0));
        g.TapNode("CMRight");
        g.TapNode("CMOK");
        g.TapNode("CMRight");
        // Character 2 is only being looked at. Back must return to 1, which the unlock made the
        // remembered one, and not to 0, which was selected when the menu opened.
        Assert.Equal(2, g.CharacterMenu.charSelected);

        g.PressKey(Key.Back);
        g.Step();

        Assert.Equal(GameStage.Menu, g.Hub.gameStage);
        Assert.Equal(1, g.CharacterMenu.charSelected);
        Assert.Same(g.Controls.charHead[1], g.Controls.playerHead.sprite);
        Assert.Equal("1", g.SavedStat(2));
    }

    [Fact]
    public void Holding_an_arrow_repeats_every_quarter_second_and_the_release_adds_no_step()
    {
        var g = InCharacterMenu();
        var at = g.ScreenPointOf(g.Node("CMRight"));
        string click = Clip(g, Sfx.Button);
        g.TouchDown(at);
        g.Step();
        // Taken after the step that registers the touch, so the offsets below count frames from
        // the press itself.
        long pressed = g.Frame;
        var steps = new List<long>();
        int last = g.CharacterMenu.charSelected;
        for (int i = 0; i < 60; i++)
        {
            g.Step();
            // Stores the frame offset of each change in selection, which lets the gaps between
            // repeats be checked and not just their number.
            if (g.CharacterMenu.charSelected != last) steps.Add(g.Frame - pressed);
            last = g.CharacterMenu.charSelected;
        }
        // 60 frames after the press: steps at about 0.25 s, 0.5 s and 0.75 s (15 to 17 frames apart).
        Assert.Equal(3, steps.Count);
        Assert.InRange(steps[0], 15, 17);
        Assert.InRange(steps[1] - steps[0], 15, 17);
        Assert.InRange(steps[2] - steps[1], 15, 17);
        Assert.Equal(3, g.CharacterMenu.charSelected);
        // One click more than the three steps is expected, counting from the frame of the press.
        Assert.Equal(4, g.SoundCount(click, pressed));

        // A short press steps on release, so a press that has already repeated must not do so too;
        // the extra frames would reveal a late step.
        g.TouchUp(at);
        g.Step(3);
        Assert.Equal(3, g.CharacterMenu.charSelected);
    }

    [Fact]
    public void A_short_press_steps_once_on_release_and_sliding_off_does_nothing()
    {
        var g = InCharacterMenu();
        var right = g.ScreenPointOf(g.Node("CMRight"));
        g.TouchDown(right);
        // Five frames is well short of the first repeat at about 15, so the selection must still
        // be unchanged here.
        g.Step(5);
        Assert.Equal(0, g.CharacterMenu.charSelected);
        g.TouchUp(right);
        g.Step();
        Assert.Equal(1, g.CharacterMenu.charSelected);

        g.TouchDown(right);
        g.Step();
        // The right arrow is button 9 and wears image 11 of both the released and the pressed set.
        Assert.Same(g.Hud.buttonDownSprite[11], g.Hud.button[9].sprite);
        g.TouchMove(new Vec2(right.x, right.y - 250));
        g.Step();
        Assert.Same(g.Hud.buttonSprite[11], g.Hud.button[9].sprite);
        // Returning to the arrow must not revive the press: 30 frames is long enough for a repeat,
        // yet neither the hold nor the release moves the selection from 1.
        g.TouchMove(right);
        g.Step(30);
        g.TouchUp(right);
        g.Step();
        Assert.Equal(1, g.CharacterMenu.charSelected);
    }

    [Fact]
    public void Unlocking_the_tenth_character_earns_the_collector_achievement_every_time()
    {
        const string collector = "ReportProgress TWIRLACHIEVECHAR10 100";
        // Nine characters are owned, so character 9 becomes the tenth. It costs no gold, which
        // leaves the 100 for character 10 at 75.
        var g = InCharacterMenu(Record(gold: 100, selected: 8), Unlocked(0, 1, 2, 3, 4, 5, 6, 7, 8));
        int Reports() => g.Services.Calls.Count(c => c == collector);
        g.TapNode("CMRight");
        g.TapNode("CMOK");
        Assert.Equal(1, Reports());

        // The eleventh unlock reports again, so the rule is ten or more owned and not exactly ten.
        g.TapNode("CMRight");
        g.TapNode("CMOK");
        Assert.True(g.CharacterMenu.charUnlocked[10]);
        Assert.Equal(2, Reports());
    }

    [Fact]
    public void An_offer_that_changes_under_the_finger_is_not_taken()
    {
        // 80 gold buys character 13 (75); the D key moves on to 14 (the page) and 15 (100) while OK is held.
        var g = InCharacterMenu(Record(gold: 80, selected: 12), Unlocked(0, 12));
        g.TapNode("CMRight");
        var ok = g.ScreenPointOf(g.Node("CMOK"));
        g.TouchDown(ok);
        g.Step();
        g.PressKey(Key.D);
        g.Step();
        g.PressKey(Key.D);
        g.Step();
        Assert.Equal(15, g.CharacterMenu.charSelected);
        g.TouchUp(ok);
        g.Step();

        // Character 15 costs 100, so unchanged gold alone would prove little. The checks on 13 and
        // on the opened pages cover the two offers that could have been taken.
        Assert.Equal(80, g.Hub.gold);
        Assert.False(g.CharacterMenu.charUnlocked[15]);
        Assert.False(g.CharacterMenu.charUnlocked[13]);
        Assert.Empty(g.Browser.Opened);
        Assert.Equal(GameStage.CharacterMenu, g.Hub.gameStage);
    }

    [Fact]
    public void A_button_held_through_the_back_key_does_not_block_the_next_visit()
    {
        var g = InCharacterMenu();
        var right = g.ScreenPointOf(g.Node("CMRight"));
        g.TouchDown(right, finger: 1);
        g.Step();
        g.PressKey(Key.Back);
        g.Step();
        Assert.Equal(GameStage.Menu, g.Hub.gameStage);
        // Leaving the menu must put the released image back although the finger is still down.
        Assert.Same(g.Hud.buttonSprite[11], g.Hud.button[9].sprite);
        // The finger lifts in the main menu, where the release belongs to no arrow; the next visit
        // must then react to one tap with exactly one step.
        g.TouchUp(right, finger: 1);
        g.StepSeconds(0.6f);

        Open(g);
        g.TapNode("CMRight");
        Assert.Equal(1, g.CharacterMenu.charSelected);
    }

    /// <summary>
    /// 7 is a real character that is locked, while -3 and 57 lie outside 0 to 29. Character 0 is
    /// left locked so that falling back to the first unlocked differs from falling back to index 0.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    [InlineData(57)]
    public void A_saved_selection_the_player_does_not_own_falls_back_to_the_first_unlocked(int saved)
    {
        var g = AtMenu(Record(gold: 0, selected: saved), Unlocked(3, 4));
        Assert.Equal(3, g.CharacterMenu.charSelected);
        Assert.Same(g.Controls.charHead[3], g.Controls.playerHead.sprite);
        Assert.Equal(Rgba.white, g.Controls.playerHead.color);
    }
}

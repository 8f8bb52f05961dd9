using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Run;
using TwirlIsles.Tests.Services;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hud;

/// <summary>
/// A player without a pointer: every screen reached and left with the keyboard alone, and with a gamepad
/// alone, from the intro through a guided run, the game-over panel, the character menu, the credits and a card.
/// </summary>
public class KeyboardAndPadTests
{
    /// <summary>One way of playing without a pointer: which press means what.</summary>
    public sealed record Hands(string Name, Action<HeadlessGame> Confirm, Action<HeadlessGame> Back, Action<HeadlessGame> Tap,
        Action<HeadlessGame> Up, Action<HeadlessGame> Down, Action<HeadlessGame> Left, Action<HeadlessGame> Right)
    {
        public override string ToString() => Name;
    }

    public static readonly Hands Keyboard = new("keyboard",
        g => g.Press(Key.Enter), g => g.Press(Key.Back), g => g.Press(Key.Space),
        g => g.Press(Key.Up), g => g.Press(Key.Down), g => g.Press(Key.Left), g => g.Press(Key.Right));

    public static readonly Hands Gamepad = new("gamepad",
        g => g.Press(PadButton.South), g => g.Press(PadButton.East), g => g.Press(PadButton.South),
        g => g.Press(PadButton.DpadUp), g => g.Press(PadButton.DpadDown), g => g.Press(PadButton.DpadLeft), g => g.Press(PadButton.DpadRight));

    public static TheoryData<Hands> BothHands => new() { Keyboard, Gamepad };

    private static void UntilKeysLive(HeadlessGame g, string where) =>
        Assert.True(g.StepUntil(() => g.Controls.KeysLive), "the " + where + " never took keys");

    [Theory]
    [MemberData(nameof(BothHands))]
    public void A_whole_session_without_a_pointer(Hands hands)
    {
        var game = ServiceFixture.LocalGame();
        var focus = game.Focus;

        // The intro ends on the main menu with the start button in focus and the ring around it.
        UntilKeysLive(game, "main menu");
        Assert.Equal("MMStart", focus.Focused.Name);
        game.Step();
        Assert.True(focus.RingShown);
        Assert.Equal(game.Node("MMStart").position.x, game.Node("FocusRing").position.x, 3);

        // Start: the guided first run. Each frozen hint is released by the tap press.
        hands.Confirm(game);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Playing), "the run never began");
        for (int hint = 0; hint < 3; hint++)
        {
            Assert.True(game.StepUntil(() => game.Controls.TutorialPaused && game.Hud.tutState == 0), $"hint {hint} never settled");
            int stage = game.Controls.tutorialStage;
            hands.Tap(game);
            Assert.Equal(stage + 1, game.Controls.tutorialStage);
        }
        // Tapping on and on spins the character past any safe landing.
        Assert.True(game.StepUntil(() =>
        {
            if (game.Frame % 6 == 0) hands.Tap(game);
            return game.Hub.gameStage == GameStage.GameOver;
        }, 6000), "the run never ended");

        // The game-over panel: play again has the focus; back goes to the main menu.
        UntilKeysLive(game, "game-over panel");
        Assert.Equal("GOStart", focus.Focused.Name);
        hands.Back(game);
        UntilKeysLive(game, "main menu");
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);

        // Down from start reaches the middle of the row; two lefts the characters button.
        hands.Down(game);
        Assert.Equal("MMAchievements", focus.Focused.Name);
        hands.Left(game);
        hands.Left(game);
        Assert.Equal("MMCharacter", focus.Focused.Name);
        hands.Confirm(game);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.CharacterMenu && game.Hud.characterMenu.ActiveInHierarchy));
        int selected = game.CharacterMenu.charSelected;
        hands.Right(game);
        Assert.Equal(selected + 1, game.CharacterMenu.charSelected);
        hands.Back(game);
        Assert.Equal(selected, game.CharacterMenu.charSelected);
        UntilKeysLive(game, "main menu");

        // The credits, by the info button at the right end of the row, and back.
        hands.Down(game);
        hands.Right(game);
        hands.Right(game);
        Assert.Equal("MMInfo", focus.Focused.Name);
        hands.Confirm(game);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Credits));
        UntilKeysLive(game, "credits");
        Assert.Equal("CBack", focus.Focused.Name);
        hands.Back(game);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Menu));
        UntilKeysLive(game, "main menu");

        // A card: the achievements open on confirm; back closes them and the menu takes keys again.
        hands.Down(game);
        hands.Confirm(game);
        Assert.True(game.Overlay().IsOpen);
        hands.Down(game);
        Assert.Equal("MMAchievements", focus.Focused.Name); // the card took the press, not the menu
        hands.Back(game);
        Assert.False(game.Overlay().IsOpen);
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
    }

    [Fact]
    public void Confirm_on_a_card_closes_it_once_its_grace_has_passed()
    {
        var game = ServiceFixture.LocalGame(Save(ReturningStats));
        UntilKeysLive(game, "main menu");
        Keyboard.Down(game);
        Keyboard.Confirm(game);
        Assert.True(game.Overlay().IsOpen);
        game.WaitOutGrace();
        game.Press(PadButton.South);
        Assert.False(game.Overlay().IsOpen);
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
    }

    [Fact]
    public void A_touch_hides_the_ring_and_the_next_key_brings_it_back()
    {
        var game = AtMenu();
        game.Step();
        Assert.True(game.Focus.RingShown);
        game.Tap(new Vec2(20, 300)); // the sky: no button
        Assert.False(game.Focus.RingShown);
        Keyboard.Right(game);
        Assert.True(game.Focus.RingShown);
    }

    [Fact]
    public void Arrows_stop_at_the_edge_and_skip_nothing_that_is_hidden()
    {
        var game = AtMenu();
        Keyboard.Down(game);
        Keyboard.Down(game);
        Assert.Equal("MMAchievements", game.Focus.Focused.Name);
        for (int i = 0; i < 4; i++) Keyboard.Right(game);
        Assert.Equal("MMInfo", game.Focus.Focused.Name);
        // Up from the row's end reaches start, and up again the settings gear in the top corner.
        Keyboard.Up(game);
        Assert.Equal("MMStart", game.Focus.Focused.Name);
        Keyboard.Up(game);
        Assert.Equal("MMSettings", game.Focus.Focused.Name);
    }

    [Fact]
    public void Space_taps_as_a_finger_does_frame_for_frame()
    {
        HeadlessGame Game() => HeadlessGame.Create(seed: 9, settings: Save(ReturningStats), recordSounds: false);
        var touched = Game();
        var keyed = Game();
        var byFinger = new Bot(touched, seed: 4) { SuperJumpChance = 0.5f, UseMenus = true };
        var bySpace = new Bot(keyed, seed: 4) { SuperJumpChance = 0.5f, UseMenus = true, TapsWithKeys = true };
        for (int i = 0; i < 3600; i++)
        {
            byFinger.Step();
            bySpace.Step();
            string a = $"{touched.Hub.gameStage} {touched.Node("Player").position} {touched.Controls.score} {touched.Hub.gold}";
            string b = $"{keyed.Hub.gameStage} {keyed.Node("Player").position} {keyed.Controls.score} {keyed.Hub.gold}";
            Assert.True(a == b, $"frame {i}: by finger {a}, by Space {b}");
        }
        Assert.True(bySpace.Taps > 20 && byFinger.RunsStarted >= 1, "the runs should have been played");
        Assert.Equal(byFinger.Taps, bySpace.Taps);
    }
}

/*
 * Steps headless games through the pause panel: opening it by key, pad or window event, resuming
 * through the countdown, and leaving for the main menu. InFlight builds the same run on each call
 * with the same seed, so a paused game can be compared with an untouched twin through the text of
 * RunState. While the panel holds the scene, Step still drives the panel but the game's Frame does
 * not advance, and many checks rest on that difference. Guided runs are covered separately,
 * because a frozen hint changes how resuming works.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Run;
using TwirlIsles.Tests.Services;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Hud;

/// <summary>
/// Pausing a run in mid-flight by every way a desktop player does it, and resuming it: the run goes on
/// exactly as the same run never paused.
/// </summary>
public class PauseTests
{
    /// <summary>A returning player's run, tapped once and stepped into the air.</summary>
    private static HeadlessGame InFlight(int seed = 5)
    {
        // The fixed seed and frame time make two calls produce identical runs, which the twin
        // comparisons depend on. The saved stats matter as well: a game created without them
        // starts the guided run instead.
        var game = HeadlessGame.Create(seed: seed, frameTime: Frame, settings: Save(ReturningStats), recordSounds: false);
        Assert.True(game.StepUntil(() => game.Controls.KeysLive));
        game.Press(Key.Enter);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Playing), "the run never began");
        game.Step(40);
        game.Press(Key.Space);
        game.Step(12);
        return game;
    }

    /// <summary>What of the run a player could see change.</summary>
    private static string RunState(HeadlessGame g) =>
        $"player {g.Node("Player").position} {g.Node("Player").eulerAngles} spin {g.Controls.curRotSpeed} " +
        $"score {g.Controls.score} gold {g.Hub.gold} stage {g.Hub.gameStage} camera {g.Refs.MainCamera.position} time {g.Time}";

    /// <summary>
    /// Each name is matched by a case in Trigger below. A name added here without a case would do
    /// nothing, and its test would fail when it looks for the pause page.
    /// </summary>
    public static TheoryData<string> Triggers => new() { "P", "Escape", "start button", "focus lost", "minimised" };

    private static void Trigger(HeadlessGame g, string how)
    {
        switch (how)
        {
            case "P": g.PressKey(Key.P); break;
            case "Escape": g.PressKey(Key.Back); break;
            case "start button": g.PressPad(PadButton.Start); break;
            case "focus lost": g.SetFocus(false); break;
            case "minimised": g.SetMinimised(true); break;
        }
    }

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_run_paused_mid_flight_goes_on_as_if_never_paused(string how)
    {
        var paused = InFlight();
        var twin = InFlight();
        // Shows that the two runs agree before the pause, so a difference found later must come
        // from pausing.
        Assert.Equal(RunState(twin), RunState(paused));
        Assert.True(paused.Node("Player").position.y > 1.5f, "the character should be in the air");

        Trigger(paused, how);
        paused.Step();
        Assert.Equal(OptionsPanel.Page.Pause, paused.Options.Showing);
        // The text includes the game's time as well as positions and score, so it also shows that
        // the clock stands still during the pause.
        string before = RunState(paused);
        long frame = paused.Frame;
        paused.Step(600); // ten seconds away
        Assert.Equal(before, RunState(paused));
        Assert.Equal(frame, paused.Frame);

        // Back at the window: the panel waits for the player, and resume counts down before time runs.
        paused.SetFocus(true);
        paused.SetMinimised(false);
        paused.Step(30);
        Assert.Equal(OptionsPanel.Page.Pause, paused.Options.Showing);
        Assert.Equal(OptionsPanel.Item.Resume, paused.Options.FocusedItem);
        paused.Press(Key.Enter);
        Assert.Equal(3, paused.Options.CountdownShown);
        Assert.True(paused.StepUntil(() => !paused.Options.IsOpen, 200));
        // The step that ends the countdown may already run one frame of the scene, so either count
        // is accepted and the twin is stepped to match.
        Assert.InRange(paused.Frame, frame, frame + 1);

        // From here both runs take the same frames and the same taps (the countdown's last frame was one).
        if (paused.Frame == frame + 1) twin.Step();
        Assert.Equal(RunState(twin), RunState(paused));
        for (int i = 0; i < 240; i++)
        {
            // Taps fall at i = 0, 50, 100, 150 and 200, in both games before the same step. Any
            // drift left by the pause would build up over these 240 frames and show in the last
            // comparison.
            if (i % 50 == 0) { paused.PressKey(Key.Space); twin.PressKey(Key.Space); }
            paused.Step();
            twin.Step();
        }
        Assert.Equal(RunState(twin), RunState(paused));
    }

    [Fact]
    public void The_countdown_can_be_paused_again_and_focus_loss_in_the_menus_pauses_nothing()
    {
        var game = InFlight();
        game.Press(Key.P);
        game.Press(PadButton.South); // resume
        Assert.Equal(OptionsPanel.Page.Countdown, game.Options.Showing);
        // Ten frames leave the countdown still running, so the loss of focus strikes it before the
        // run has resumed.
        game.Step(10);
        game.SetFocus(false);
        game.Step();
        Assert.Equal(OptionsPanel.Page.Pause, game.Options.Showing);

        // A second game, left at the main menu, gets both window events at once. Neither may open
        // the panel there.
        var menu = AtMenu();
        menu.SetFocus(false);
        menu.SetMinimised(true);
        menu.Step(5);
        Assert.False(menu.Options.IsOpen);
        Assert.Equal(GameStage.Menu, menu.Hub.gameStage);
    }

    [Fact]
    public void Losing_focus_in_the_drop_in_pauses_the_run_as_it_begins()
    {
        var game = InFlight();
        Assert.True(game.StepUntil(() =>
        {
            // The condition also does the tapping: it is evaluated as the game steps and presses
            // Space on frames divisible by 6, until the run is over.
            if (game.Frame % 6 == 0) game.PressKey(Key.Space);
            return game.Hub.gameStage == GameStage.GameOver;
        }), "the run never ended");
        Assert.True(game.StepUntil(() => game.Controls.KeysLive));
        game.Press(Key.Enter); // play again: the new character drops in
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.DropIn), "no drop-in");
        // The loss of focus comes before there is a run to pause. The panel must stay closed
        // through the drop-in and open only once the stage is Playing.
        game.SetFocus(false);
        game.Step();
        Assert.False(game.Options.IsOpen);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 600));
        // Read as the stage turns to Playing. Five steps later the number is unchanged, so the run
        // was held from its very start.
        long frame = game.Frame;
        game.Step(5);
        Assert.True(game.Options.HoldsScene);
        Assert.Equal(frame, game.Frame);

        // P in the drop-in pauses the run as it begins too, also with the window in focus all along.
        game.SetFocus(true);
        game.Press(Key.Up);
        game.Press(Key.Enter); // main menu: the run ends and the panel closes
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && game.Controls.KeysLive, 1200));
        game.Press(Key.Enter);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 600));
        // One tap and then none: the run is left to end by itself within 3000 frames, which are 50
        // seconds.
        game.Press(Key.Space);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.GameOver, 3000));
        Assert.True(game.StepUntil(() => game.Controls.KeysLive));
        game.Press(Key.Enter);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.DropIn), "no drop-in");
        // The key press has to be remembered like the lost focus above: nothing opens now, and the
        // panel appears when play begins.
        game.Press(Key.P);
        Assert.False(game.Options.IsOpen);
        Assert.True(game.StepUntil(() => game.Options.IsOpen, 600));
        Assert.Equal(GameStage.Playing, game.Hub.gameStage);
    }

    [Fact]
    public void A_pause_on_a_frozen_hint_keeps_the_hint_for_the_tap()
    {
        var game = HeadlessGame.Create(frameTime: Frame, recordSounds: false); // a fresh install: the guided run
        Assert.True(game.StepUntil(() => game.Controls.KeysLive));
        game.Press(Key.Enter);
        Assert.True(game.StepUntil(() => game.Controls.TutorialPaused && game.Hud.tutState == 0), "no frozen hint");
        // Kept to prove that the Space which resumes is not also taken as the tap the hint is
        // waiting for.
        int stage = game.Controls.tutorialStage;

        game.Press(Key.P);
        Assert.True(game.Options.HoldsScene);
        game.Press(Key.Space); // confirms resume on the panel: no countdown over a frozen hint, and no tap
        Assert.False(game.Options.IsOpen);
        // Gives a tap delivered late the time to show itself before the hint is checked again.
        game.Step(30);
        Assert.True(game.Controls.TutorialPaused);
        Assert.Equal(stage, game.Controls.tutorialStage);

        game.Press(Key.Space);
        Assert.False(game.Controls.TutorialPaused);
        Assert.Equal(stage + 1, game.Controls.tutorialStage);
    }

    [Fact]
    public void Main_menu_from_the_pause_panel_ends_the_run_and_keeps_its_gold()
    {
        var game = InFlight();
        // Added straight to the hub, so the total differs from what the game was loaded with and
        // must be written by leaving the run.
        game.Hub.gold += 7; // gold picked up in this run
        int gold = game.Hub.gold;
        game.Press(Key.P);
        game.Press(Key.Up); // the focus wraps from resume to the last row
        Assert.Equal(OptionsPanel.Item.MainMenu, game.Options.FocusedItem);
        game.Press(Key.Enter);
        Assert.False(game.Options.IsOpen);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && game.Controls.KeysLive, 1200), "never back at the main menu");
        // Entry 1 of the save holds the gold, and it is compared as text.
        Assert.Equal(gold.ToString(), game.SavedStat(1));
    }

    [Fact]
    public void Main_menu_from_a_frozen_hint_takes_the_hint_away_and_the_next_run_is_guided_again()
    {
        var game = HeadlessGame.Create(recordSounds: false);
        Assert.True(game.StepUntil(() => game.Controls.KeysLive));
        game.Press(Key.Enter);
        Assert.True(game.StepUntil(() => game.Controls.TutorialPaused && game.Hud.tutState == 0), "no frozen hint");
        // The same way out as with P, Up and Enter, made here with the pad alone.
        game.Press(PadButton.Start);
        game.Press(PadButton.DpadUp);
        game.Press(PadButton.South);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && game.Controls.KeysLive, 1200), "never back at the main menu");
        // One more second, so that a hint brought back late would be noticed.
        game.Step(60);
        Assert.False(game.Node("Tutorial").ActiveInHierarchy);

        game.Press(Key.Enter);
        Assert.True(game.StepUntil(() => game.Controls.TutorialPaused, 600), "the next run should be guided again");
        // The abandoned guided run must leave no progress behind: the hints start from stage 0.
        Assert.Equal(0, game.Controls.tutorialStage);
    }

    [Fact]
    public void A_window_resized_while_paused_is_laid_out_as_one_resized_in_play()
    {
        var paused = InFlight();
        var playing = InFlight();
        paused.Press(Key.P);
        // Both games get the same new size, but only one has its scene held. The step after it
        // lets the new size take effect.
        paused.Session.Resize(1280, 720);
        paused.Step();
        playing.Session.Resize(1280, 720);
        playing.Step();
        Assert.True(paused.Options.HoldsScene);
        Assert.Equal(playing.Refs.MainCameraView.fieldOfView, paused.Refs.MainCameraView.fieldOfView);
        Assert.Equal(playing.Refs.UICameraView.orthographicSize, paused.Refs.UICameraView.orthographicSize);
        // A run that was not resized must differ. Without this, the equalities above would also
        // pass if resizing changed nothing in either game.
        Assert.NotEqual(InFlight().Refs.MainCameraView.fieldOfView, paused.Refs.MainCameraView.fieldOfView);
        // The backdrop is laid out for the new shape too: the sky covers the wider view.
        var sky = paused.Sprite("Skybox");
        Assert.Equal(playing.Sprite("Skybox").size, sky.size);
        Assert.NotEqual(InFlight().Sprite("Skybox").size, sky.size);
    }

    [Fact]
    public void The_sound_row_cycles_the_three_level_sound_button_and_saves_it()
    {
        var game = InFlight();
        game.Press(Key.P);
        // The panel opens with the focus on Resume, and two steps down lead to the sound row.
        game.Press(Key.Down);
        game.Press(Key.Down);
        Assert.Equal(OptionsPanel.Item.Sound, game.Options.FocusedItem);
        Assert.Equal("SOUND: ON", game.Options.RowText(OptionsPanel.Item.Sound));
        game.Press(Key.Enter);
        Assert.Equal(1, game.Hub.soundLvl);
        Assert.Equal("SOUND: EFFECTS ONLY", game.Options.RowText(OptionsPanel.Item.Sound));
        // Entry 4 of the save holds the sound level, written at once while the panel is still
        // open.
        Assert.Equal("1", game.SavedStat(4));
        Assert.True(game.Options.HoldsScene);
    }
}

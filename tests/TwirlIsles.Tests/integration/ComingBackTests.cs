/*
 * Plays through a headless game on a save file in a temporary folder, drops it without any closing
 * step, and starts a second game on the same file. Whatever the second game shows must therefore
 * have been written during play. One test follows a first install through its guided run, first
 * reward and restart; the other drops the game at three moments after a record crash.
 */
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Integration;

/// <summary>
/// A player who plays, closes the game at some moment (the game is simply dropped) and starts it again on
/// the same save file.
/// </summary>
public class ComingBackTests
{
    [Fact]
    public void A_first_install_is_guided_rewarded_once_and_finds_everything_again_after_a_restart()
    {
        using var save = new SaveFolder();
        var game = AtMenu(store: save.Open());
        Assert.Equal("0|0|0|0|0|1|1|1", game.Saved());

        // The guided run: three frozen hints, each released by a tap once it has settled.
        game.TapNode("MMStart");
        var c = game.Controls;
        var bot = new Bot(game) { UseMenus = false, CrashAfterJumps = 2 };
        int hints = 0;
        bool paused = false;
        while (game.Hub.gameStage != GameStage.GameOver)
        {
            bot.Step();
            // Counts a hint only on the frame where the pause begins; a hint that stays frozen for
            // many frames still counts once.
            if (c.TutorialPaused && !paused) hints++;
            paused = c.TutorialPaused;
            Assert.True(game.Frame < 8000, "the run never crashed");
        }
        Assert.Equal(3, hints);

        game.ToPanel();
        int record = game.Hub.highscore;
        Assert.True(record > 0);
        Assert.Equal("HIGHSCORE!", game.Text("GOHighscore"));
        Assert.Equal(record.ToString(), game.Text("Score"));

        // Objective 0 (a first point) is met: its reward reaches the gold counter once, and all is saved.
        int goldBefore = game.Hub.gold;
        // Collects each different text the counter shows. A reward paid once in a single step
        // leaves two entries, such as 4 and 9; a second payment or a gradual count would add more.
        var shown = new List<string> { game.Text("Gold") };
        for (int f = 0; f < 300; f++)
        {
            game.Step();
            if (game.Text("Gold") != shown[^1]) shown.Add(game.Text("Gold"));
        }
        Assert.Equal(new[] { goldBefore.ToString(), (goldBefore + 5).ToString() }, shown);
        Assert.Equal("SPIN A FULL TURN\nFOR '1' SUPER JUMP", game.Text("GOObjective"));
        Assert.Equal(game.Progress() + "|1", game.Saved());
        string progress = game.Progress();

        // The first game is never closed, so this one sees only what had already reached the file.
        var again = AtMenu(store: save.Open());
        Assert.Equal(progress, again.Progress());
        Assert.Equal((goldBefore + 5).ToString(), again.Text("Gold"));
        Assert.Equal("SPIN A FULL TURN\nFOR '1' SUPER JUMP", again.Text("GOObjective"));
        Assert.Equal(2, again.SoundFace());
        Assert.True(again.MenuMusicPlaying());
        Assert.Same(again.Controls.charHead[0], again.Controls.playerHead.sprite);
        again.TapNode("MMStart");
        // The finished tutorial must be remembered, so the second start is not guided.
        Assert.False(again.Controls.tutorial);
    }

    [Theory]
    [InlineData("at the crash")]
    [InlineData("as the panel opens")]
    [InlineData("while the reward flies")]
    public void A_new_record_and_the_runs_gold_survive_closing_the_game_soon_after_the_crash(string moment)
    {
        using var save = new SaveFolder();
        // High score 3, objective 0, which any game over now completes.
        save.Write("3|20|0|0|2|1|1|1");
        var game = AtMenu(store: save.Open(), seed: 4);
        // The run has to score above the stored 3, or there would be no new record to lose.
        game.CrashRun(jumps: 4, seed: 4);
        Assert.True(game.Controls.newHighscore);
        int record = game.Hub.highscore, gold = game.Hub.gold;

        // "at the crash" matches no case on purpose of the flow here: the game is dropped with no
        // further step.
        switch (moment)
        {
            case "as the panel opens":
                Assert.True(game.StepUntil(() => game.Hud.goMenu.ActiveSelf, 120));
                break;
            case "while the reward flies":
                Assert.True(game.StepUntil(() => game.Hud.obBeingTriggered, 200));
                // Goes 0.6 seconds into the reward, so the game is dropped after the reward has
                // been triggered.
                game.StepSeconds(0.6f);
                break;
        }

        var again = AtMenu(store: save.Open());
        Assert.Equal(record, again.Hub.highscore);
        // The reward may or may not be included, depending on the moment, so gold may exceed the
        // amount at the crash but never fall below it.
        Assert.True(again.Hub.gold >= gold, $"{again.Hub.gold} gold after the restart, {gold} at the crash");
        Assert.Equal(again.Hub.gold.ToString(), again.Text("Gold"));
    }
}

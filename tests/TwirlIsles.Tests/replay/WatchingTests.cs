using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Replays;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Replays;

/// <summary>
/// The replays kept beside the save and watched from the game: the last and the best run are on disk,
/// either can be watched from the game-over panel and left at any moment, and a damaged file is
/// reported and skipped.
/// </summary>
public class WatchingTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "twirl-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private HeadlessGame Game()
    {
        var settings = new MemorySettingsStore();
        settings.SetString("stats", "250|40|0|2|2|1|1|1");
        return HeadlessGame.Create(seed: 12, settings: settings, recordSounds: false, configure: o => o.ReplayFolder = folder);
    }

    /// <summary>Plays runs with the bot until <paramref name="runs"/> have ended; stops on the game-over panel.</summary>
    private static List<Replay> Play(HeadlessGame game, int runs, int crashAfter)
    {
        var list = new List<Replay>();
        game.Session.Recorder.RunRecorded += list.Add;
        var bot = new Bot(game, seed: crashAfter) { SuperJumpChance = 0.5f, CrashAfterJumps = crashAfter, UseMenus = true };
        while (list.Count < runs) bot.Step();
        game.Session.Replays.Idle().Wait();
        return list;
    }

    [Fact]
    public void The_last_and_the_best_run_are_kept_and_the_last_is_watched_to_its_crash_while_the_game_stands_still()
    {
        var game = Game();
        var runs = Play(game, 3, crashAfter: 8);
        var store = game.Session.Replays;
        Assert.True(store.TryLoad(ReplayKind.Last, out var last, out _));
        Assert.True(store.TryLoad(ReplayKind.Best, out var best, out _));
        Assert.Equal(runs[^1].Encode(), last.Encode());
        Assert.Equal(runs.Max(r => r.Claimed.Score), best.Claimed.Score);
        Assert.Equal(2, Directory.GetFiles(store.Folder).Length);

        // From the game-over panel: W watches the last run.
        game.StepUntil(() => game.Hub.gameStage == GameStage.GameOver);
        long frameBefore = game.Frame;
        game.PressKey(Key.W);
        var watching = game.Session.Watching;
        Assert.NotNull(watching);
        Assert.Same(watching.Session.Scene, game.Session.ViewScene);
        // It plays at the speed it was played: about as many shown frames as it has recorded ones.
        int shown = 0;
        while (game.Session.Watching != null && shown < 20000) { game.Step(); shown++; }
        Assert.True(watching.Done);
        Assert.Equal(last.Claimed, watching.Outcome);
        int after = (int)MathF.Ceiling(GameSession.WatchAfterCrashSeconds * 60);
        Assert.InRange(shown, last.FrameCount + after - 2, last.FrameCount + after + 2);
        // The game stood still while the run was watched, and is back where it was.
        Assert.Equal(frameBefore, game.Frame);
        Assert.Same(game.Scene, game.Session.ViewScene);
    }

    [Theory]
    // how the player starts the replay of the best run and how they leave it
    [InlineData("B", "back")]
    [InlineData("B", "tap")]
    [InlineData("pad", "pad")]
    public void A_watched_run_can_be_left_at_any_moment(string start, string how)
    {
        var game = Game();
        Play(game, 1, crashAfter: 20);
        game.StepUntil(() => game.Hub.gameStage == GameStage.GameOver);
        if (start == "pad") game.Session.PressPad(PadButton.West);
        else game.PressKey(Key.B);
        Assert.NotNull(game.Session.Watching);
        game.Step(30);
        if (how == "back") game.PressKey(Key.Back);
        else if (how == "pad") game.Session.PressPad(PadButton.East);
        else game.TapScreen();
        Assert.Null(game.Session.Watching);
        // The back key went to the replay only: the game-over panel is still there.
        Assert.Equal(GameStage.GameOver, game.Hub.gameStage);
    }

    [Fact]
    public void A_damaged_best_replay_is_reported_skipped_and_replaced_by_the_next_run()
    {
        var game = Game();
        Play(game, 1, crashAfter: 6);
        var store = game.Session.Replays;
        File.WriteAllBytes(store.PathOf(ReplayKind.Best), "TWRP\u0001\u0000 not really a replay"u8.ToArray());

        game.StepUntil(() => game.Hub.gameStage == GameStage.GameOver);
        game.PressKey(Key.B);
        Assert.Null(game.Session.Watching);
        Assert.Contains(store.Problems, p => p.Contains("best.twrp") && p.Contains("skipped"));
        Assert.Contains("skipped", game.Refs.Overlay.noticeText.text);

        // The game plays on; a later run takes the damaged file's place.
        var next = Play(game, 1, crashAfter: 6);
        Assert.True(store.TryLoad(ReplayKind.Best, out var best, out _));
        Assert.Equal(next[0].Encode(), best.Encode());
    }

    [Fact]
    public void The_game_over_screen_offers_the_run_with_a_button_that_a_click_presses()
    {
        var game = Game();
        var button = game.Refs.Overlay.watchButton;
        Assert.False(button.ActiveSelf);
        Play(game, 1, crashAfter: 5);
        // Not while the crash plays out: only once the panel takes presses.
        Assert.False(button.ActiveSelf);
        Assert.True(game.StepUntil(() => button.ActiveSelf, 600));
        Assert.Equal(GameStage.GameOver, game.Hub.gameStage);
        Assert.False(game.Controls.freezeBtns);

        game.Tap(game.ScreenPointOf(button));
        Assert.NotNull(game.Session.Watching);
        Assert.False(button.ActiveSelf);
        game.PressKey(Key.Back);
        Assert.Null(game.Session.Watching);
        // Back on the panel, the button is offered again and the panel's own buttons still work.
        game.Step();
        Assert.True(button.ActiveSelf);
        game.TapNode("GOStart");
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 600));
        Assert.False(button.ActiveSelf);
    }
}

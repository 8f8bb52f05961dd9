using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Run;

/// <summary>Games for the run's tests, brought to the moment a test starts from, the way a player gets there.</summary>
internal static class RunGames
{
    /// <summary>A returning player: a high score of 40, no gold, the first objective, music and effects on.</summary>
    public const string ReturningStats = "40|0|0|0|2|1|1|1";

    public static HeadlessGame Fresh(int seed = 1)
    {
        var game = HeadlessGame.Create(seed);
        ToMenu(game);
        return game;
    }

    public static HeadlessGame Returning(int seed = 1, string stats = ReturningStats)
    {
        var settings = new MemorySettingsStore();
        settings.SetString("stats", stats);
        var game = HeadlessGame.Create(seed, settings: settings);
        ToMenu(game);
        return game;
    }

    /// <summary>Steps through the intro until the main menu's buttons are live.</summary>
    public static void ToMenu(HeadlessGame game) =>
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && !game.Controls.freezeBtns, 1800),
            "the main menu never became live");

    /// <summary>Releases the start button: the run begins with the fall from the start tree.</summary>
    public static void StartRun(HeadlessGame game)
    {
        game.TapNode("MMStart");
        Assert.Equal(GameStage.Playing, game.Hub.gameStage);
    }

    /// <summary>Steps until the character has landed from the start tree and made its first jump.</summary>
    public static void ToFirstJump(HeadlessGame game)
    {
        float end = game.Controls.JumpEndX;
        Assert.True(game.StepUntil(() => game.Controls.JumpEndX != end, 300), "the character never landed from the tree");
    }

    /// <summary>A returning player's run that the bot crashes on purpose after <paramref name="jumps"/> jumps; it ends in game stage 2.</summary>
    public static (HeadlessGame game, Bot bot) CrashedRun(int seed = 1, int jumps = 1, string stats = ReturningStats)
    {
        var game = Returning(seed, stats);
        var bot = new Bot(game, seed) { CrashAfterJumps = jumps };
        Assert.True(bot.StepUntil(() => game.Hub.gameStage == GameStage.GameOver, 6000), "the run never crashed");
        return (game, bot);
    }

    /// <summary>Steps until the game-over buttons are live.</summary>
    public static void ToGameOverButtons(HeadlessGame game) =>
        Assert.True(game.StepUntil(() => !game.Controls.freezeBtns, 600), "the game-over panel never became live");

    public static Touch Touch(int finger, TouchPhase phase, Vec2 at) => new(finger, phase, at);

    public static string ScoreReadout(HeadlessGame game) => game.Node("Score").Require<TextLabel>().text;

    public static string Stats(HeadlessGame game) => game.Settings.GetString("stats", null);

    /// <summary>Field <paramref name="i"/> of the saved "stats" record.</summary>
    public static string StatsField(HeadlessGame game, int i) => Stats(game).Split('|')[i];
}

using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Hud;

/// <summary>
/// Games for the screen tests: started from a saved record and played into the main menu, runs ended the
/// way the crash ends them, and the stage timing the HUD's animations follow.
/// </summary>
internal static class HudPlay
{
    public const float Frame = 1f / 60f;

    /// <summary>A game whose main menu is in and whose buttons work. <paramref name="stats"/> null is a fresh install.</summary>
    public static HeadlessGame AtMenu(string stats = null, int width = 540, int height = 960)
    {
        var store = new MemorySettingsStore();
        if (stats != null) store.SetString("stats", stats);
        var game = HeadlessGame.Create(width: width, height: height, frameTime: Frame, settings: store);
        Assert.True(game.StepUntil(() => game.Hub.gameStage == GameStage.Menu && !game.Controls.freezeBtns), "the main menu never came in");
        return game;
    }

    /// <summary>
    /// Ends a run as the crash does: the run's score and streak, the new record if there is one, game stage
    /// 2 with the buttons frozen; then the landing hands the final score to the HUD.
    /// </summary>
    public static void EndRun(HeadlessGame game, int score, int streak = 0)
    {
        var controls = game.Controls;
        controls.score = score;
        controls.consecutiveDoubleJumps = streak;
        controls.newHighscore = score > game.Hub.highscore;
        if (controls.newHighscore) game.Hub.highscore = score;
        controls.freezeBtns = true;
        game.Hub.gameStage = GameStage.GameOver;
        game.Hud.SetFinalScore(score);
    }

    /// <summary>Frames that a stage of this rate draws: its timer reaches 1 in the last of them.</summary>
    public static int Frames(float rate, float frameTime = Frame)
    {
        float timer = 0;
        int frames = 0;
        while (timer < 1)
        {
            timer = Math.Min(timer + rate * frameTime, 1f);
            frames++;
        }
        return frames;
    }

    public static string Stats(HeadlessGame game) => game.Settings.GetString("stats", null);

    /// <summary>One field of the saved "stats" record.</summary>
    public static string StatsField(HeadlessGame game, int field) => Stats(game).Split('|')[field];

    public static TextLabel Label(HeadlessGame game, string node) => game.Node(node).Require<TextLabel>();

    public static SpriteView Sprite(HeadlessGame game, string node) => game.Node(node).Require<SpriteView>();

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);
}

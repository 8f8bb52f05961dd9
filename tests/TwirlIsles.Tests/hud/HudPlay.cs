using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Hud;

/// <summary>
/// Screen tests' own helpers: runs ended the way the crash ends them, and the stage timing the HUD's
/// animations follow.
/// </summary>
internal static class HudPlay
{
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
    public static int Frames(float rate, float frameTime = Play.Frame)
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

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);
}

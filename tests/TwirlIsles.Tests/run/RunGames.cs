using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Run;

/// <summary>The run tests' own moments: the first jump from the start tree, a crashed run, exact touches.</summary>
internal static class RunGames
{
    /// <summary>Steps until the character has landed from the start tree and made its first jump.</summary>
    public static void ToFirstJump(HeadlessGame game)
    {
        float end = game.Controls.JumpEndX;
        Assert.True(game.StepUntil(() => game.Controls.JumpEndX != end, 300), "the character never landed from the tree");
    }

    /// <summary>A returning player's run that the bot crashes on purpose after <paramref name="jumps"/> jumps; it ends in game stage 2.</summary>
    public static (HeadlessGame game, Bot bot) CrashedRun(int seed = 1, int jumps = 1, string stats = Play.ReturningStats)
    {
        var game = Play.Returning(seed, stats);
        return (game, game.CrashRun(jumps, seed));
    }

    public static Touch Touch(int finger, TouchPhase phase, Vec2 at) => new(finger, phase, at);

    public static string ScoreReadout(HeadlessGame game) => game.Node("Score").Require<TextLabel>().text;
}

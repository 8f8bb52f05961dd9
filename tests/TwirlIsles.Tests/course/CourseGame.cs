using TwirlIsles.Game.Host;

namespace TwirlIsles.Tests.Course;

/// <summary>A fresh headless game whose course is driven tile by tile, as the flight does past each whole x unit.</summary>
public static class CourseGame
{
    /// <summary>A game in the middle of an ordinary run: past the first ten points, no tutorial.</summary>
    public static HeadlessGame Running(int seed = 5, Action<GameOptions> configure = null)
    {
        var game = HeadlessGame.Create(seed: seed, configure: configure);
        game.Controls.tutorial = false;
        game.Controls.score = 11;
        return game;
    }

    /// <summary>Recycles tiles until the condition holds; false if it did not within <paramref name="maxTiles"/>.</summary>
    public static bool AdvanceUntil(this HeadlessGame game, Func<bool> condition, int maxTiles = 20_000)
    {
        for (int i = 0; i < maxTiles; i++)
        {
            if (condition()) return true;
            game.Controls.MoveNextPlatform();
        }
        return condition();
    }

    public static void Advance(this HeadlessGame game, int tiles)
    {
        for (int i = 0; i < tiles; i++) game.Controls.MoveNextPlatform();
    }
}

/*
 * Takes the game's LeaderboardClient through its whole round against a test server that uses the
 * game's own verifier: submit the bot's recorded runs, have them judged, refresh, and read the
 * boards. The client works in the background, so Idle must be awaited before its state is checked.
 */
using TwirlIsles.Game.Services;

namespace TwirlIsles.Server.Tests;

/// <summary>The game's own leaderboard client against this server: the two ends of one contract.</summary>
public class GameClientTests
{
    [SkippableFact]
    public async Task The_games_client_registers_submits_its_runs_and_sees_itself_ranked_once_they_are_verified()
    {
        await using var server = await ServerHost.StartAsync(gameVerifier: true);
        string folder = Path.Combine(Path.GetTempPath(), "twirl-client-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runs = GameReplayTests.Recorded.Value;
            using var handler = server.Handler();
            // The control character in the name must be gone by the time the board shows it, as
            // "Ann Lee".
            using var client = new LeaderboardClient(new Uri("http://127.0.0.1/"), folder, "Ann\u0007 Lee", handler);
            foreach (var run in runs) await client.Submit(run);
            await client.Idle();
            Assert.Empty(client.Queued());
            Assert.Equal(0, client.Refused);

            // The verdicts must be in before the refresh, or the boards fetched could lack these
            // runs.
            await server.DrainAsync();
            await client.Refresh();
            await client.Idle();

            Assert.True(client.Reachable, client.LastProblem);
            var boards = client.Boards;
            Assert.NotNull(boards);
            var score = boards.Single(b => b.Board == "score" && b.Period == "all");
            Assert.Equal(1, score.PlayerRank);
            Assert.Equal(runs.Max(r => r.Claimed.Score), score.PlayerValue);
            var top = Assert.Single(score.Top);
            Assert.Equal("Ann Lee", top.Name);
            Assert.Equal(client.PlayerId, top.PlayerId);
            var streak = boards.Single(b => b.Board == "streak" && b.Period == "week");
            Assert.Equal(runs.Max(r => r.Claimed.LongestStreak), streak.PlayerValue);
        }
        finally
        {
            // A folder that cannot be deleted must not hide the test's own result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}

using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Replays;

namespace TwirlIsles.Server.Tests;

/// <summary>The server with the game's own replay player, on runs the game's bot really played.</summary>
public class GameReplayTests
{
    /// <summary>Three short runs by the bot, a streak in at least one of them, recorded as the game records them.</summary>
    internal static readonly Lazy<List<Replay>> Recorded = new(() =>
    {
        var settings = new MemorySettingsStore();
        settings.SetString("stats", "250|40|0|2|2|1|1|1"); // a returning player: no guided first run
        var game = HeadlessGame.Create(seed: 11, settings: settings, recordSounds: false);
        var bot = new Bot(game, seed: 3) { SuperJumpChance = 0.6f, CrashAfterJumps = 8 };
        var runs = new List<Replay>();
        game.Session.Recorder.RunRecorded += runs.Add;
        for (int frame = 0; runs.Count < 3; frame++)
        {
            bot.Step();
            if (frame > 200_000) throw new InvalidOperationException("the bot made no runs");
        }
        return runs;
    });

    static async Task<JsonElement> Submit(ServerHost server, Player player, byte[] bytes, int score, int streak)
    {
        var response = await server.SubmitAsync(player, bytes, score, streak);
        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        long id = (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("runId").GetInt64();
        return await server.WaitForVerdictAsync(player, id);
    }

    [SkippableFact]
    public async Task Played_runs_are_verified_and_forged_ones_are_not()
    {
        await using var server = await ServerHost.StartAsync(gameVerifier: true);
        var ann = await server.RegisterAsync("Ann");
        var cheat = await server.RegisterAsync("Cheat");
        var best = Recorded.Value.MaxBy(r => r.Claimed.Score);
        Assert.True(best.Claimed.Score > 0);

        foreach (var run in Recorded.Value)
        {
            var verdict = await Submit(server, ann, run.Encode(), run.Claimed.Score, run.Claimed.LongestStreak);
            Assert.Equal("verified", verdict.GetProperty("status").GetString());
        }

        // A run sent with a higher score than it made.
        var inflated = await Submit(server, cheat, best.Encode(), best.Claimed.Score + 50, best.Claimed.LongestStreak);
        Assert.Equal("mismatch", inflated.GetProperty("reason").GetString());

        // The same run with the file's own record of its result rewritten to match the forged claim.
        Assert.True(Replay.TryParse(best.Encode(), out var rewritten, out _));
        rewritten.Claimed = rewritten.Claimed with { Score = best.Claimed.Score + 50 };
        var rewrittenVerdict = await Submit(server, cheat, rewritten.Encode(), best.Claimed.Score + 50, best.Claimed.LongestStreak);
        Assert.Equal("mismatch", rewrittenVerdict.GetProperty("reason").GetString());

        // The run's inputs tampered with (every input from the middle of the run on taken out): whatever it
        // now reaches, it is not what it says.
        Assert.True(Replay.TryParse(best.Encode(), out var tampered, out _));
        var withInput = Enumerable.Range(0, tampered.FrameCount).Where(f => tampered.InputsOf(f).Length > 0).ToArray();
        int cut = withInput[withInput.Length / 2];
        for (int f = cut; f < tampered.InputStart.Length; f++) tampered.InputStart[f] = tampered.InputStart[cut];
        var tamperedVerdict = await Submit(server, cheat, tampered.Encode(), best.Claimed.Score, best.Claimed.LongestStreak);
        Assert.Equal("rejected", tamperedVerdict.GetProperty("status").GetString());

        var scores = (await server.GetJsonAsync("/v1/boards/score")).GetProperty("entries");
        var only = Assert.Single(scores.EnumerateArray());
        Assert.Equal(ann.Id, only.GetProperty("playerId").GetGuid());
        Assert.Equal(best.Claimed.Score, only.GetProperty("value").GetInt32());
        Assert.Equal(Recorded.Value.Max(r => r.Claimed.LongestStreak),
            (await server.GetJsonAsync($"/v1/boards/streak/players/{ann.Id}")).GetProperty("value").GetInt32());
    }

    [SkippableFact]
    public async Task A_replay_that_does_not_parse_is_refused_at_the_door()
    {
        await using var server = await ServerHost.StartAsync(gameVerifier: true);
        var ann = await server.RegisterAsync("Ann");
        byte[] good = Recorded.Value[0].Encode();
        byte[] truncated = good[..(good.Length / 2)];
        byte[] otherFormat = (byte[])good.Clone();
        otherFormat[4] = 99; // the format version

        foreach (var bytes in new[] { truncated, otherFormat, "TWRP"u8.ToArray() })
        {
            var response = await server.SubmitAsync(ann, bytes, 10, 0);
            Assert.Equal(HttpStatusCode.UnprocessableEntity, response.StatusCode);
            Assert.Equal("bad-replay", (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("error").GetString());
        }
        Assert.Equal(0, await server.CountAsync("runs"));
    }
}

using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Replays;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Tests.Replays;

/// <summary>
/// The game's side of the leaderboard server against a small server of the test's own on the loopback:
/// runs made while it is away wait on disk, survive a restart, and reach it once it answers.
/// </summary>
public class LeaderboardClientTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "twirl-online-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("https://boards.example.org", true)]
    [InlineData("https://boards.example.org:8443/twirl", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://localhost:5080/", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://boards.example.org", false)]
    [InlineData("http://10.0.0.2:5080", false)]
    [InlineData("ftp://boards.example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://ann:secret@boards.example.org", false)]
    [InlineData("https://boards.example.org/?next=evil", false)]
    [InlineData("boards.example.org", false)]
    [InlineData("", false)]
    public void Only_https_or_loopback_http_is_a_leaderboard_server(string text, bool accepted)
    {
        Assert.Equal(accepted, LeaderboardClient.TryParseServer(text, out var uri, out string error));
        if (accepted) Assert.EndsWith("/", uri.AbsoluteUri);
        else Assert.False(string.IsNullOrEmpty(error));
    }

    private static List<Replay> Runs(int count)
    {
        var game = ReplayDeterminismTests.Returning(seed: 31);
        var bot = new Bot(game, seed: 6) { SuperJumpChance = 0.6f, CrashAfterJumps = 6 };
        return ReplayDeterminismTests.PlayRuns(game, bot, count);
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public async Task Runs_made_while_the_server_is_away_wait_on_disk_through_a_restart_and_reach_it_later()
    {
        int port = FreePort();
        LeaderboardClient.TryParseServer($"http://127.0.0.1:{port}", out var uri, out _);
        var runs = Runs(3);

        // Offline: every run is queued on disk, none is lost.
        using (var offline = new LeaderboardClient(uri, folder, "Ann"))
        {
            foreach (var r in runs) await offline.Submit(r);
            await offline.Refresh();
            Assert.False(offline.Reachable);
            Assert.Equal(3, offline.Queued().Length);
            Assert.Null(offline.Boards);
        }

        // The game starts again later, and this time the server answers (on a port it holds already,
        // so no other program on the machine can take it in between).
        using var server = FakeServer.OnFreePort(out uri);
        using var online = new LeaderboardClient(uri, folder, "Ann");
        Assert.Equal(3, online.Queued().Length);
        await online.Refresh();
        Assert.True(online.Reachable);
        Assert.Empty(online.Queued());

        Assert.Equal(1, server.Registrations);
        Assert.Equal(3, server.Submitted.Count);
        for (int i = 0; i < 3; i++)
        {
            var sent = server.Submitted[i];
            Assert.Equal("Bearer " + FakeServer.Token, sent.auth);
            Assert.Equal(runs[i].Encode(), Convert.FromBase64String(sent.body.GetProperty("replay").GetString()));
            Assert.Equal(runs[i].Claimed.Score, sent.body.GetProperty("score").GetInt32());
            Assert.Equal(runs[i].Claimed.LongestStreak, sent.body.GetProperty("streak").GetInt32());
        }

        // The boards of everyone, with the player's own place on each.
        var boards = online.Boards;
        Assert.Equal(LeaderboardClient.Shown.Length, boards.Count);
        var best = boards.Single(b => b.Board == "score" && b.Period == "all");
        Assert.Equal("Bea", best.Top[0].Name);
        Assert.Equal(17, best.PlayerRank);

        // A second start reuses the identity rather than registering again.
        using var again = new LeaderboardClient(uri, folder, "Ann");
        await again.Submit(runs[0]);
        Assert.Equal(1, server.Registrations);
        Assert.Equal(4, server.Submitted.Count);
    }

    [Theory]
    // what the server answers a run, whether the run stays queued for another try
    [InlineData(503, true)]
    [InlineData(429, true)]
    [InlineData(422, false)]
    [InlineData(413, false)]
    public async Task A_run_the_server_cannot_take_now_waits_and_one_it_refuses_for_good_is_set_aside(int status, bool waits)
    {
        using var server = FakeServer.OnFreePort(out var uri);
        server.RunStatus = status;
        using var client = new LeaderboardClient(uri, folder);
        await client.Submit(Runs(1)[0]);
        Assert.Equal(waits ? 1 : 0, client.Queued().Length);
        Assert.Equal(waits ? 0 : 1, client.Refused);
        Assert.NotNull(client.LastProblem);
    }

    [Theory]
    // whether the server answers
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_leaderboard_card_shows_everyones_boards_and_the_players_rank_or_this_computers_when_the_server_is_away(bool answers)
    {
        Uri uri = null;
        using var server = answers ? FakeServer.OnFreePort(out uri) : null;
        if (!answers) LeaderboardClient.TryParseServer($"http://127.0.0.1:{FreePort()}", out uri, out _);
        var settings = new TwirlIsles.Engine.MemorySettingsStore();
        settings.SetString("stats", "250|40|0|2|2|1|1|1");
        var game = HeadlessGame.Create(seed: 2, settings: settings, recordSounds: false, configure: o =>
        {
            o.ServiceSettings = new ServiceSettings { signedInAtStart = true, adverts = false };
            o.LeaderboardServer = uri;
            o.OnlineFolder = folder;
        });
        // A run first, so that the player is registered and has something queued or sent.
        var bot = new Bot(game, seed: 1) { CrashAfterJumps = 3, BackToMenuChance = 1 };
        Assert.True(bot.StepUntil(() => game.Hub.gameStage == TwirlIsles.Game.Run.GameStage.GameOver));
        await game.Session.Online.Idle();
        bot.UseMenus = true;
        Assert.True(bot.StepUntil(() => game.Hub.gameStage == TwirlIsles.Game.Run.GameStage.Menu));
        bot.UseMenus = false;
        Assert.True(game.StepUntil(() => !game.Controls.freezeBtns));

        game.TapNode("MMLeaderboard");
        await game.Session.Online.Idle();
        game.Step();
        var card = game.Refs.Overlay;
        Assert.Equal(ServiceScreen.Leaderboards, card.Showing);
        Assert.Equal(answers, card.ShowingGlobal);
        if (answers)
        {
            Assert.Equal("Bea", card.rowName[0].text);
            Assert.Equal("4000", card.rowValue[0].text);
            Assert.Contains("#17", card.subtitle.text);
            Assert.Empty(game.Session.Online.Queued());
        }
        else
        {
            Assert.Contains("on this computer", card.subtitle.text);
            Assert.Single(game.Session.Online.Queued());
        }
        Assert.Contains("W: watch", card.footer.text);
        game.Session.Online.Dispose();
    }

    /// <summary>Just enough of the leaderboard server's API to talk to, on an HttpListener.</summary>
    private sealed class FakeServer : IDisposable
    {
        public const string Token = "t0k3n-of-the-test-0000000000000000000000000";
        private readonly HttpListener listener;
        public int Registrations;
        public int RunStatus = 202;
        public readonly List<(string auth, JsonElement body)> Submitted = new();

        private FakeServer(HttpListener listener)
        {
            this.listener = listener;
            _ = Task.Run(Serve);
        }

        /// <summary>
        /// A server listening on a port it has taken itself: a port found free and bound a moment later can be
        /// taken in between by another program on a busy machine, so on a clash it tries another.
        /// </summary>
        public static FakeServer OnFreePort(out Uri uri)
        {
            for (int attempt = 0; ; attempt++)
            {
                int port = FreePort();
                var l = new HttpListener();
                l.Prefixes.Add($"http://127.0.0.1:{port}/");
                try
                {
                    l.Start();
                }
                catch (HttpListenerException) when (attempt < 20)
                {
                    l.Close();
                    continue;
                }
                LeaderboardClient.TryParseServer($"http://127.0.0.1:{port}", out uri, out _);
                return new FakeServer(l);
            }
        }

        private async Task Serve()
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                try { c = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                string path = c.Request.Url.AbsolutePath, method = c.Request.HttpMethod;
                string body = new StreamReader(c.Request.InputStream, Encoding.UTF8).ReadToEnd();
                int status = 200;
                string answer;
                if (method == "POST" && path == "/v1/players")
                {
                    Registrations++;
                    status = 201;
                    answer = $"{{\"playerId\":\"p-1\",\"token\":\"{Token}\",\"name\":\"Ann\"}}";
                }
                else if (method == "POST" && path == "/v1/runs")
                {
                    status = RunStatus;
                    if (status == 202) lock (Submitted) Submitted.Add((c.Request.Headers["Authorization"], JsonDocument.Parse(body).RootElement.Clone()));
                    answer = status == 202 ? "{\"runId\":1,\"status\":\"pending\"}" : "{\"error\":\"x\",\"message\":\"x\"}";
                }
                else if (method == "GET" && path.StartsWith("/v1/boards/") && path.Contains("/players/"))
                    answer = "{\"board\":\"score\",\"period\":\"all\",\"weekStart\":null,\"rank\":17,\"value\":900,\"entries\":[]}";
                else if (method == "GET" && path.StartsWith("/v1/boards/"))
                    answer = "{\"board\":\"score\",\"period\":\"all\",\"weekStart\":null,\"entries\":[{\"rank\":1,\"playerId\":\"p-2\",\"name\":\"Bea\",\"value\":4000}]}";
                else
                {
                    status = 404;
                    answer = "{\"error\":\"unknown-board\",\"message\":\"no\"}";
                }
                var bytes = Encoding.UTF8.GetBytes(answer);
                c.Response.StatusCode = status;
                c.Response.ContentType = "application/json";
                await c.Response.OutputStream.WriteAsync(bytes);
                c.Response.Close();
            }
        }

        // Close alone: Stop already lets go of the port, and a Close after it looks the port up again, binding it
        // anew, which fails when the port has meanwhile been taken ("Address already in use").
        public void Dispose() => listener.Close();
    }
}

using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using TwirlIsles.Engine;
using TwirlIsles.Game.Replays;

namespace TwirlIsles.Game.Services;

/// <summary>One row of a global board.</summary>
public sealed record BoardRow(int Rank, string PlayerId, string Name, long Value);

/// <summary>A global board as the server last gave it, with the player's own place (0 when not ranked).</summary>
public sealed record GlobalBoard(string Board, string Period, IReadOnlyList<BoardRow> Top, int PlayerRank, long PlayerValue);

/// <summary>
/// The game's side of the leaderboard server: it keeps the player's anonymous identity, queues every
/// finished run on disk and hands the queue to the server whenever it answers, and fetches the global
/// boards. Everything runs off the game thread; the game only calls <see cref="Submit"/> (at a crash)
/// and reads <see cref="Boards"/> and <see cref="Reachable"/>. A run made offline stays queued until a
/// server has taken it; the queue holds at most <see cref="MaxQueued"/> runs, and past that the
/// lowest-scoring one makes room.
/// </summary>
public sealed partial class LeaderboardClient : IDisposable
{
    public const int MaxQueued = 200;
    private const string QueueFolder = "outbox", IdentityFile = "online-player.json", Extension = ".twrp";

    private readonly HttpClient http;
    private readonly string folder;
    private readonly string playerName;
    private readonly SemaphoreSlim busy = new(1, 1);
    private readonly CancellationTokenSource stop = new();
    private Identity identity;
    private Task loop = Task.CompletedTask;

    public Uri Server { get; }

    /// <summary>Whether the server answered the last time it was asked.</summary>
    public bool Reachable { get; private set; }

    /// <summary>The boards from the last successful fetch, or null; replaced whole, never changed in place.</summary>
    public volatile IReadOnlyList<GlobalBoard> Boards;

    /// <summary>Runs the server refused for good (a replay it could not read, say) since the client started.</summary>
    public int Refused { get; private set; }

    /// <summary>A short line about the last failure, for standard error; null when all went well.</summary>
    public string LastProblem { get; private set; }

    /// <summary>
    /// Accepts <paramref name="text"/> as a leaderboard server: an absolute https address, or http on this
    /// computer's own loopback (for trying a server out). Anything else is refused with a reason.
    /// </summary>
    public static bool TryParseServer(string text, out Uri server, out string error)
    {
        server = null;
        error = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            error = "is not a web address";
            return false;
        }
        bool loopback = uri.IsLoopback && uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 or UriHostNameType.Dns;
        if (uri.Scheme != Uri.UriSchemeHttps && !(uri.Scheme == Uri.UriSchemeHttp && loopback))
        {
            error = "must be an https address (plain http only on this computer's own loopback)";
            return false;
        }
        if (!string.IsNullOrEmpty(uri.UserInfo) || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            error = "must not carry a user name, a query or a fragment";
            return false;
        }
        var b = new UriBuilder(uri);
        if (!b.Path.EndsWith('/')) b.Path += "/";
        server = b.Uri;
        return true;
    }

    /// <param name="server">From <see cref="TryParseServer"/>.</param>
    /// <param name="dataFolder">Where the queue and the identity are kept (beside the save).</param>
    public LeaderboardClient(Uri server, string dataFolder, string playerName = null, HttpMessageHandler handler = null)
    {
        Server = server ?? throw new ArgumentNullException(nameof(server));
        folder = dataFolder ?? throw new ArgumentNullException(nameof(dataFolder));
        this.playerName = playerName;
        http = handler != null ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
        http.BaseAddress = server;
        http.Timeout = TimeSpan.FromSeconds(10);
        http.DefaultRequestHeaders.UserAgent.ParseAdd("TwirlIsles");
        // Runs still queued are offered again now and then, so a server that comes back gets them without a new run.
        retry = new Timer(_ =>
        {
            if (!stop.IsCancellationRequested && Queued().Length > 0) Refresh();
        }, null, RetrySeconds * 1000, RetrySeconds * 1000);
    }

    /// <summary>Seconds between offers of the queue while runs wait in it.</summary>
    public const int RetrySeconds = 60;
    private readonly Timer retry;

    public string QueuePath => Path.Combine(folder, QueueFolder);

    /// <summary>The runs waiting for the server, oldest first.</summary>
    public string[] Queued()
    {
        if (!Directory.Exists(QueuePath)) return Array.Empty<string>();
        var files = Directory.GetFiles(QueuePath, "*" + Extension);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>Queues a finished run on disk and tries to hand the queue over, in the background.</summary>
    public Task Submit(Replay replay)
    {
        int score = replay.Claimed.Score;
        return Run(async token =>
        {
            Enqueue(replay.Encode(), score);
            await Flush(token).ConfigureAwait(false);
        });
    }

    /// <summary>Hands the queue over and fetches the boards, in the background; the game calls it when the card opens and now and then.</summary>
    public Task Refresh() => Run(async token =>
    {
        await Flush(token).ConfigureAwait(false);
        await FetchBoards(token).ConfigureAwait(false);
    });

    private Task Run(Func<CancellationToken, Task> work)
    {
        lock (busy)
        {
            var before = loop;
            loop = Task.Run(async () =>
            {
                try { await before.ConfigureAwait(false); } catch { }
                try { await work(stop.Token).ConfigureAwait(false); }
                catch (Exception e) when (e is not OperationCanceledException || !stop.IsCancellationRequested)
                {
                    Note("leaderboard server: " + e.Message);
                }
            });
            return loop;
        }
    }

    // ---- the queue ----------------------------------------------------------------------------------

    private void Enqueue(byte[] bytes, int score)
    {
        Directory.CreateDirectory(QueuePath);
        // Named by time and score, so the oldest go first and the weakest make room when the queue is full.
        string name = $"{DateTime.UtcNow:yyyyMMddHHmmssfff}-{score:D9}-{RunState.Fnv64(bytes):x16}{Extension}";
        AtomicFile.Write(Path.Combine(QueuePath, name), bytes);
        var files = Queued();
        if (files.Length <= MaxQueued) return;
        var weakest = files.OrderBy(ScoreOf).ThenBy(f => f, StringComparer.Ordinal).First();
        TryDelete(weakest);
    }

    private static int ScoreOf(string file)
    {
        var parts = Path.GetFileNameWithoutExtension(file).Split('-');
        return parts.Length == 3 && int.TryParse(parts[1], out int s) ? s : 0;
    }

    private async Task Flush(CancellationToken token)
    {
        foreach (var file in Queued())
        {
            var read = AtomicFile.Read(file, Replay.MaxBytes);
            if (read.Status == FileReadStatus.Missing) continue;
            byte[] bytes = read.Data ?? Array.Empty<byte>();
            if (!Replay.TryParse(bytes, out var replay, out string error))
            {
                Note($"a queued run could not be read ({error}); it is set aside");
                SetAside(file);
                continue;
            }
            var result = await Send(replay, bytes, token).ConfigureAwait(false);
            if (result == SendResult.Retry) return; // the server is away: the rest wait with this one
            if (result == SendResult.Refused) { Refused++; SetAside(file); }
            else TryDelete(file);
        }
    }

    private enum SendResult { Taken, Refused, Retry }

    private async Task<SendResult> Send(Replay replay, byte[] bytes, CancellationToken token)
    {
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var id = await EnsureIdentity(token).ConfigureAwait(false);
            if (id == null) return SendResult.Retry;
            var body = new SubmitRequest { Replay = Convert.ToBase64String(bytes), Score = replay.Claimed.Score, Streak = replay.Claimed.LongestStreak };
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/runs") { Content = Json(body, OnlineJson.Default.SubmitRequest) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", id.Token);
            using var response = await Exchange(request, token).ConfigureAwait(false);
            if (response == null) return SendResult.Retry;
            var status = (int)response.StatusCode;
            if (status is 200 or 201 or 202) { LastProblem = null; return SendResult.Taken; }
            if (status == 401 && attempt == 0)
            {
                // The server no longer knows this player (a fresh database): a new identity, then once more.
                identity = null;
                TryDelete(Path.Combine(folder, IdentityFile));
                continue;
            }
            if (status == 429 || status >= 500) { Note($"the server said {status}; the run stays queued"); return SendResult.Retry; }
            Note($"the server refused a run ({status})");
            return SendResult.Refused;
        }
        return SendResult.Retry;
    }

    private void SetAside(string file)
    {
        try
        {
            var aside = Path.Combine(QueuePath, "refused");
            Directory.CreateDirectory(aside);
            File.Move(file, Path.Combine(aside, Path.GetFileName(file)), overwrite: true);
        }
        catch (IOException) { TryDelete(file); }
    }

    // ---- identity -----------------------------------------------------------------------------------

    private sealed class Identity
    {
        [JsonPropertyName("server")] public string Server { get; set; }
        [JsonPropertyName("playerId")] public string PlayerId { get; set; }
        [JsonPropertyName("token")] public string Token { get; set; }
        [JsonPropertyName("name")] public string Name { get; set; }
    }

    public string PlayerId => identity?.PlayerId;

    /// <summary>The identity this computer already has with the server, or null (nothing is registered here).</summary>
    private Identity KnownIdentity()
    {
        if (identity != null) return identity;
        string path = Path.Combine(folder, IdentityFile);
        try
        {
            var read = AtomicFile.Read(path, 4096);
            if (read.Status == FileReadStatus.Read)
            {
                var known = JsonSerializer.Deserialize(read.Data, OnlineJson.Default.Identity);
                if (known?.Server == Server.AbsoluteUri && !string.IsNullOrEmpty(known.PlayerId) && !string.IsNullOrEmpty(known.Token))
                    return identity = known;
            }
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Note("the saved online identity could not be read; a new one is made");
        }
        return null;
    }

    private async Task<Identity> EnsureIdentity(CancellationToken token)
    {
        if (KnownIdentity() is Identity known) return known;
        string path = Path.Combine(folder, IdentityFile);

        using var request = new HttpRequestMessage(HttpMethod.Post, "v1/players") { Content = Json(new RegisterRequest { Name = playerName }, OnlineJson.Default.RegisterRequest) };
        using var response = await Exchange(request, token).ConfigureAwait(false);
        if (response == null) return null;
        if (!response.IsSuccessStatusCode)
        {
            Note($"the server would not register this player ({(int)response.StatusCode})");
            return null;
        }
        var made = await Read(response, OnlineJson.Default.Identity, token).ConfigureAwait(false);
        if (made == null || string.IsNullOrEmpty(made.PlayerId) || string.IsNullOrEmpty(made.Token)) return null;
        made.Server = Server.AbsoluteUri;
        Directory.CreateDirectory(folder);
        AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(made, OnlineJson.Default.Identity));
        // The token is the player's key to their runs: readable by them alone.
        if (!OperatingSystem.IsWindows())
        {
            try { File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return identity = made;
    }

    // ---- boards -------------------------------------------------------------------------------------

    private sealed class BoardResponse
    {
        [JsonPropertyName("board")] public string Board { get; set; }
        [JsonPropertyName("period")] public string Period { get; set; }
        [JsonPropertyName("rank")] public int Rank { get; set; }
        [JsonPropertyName("value")] public long Value { get; set; }
        [JsonPropertyName("entries")] public List<EntryResponse> Entries { get; set; }
    }

    private sealed class EntryResponse
    {
        [JsonPropertyName("rank")] public int Rank { get; set; }
        [JsonPropertyName("playerId")] public string PlayerId { get; set; }
        [JsonPropertyName("name")] public string Name { get; set; }
        [JsonPropertyName("value")] public long Value { get; set; }
    }

    private sealed class SubmitRequest
    {
        [JsonPropertyName("replay")] public string Replay { get; set; }
        [JsonPropertyName("score")] public int Score { get; set; }
        [JsonPropertyName("streak")] public int Streak { get; set; }
    }

    private sealed class RegisterRequest
    {
        [JsonPropertyName("name"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public string Name { get; set; }
    }

    /// <summary>The JSON of the server's API, written by the source generator (a trimmed or ahead-of-time build keeps it whole).</summary>
    [JsonSerializable(typeof(Identity))]
    [JsonSerializable(typeof(BoardResponse))]
    [JsonSerializable(typeof(SubmitRequest))]
    [JsonSerializable(typeof(RegisterRequest))]
    private sealed partial class OnlineJson : JsonSerializerContext;

    /// <summary>The boards the card shows: best score and longest streak, all time and this week.</summary>
    public static readonly (string board, string period)[] Shown = { ("score", "all"), ("score", "week"), ("streak", "all"), ("streak", "week") };

    private async Task FetchBoards(CancellationToken token)
    {
        var boards = new List<GlobalBoard>();
        foreach (var (board, period) in Shown)
        {
            var top = await Get($"v1/boards/{board}?period={period}&limit=10", OnlineJson.Default.BoardResponse, token).ConfigureAwait(false);
            if (top == null) return; // unreachable or refused: the last boards stay, the card falls back to the local ones
            int rank = 0;
            long value = 0;
            if (KnownIdentity() != null)
            {
                var mine = await Get($"v1/boards/{board}/players/{Uri.EscapeDataString(identity.PlayerId)}?period={period}&around=0", OnlineJson.Default.BoardResponse, token).ConfigureAwait(false);
                if (mine != null) { rank = mine.Rank; value = mine.Value; }
            }
            var rows = (top.Entries ?? new List<EntryResponse>()).Select(e => new BoardRow(e.Rank, e.PlayerId, Clean(e.Name), e.Value)).ToArray();
            boards.Add(new GlobalBoard(board, period, rows, rank, value));
        }
        Boards = boards;
    }

    /// <summary>A name from the server shown on the card: printable characters only, at most 16.</summary>
    private static string Clean(string name)
    {
        var sb = new StringBuilder();
        foreach (char ch in name ?? "")
            if (!char.IsControl(ch) && sb.Length < 16) sb.Append(ch);
        return sb.Length == 0 ? "Islander" : sb.ToString();
    }

    private async Task<T> Get<T>(string path, JsonTypeInfo<T> info, CancellationToken token) where T : class
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        using var response = await Exchange(request, token).ConfigureAwait(false);
        if (response == null) return null;
        if (response.StatusCode == HttpStatusCode.NotFound) return null;
        if (!response.IsSuccessStatusCode) { Note($"the server said {(int)response.StatusCode} for {path}"); return null; }
        return await Read(response, info, token).ConfigureAwait(false);
    }

    /// <summary>
    /// Sends <paramref name="request"/>: the server's answer (the server then counts as reached), or null
    /// when it cannot be reached at all (noted, and the client counts it away).
    /// </summary>
    private async Task<HttpResponseMessage> Exchange(HttpRequestMessage request, CancellationToken token)
    {
        try
        {
            var response = await http.SendAsync(request, token).ConfigureAwait(false);
            Reachable = true;
            return response;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            Away(e.Message);
            return null;
        }
    }

    private const int MaxAnswerBytes = 256 * 1024;

    private static async Task<T> Read<T>(HttpResponseMessage response, JsonTypeInfo<T> info, CancellationToken token) where T : class
    {
        if (response.Content.Headers.ContentLength > MaxAnswerBytes) return null;
        var bytes = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        if (bytes.Length > MaxAnswerBytes) return null;
        try { return JsonSerializer.Deserialize(bytes, info); }
        catch (JsonException) { return null; }
    }

    private static ByteArrayContent Json<T>(T value, JsonTypeInfo<T> info)
    {
        var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(value, info));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        return content;
    }

    // ---- small things -------------------------------------------------------------------------------

    private void Away(string why)
    {
        if (Reachable || LastProblem == null) Note("the leaderboard server cannot be reached: " + why);
        Reachable = false;
    }

    private void Note(string problem) => LastProblem = problem;

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Waits for the work in flight (tests and closing the game).</summary>
    public Task Idle()
    {
        lock (busy) return loop;
    }

    public void Dispose()
    {
        retry.Dispose();
        stop.Cancel();
        try { Idle().Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        http.Dispose();
    }
}

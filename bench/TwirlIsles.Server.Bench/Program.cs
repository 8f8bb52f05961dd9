/*
 * Runs a load test against the leaderboard server and exits with 0 or 1. Main records replays with
 * the bot, starts PostgreSQL, one API process and the worker processes, seeds the boards,
 * registers accounts, and then runs one Play task per account until a shared stop token fires or a
 * shared request budget is spent. Play sends each request through Timed, which files its latency
 * and outcome in a Report that the tasks share under its lock. Stats is read before, during and
 * after the load, and the differences give the verification rate.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Npgsql;
using TwirlIsles.Server.Tests;

namespace TwirlIsles.Server.Bench;

/// <summary>
/// The leaderboard server under load, on this machine's loopback only: a private PostgreSQL and the server
/// as processes of their own, a board seeded with many players, then thousands of simulated players reading
/// the boards and submitting real recorded runs for a bounded time. Reports throughput, latencies, and the
/// verification backlog.
///
///   dotnet run -c Release --project bench/TwirlIsles.Server.Bench [-- --players 3000 --seconds 60 ...]
/// </summary>
public static class Program
{
    sealed class Settings
    {
        public int Players = 3000;          // simulated players
        public int Seconds = 60;            // length of the load
        public double ReadEvery = 2;        // mean seconds between one player's board reads
        public double SubmitEvery = 20;     // mean seconds between one player's runs
        public int Workers = 0;             // verification workers inside the API server's process
        public int WorkerProcesses = 4;     // `--worker` processes, as in production: replaying stays out of the API's process
        public int SeedPlayers = 200_000;   // players already on the boards before the load
        public int Replays = 300;           // distinct recorded runs to draw from
        public long MaxRequests = 3_000_000;
        public bool Durable = true;         // PostgreSQL with fsync and synchronous commit, as in production
    }

    /// <summary>
    /// Returns 0 when the server reports no rejected run and the main report holds no failure,
    /// registrations included, and 1 otherwise. An exception leaves through the finally block, so
    /// the processes and the database are removed on that path too.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        var s = Parse(args);
                // The process id keeps the data directories of two benches running at once apart,
                // and the finally block destroys this same directory.
                string dir = Path.Combine(Path.GetTempPath(), $"twirl-bench-pg-{System.Environment.ProcessId}");
        int pgPort = LocalPostgres.FreePort(), port = LocalPostgres.FreePort();
        var processes = new List<Process>();
        try
        {
            Console.WriteLine($"recording {s.Replays} runs with the bot...");
            var sw = Stopwatch.StartNew();
            var pool = ReplayPool.Record(s.Replays, seed: 7);
            Console.WriteLine($"  {pool.Count} runs in {sw.Elapsed.TotalSeconds:0.0} s; {pool.Average(r => r.Bytes.Length):0} bytes and {pool.Average(r => r.Seconds):0.0} s of play on average");

            MeasureVerification(pool);

            Console.WriteLine("starting PostgreSQL...");
            string connection = StartPostgres(dir, pgPort, s.Durable);

            Console.WriteLine("starting the server...");
            string url = $"http://127.0.0.1:{port}";
            processes.Add(StartServer(url, connection, s.Workers, worker: false));
            using var http = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = s.Players,
                PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5),
            }) { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(30) };
            await WaitForHealth(http);
            for (int i = 0; i < s.WorkerProcesses; i++) processes.Add(StartServer($"http://127.0.0.1:{LocalPostgres.FreePort()}", connection, 1, worker: true));

            Console.WriteLine($"seeding {s.SeedPlayers} players onto the boards...");
            sw.Restart();
            await Seed(connection, s.SeedPlayers);
            Console.WriteLine($"  {sw.Elapsed.TotalSeconds:0.0} s");

            var report = new Report();
            Console.WriteLine($"registering {s.Players} players...");
            var players = await RegisterAll(http, s.Players, report);

            // A few seconds of the same traffic first, so the figures are of a warm server, not of its JIT.
            Console.WriteLine("warming up...");
            // With 200 players reading every 0.05 s this asks for about 4,000 reads/s for 5 s,
            // while a mean of 1,000 s between runs gives about one submission in all. The results
            // go to a Report that is dropped, and the budget is not touched.
            using (var warm = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
                await Task.WhenAll(players.Take(200).Select((p, i) => Task.Run(() =>
                    Play(http, p, i, pool, new Settings { ReadEvery = 0.05, SubmitEvery = 1000 }, new Report(), () => true, warm.Token))));
            await using var statsDb = NpgsqlDataSource.Create(connection);
            var before = await Stats(http, statsDb);

            Console.WriteLine($"load: {s.Players} players for {s.Seconds} s...");
            var backlog = new List<(double T, long Pending, long Verified)>();
            using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(s.Seconds));
            var clock = Stopwatch.StartNew();
            // Samples the queue about once a second for the peak printed later. The cancelled
            // delay is swallowed so that the loop ends normally, whereas a failing Stats call
            // faults the task and surfaces at the await below.
            var sampler = Task.Run(async () =>
            {
                while (!stop.IsCancellationRequested)
                {
                    var st = await Stats(http, statsDb);
                    lock (backlog) backlog.Add((clock.Elapsed.TotalSeconds, st.Pending, st.Verified));
                    try { await Task.Delay(1000, stop.Token); } catch (OperationCanceledException) { }
                }
            });
            long budget = s.MaxRequests;
            // Interlocked.Decrement returns the value after subtracting, so a budget of 3 yields
            // 2, 1 and 0, which pass, and then -1, which ends the player that drew it. At most
            // MaxRequests draws succeed, however the tasks interleave.
            await Task.WhenAll(players.Select((p, i) => Task.Run(() => Play(http, p, i, pool, s, report, () => Interlocked.Decrement(ref budget) >= 0, stop.Token))));
            double loadSeconds = clock.Elapsed.TotalSeconds;
            await sampler;

            var end = await Stats(http, statsDb);
            var drain = Stopwatch.StartNew();
            var last = end;
            bool verifying = s.Workers + s.WorkerProcesses > 0;
            // Without workers the queue could not shrink, so the wait is skipped. Polling every
            // 250 ms makes the drain time accurate to about a quarter of a second.
            while (verifying && last.Pending > 0 && drain.Elapsed < TimeSpan.FromMinutes(3))
            {
                await Task.Delay(250);
                last = await Stats(http, statsDb);
            }
            double drainSeconds = drain.Elapsed.TotalSeconds;

            report.Print(s.Players, loadSeconds);
            Console.WriteLine($"machine: {System.Environment.ProcessorCount} cores, load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]} at the end " +
                              "(other work on the machine shares the cores with the server, the database and these players)");
            long maxPending = backlog.Count == 0 ? 0 : backlog.Max(b => b.Pending);
            Console.WriteLine($"verification backlog: {end.Pending} waiting when the load stopped (most at once {maxPending}); " +
                              (verifying ? $"empty {drainSeconds:0.0} s later{(last.Pending > 0 ? " — NOT EMPTIED" : "")}" : "no workers were running"));
            Console.WriteLine($"verified during the load: {(end.Verified - before.Verified) / loadSeconds:0.0} runs/s; " +
                              $"of the load's runs {last.Verified - before.Verified} verified, {last.Rejected} rejected ({last.Mismatches} mismatches)");
            await PrintSizes(connection);
            // The rejected count is the server's total. The runs in the pool already verified in
            // MeasureVerification, so a rejection here means that the server disagrees with the
            // bench about the same bytes.
            return last.Rejected == 0 && report.Failures == 0 ? 0 : 1;
        }
        finally
        {
            // The servers go first, because they hold connections to the database destroyed below.
            // An InvalidOperationException from one process is swallowed so that the remaining
            // ones are still killed, and each wait is bounded to 10 s.
            foreach (var p in processes)
            {
                try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(10_000); } } catch (InvalidOperationException) { }
            }
            LocalPostgres.Run("destroy", dir, pgPort, fast: false, install: false);
        }
    }

    /// <summary>What one core verifies: every recorded run played again by the server's verifier on this thread,
    /// after one warm-up pass, grouped by the run's length.</summary>
    static void MeasureVerification(List<ReplayPool.Run> pool)
    {
        var verifier = new TwirlIsles.Server.Verification.GameReplayVerifier();
        foreach (var run in pool.Take(20)) verifier.Replay(run.Bytes, default);
        var times = new List<(double Seconds, double Ms)>();
        var total = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        // Counts this thread's allocations alone, so the figure holds as long as Replay does its
        // work on the calling thread; the CPU time above is the whole process's.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        foreach (var run in pool)
        {
            long t0 = Stopwatch.GetTimestamp();
            var result = verifier.Replay(run.Bytes, default);
            times.Add((run.Seconds, Stopwatch.GetElapsedTime(t0).TotalMilliseconds));
            // A run that does not reproduce its recorded score ends the bench here, before any
            // server starts; otherwise the load would submit runs that the workers may reject.
            if (result.Score != run.Score || !result.AsRecorded) throw new InvalidOperationException("a recorded run did not verify");
        }
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        double allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // The ms per second of play divides the two sums, so long runs weigh more: 10 ms for 10 s
        // and 100 ms for 50 s give 110 / 60 = 1.83, not the mean of 1 and 2.
        Console.WriteLine($"verification on one thread: {pool.Count / total.Elapsed.TotalSeconds:0.0} runs/s " +
                          $"({times.Average(t => t.Ms):0.0} ms a run, {times.Sum(t => t.Ms) / times.Sum(t => t.Seconds):0.00} ms per second of play); " +
                          $"CPU {cpuMs / pool.Count:0.0} ms a run (the process's, its collector included), {allocated / pool.Count / 1048576:0.0} MiB allocated a run");
        // Bands include their lower bound and exclude the upper, so a run of exactly 15 s counts
        // in the second. The 1e9 stands for no upper limit and is printed as a blank.
        foreach (var (low, high) in new[] { (0.0, 15.0), (15.0, 30.0), (30.0, 60.0), (60.0, 1e9) })
        {
            var group = times.Where(t => t.Seconds >= low && t.Seconds < high).ToList();
            if (group.Count == 0) continue;
            Console.WriteLine($"  runs of {low:0}-{(high > 1e8 ? "" : high.ToString("0"))} s: {group.Count,4} runs, {group.Average(t => t.Ms),6:0.0} ms each, {group.Sum(t => t.Ms) / group.Sum(t => t.Seconds):0.00} ms per second of play");
        }
    }

    sealed record Account(Guid Id, string Token);
    sealed record QueueStats(long Pending, long Verified, long Rejected, long Mismatches);

    /// <summary>One simulated player: board reads and runs at random moments around the set means, until the
    /// load stops.</summary>
    static async Task Play(HttpClient http, Account me, int index, List<ReplayPool.Run> pool, Settings s, Report report,
        Func<bool> allowed, CancellationToken stop)
    {
        var random = new Random(index);
        // Inverse of the exponential distribution: a draw of 0.5 with a mean of 2 s gives 0.693 *
        // 2 = 1.39 s. NextDouble is below 1, so the logarithm's argument stays above 0.
        double Wait(double mean) => -Math.Log(1 - random.NextDouble()) * mean; // arrivals at random, at this rate
        var clock = Stopwatch.StartNew();
        double nextRead = Wait(s.ReadEvery), nextSubmit = Wait(s.SubmitEvery);
        int submitted = 0;
        string[] boards = ["score", "streak"];
        string[] periods = ["all", "week"];
        try
        {
            while (!stop.IsCancellationRequested)
            {
                // Due times are points on the player's clock, moved on from the planned time and
                // not from the answer. A read due at 4.0 s and answered at 4.9 s, with 0.5 s drawn
                // next, is followed by one due at 4.5 s, so the wait is negative and it goes out
                // at once; slow answers thus delay requests without lowering the intended rate.
                double next = Math.Min(nextRead, nextSubmit);
                double wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait), stop);
                if (!allowed()) return;
                if (nextRead <= nextSubmit)
                {
                    string board = boards[random.Next(2)], period = periods[random.Next(2)];
                    string path = random.Next(2) == 0
                        ? $"/v1/boards/{board}?period={period}&limit=10"
                        : $"/v1/boards/{board}/players/{me.Id}?period={period}&around=5";
                    // A 404 is expected for a player without a verified run on that board, so it
                    // does not count as a failure.
                    await Timed(report, Report.Read, () => http.GetAsync(path, stop), ok: c => c is HttpStatusCode.OK or HttpStatusCode.NotFound);
                    nextRead += Wait(s.ReadEvery);
                }
                else
                {
                    // Players start 31 runs apart and step by 7. With 300 runs player 1 sends 31,
                    // 38, 45 and so on, and since 7 and 300 share no factor it goes through the
                    // whole pool before repeating one.
                    var run = pool[(index * 31 + submitted++ * 7) % pool.Count];
                    var request = new HttpRequestMessage(HttpMethod.Post, "/v1/runs")
                    {
                        Content = JsonContent.Create(new { replay = Convert.ToBase64String(run.Bytes), score = run.Score, streak = run.Streak }),
                    };
                    request.Headers.Authorization = new("Bearer", me.Token);
                    await Timed(report, Report.Submit, () => http.SendAsync(request, stop), ok: c => c is HttpStatusCode.Accepted or HttpStatusCode.OK);
                    nextSubmit += Wait(s.SubmitEvery);
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested) { }
    }

    /// <summary>
    /// Measures one request up to the last byte of its body. A request without an HTTP answer is
    /// filed under status 0 and a client timeout under 408. Cancellation by the stop token matches
    /// neither catch, so it escapes to Play and the unfinished request is not recorded.
    /// </summary>
    static async Task Timed(Report report, int kind, Func<Task<HttpResponseMessage>> send, Func<HttpStatusCode, bool> ok)
    {
        long t0 = Stopwatch.GetTimestamp();
        HttpStatusCode code;
        try
        {
            using var response = await send();
            await response.Content.LoadIntoBufferAsync();
            code = response.StatusCode;
        }
        catch (HttpRequestException) { code = 0; }
        catch (TaskCanceledException e) when (e.InnerException is TimeoutException) { code = HttpStatusCode.RequestTimeout; }
        report.Add(kind, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, ok(code) ? null : code);
    }

    static async Task<List<Account>> RegisterAll(HttpClient http, int count, Report report)
    {
        // Each callback writes its own slot, so the parallel loop needs no lock and player i keeps
        // index i.
        var accounts = new Account[count];
        var sw = Stopwatch.StartNew();
        await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, ct) =>
        {
            long t0 = Stopwatch.GetTimestamp();
            using var response = await http.PostAsJsonAsync("/v1/players", new { name = $"Bench {i}" }, ct);
            // The status is enforced after this: one failed registration throws and ends the
            // bench, so the returned list has an account in every slot.
            report.Add(Report.Register, Stopwatch.GetElapsedTime(t0).TotalMilliseconds, response.StatusCode == HttpStatusCode.Created ? null : response.StatusCode);
            response.EnsureSuccessStatusCode();
            var body = await response.Content.ReadFromJsonAsync<JsonElement>(ct);
            accounts[i] = new Account(body.GetProperty("playerId").GetGuid(), body.GetProperty("token").GetString());
        });
        Console.WriteLine($"  {count / sw.Elapsed.TotalSeconds:0} registrations/s");
        return accounts.ToList();
    }

    /// <summary>Players already on the boards, as after weeks of play: verified runs and their entries, for all
    /// time and for this week, with values spread like real scores (many small, few large).</summary>
    static async Task Seed(string connection, int players)
    {
        await using var db = NpgsqlDataSource.Create(connection);
        // The statements run in order, each later insert reading rows the earlier ones wrote.
        // Cubing random() crowds scores near the bottom of 10 to 2010: 0.5 gives 260 and 0.9 gives
        // 1468. Each seeded run yields two score entries and, if its streak is above 0, two streak
        // entries. The verified_by value 'seed' lets Stats tell these runs from the load's, and
        // ANALYZE refreshes the planner's statistics after the bulk insert.
        await using var cmd = db.CreateCommand("""
            INSERT INTO players (id, token_hash, name, created_at)
            SELECT gen_random_uuid(), sha256(('seed' || g)::bytea), 'Seed ' || g, now() - interval '30 days'
            FROM generate_series(1, @n) g;

            INSERT INTO runs (player_id, replay, replay_hash, claimed_score, claimed_streak, submitted_at, status,
                              verified_score, verified_streak, verified_at, verified_by)
            SELECT v.id, '\x00'::bytea, sha256(v.id::text::bytea), v.score, v.streak, v.at, 1, v.score, v.streak, v.at, 'seed'
            FROM (SELECT id, (10 + 2000 * power(random(), 3))::int AS score, (random() * 12)::int AS streak,
                         now() - random() * interval '3 days' AS at
                  FROM players WHERE name LIKE 'Seed %') v;

            INSERT INTO board_entries (board, period_start, player_id, value, achieved_at, run_id)
            SELECT b.board, b.period, r.player_id, CASE b.board WHEN 1 THEN r.verified_score ELSE r.verified_streak END, r.submitted_at, r.id
            FROM runs r,
                 (VALUES (1::smallint, date '1970-01-01'), (1::smallint, date_trunc('week', now() AT TIME ZONE 'UTC')::date),
                         (2::smallint, date '1970-01-01'), (2::smallint, date_trunc('week', now() AT TIME ZONE 'UTC')::date)) b(board, period)
            WHERE r.verified_by = 'seed' AND (b.board = 1 OR r.verified_streak > 0);

            INSERT INTO board_counts (board, period_start, value, players)
            SELECT board, period_start, value, count(*) FROM board_entries GROUP BY board, period_start, value;
            ANALYZE;
            """);
        cmd.Parameters.AddWithValue("n", players);
        cmd.CommandTimeout = 600;
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>The queue as the API reports it, and the runs verified so far (not the seeded ones), read from the
    /// database: the API does not count those, it would read the whole table.</summary>
    static async Task<QueueStats> Stats(HttpClient http, NpgsqlDataSource db)
    {
        var body = await http.GetFromJsonAsync<JsonElement>("/v1/stats");
        await using var cmd = db.CreateCommand("SELECT count(*) FROM runs WHERE status = 1 AND verified_by <> 'seed'");
        long verified = (long)(await cmd.ExecuteScalarAsync())!;
        return new QueueStats(body.GetProperty("pending").GetInt64(), verified,
            body.GetProperty("rejected").GetInt64(), body.GetProperty("mismatches").GetInt64());
    }

    static async Task PrintSizes(string connection)
    {
        await using var db = NpgsqlDataSource.Create(connection);
        // query_to_xml runs a count for each table name in the array, which plain SQL cannot do
        // with a name held as data, and xpath takes the number out. The size includes indexes and
        // TOAST data, so bytes per row covers more than the row itself.
        await using var cmd = db.CreateCommand("""
            SELECT t, pg_total_relation_size(t::regclass), (xpath('/row/c/text()', query_to_xml('SELECT count(*) AS c FROM ' || t, false, true, '')))[1]::text::bigint
            FROM unnest(ARRAY['players', 'runs', 'board_entries', 'verify_jobs']) t
            """);
        await using var reader = await cmd.ExecuteReaderAsync();
        Console.WriteLine("database after the load:");
        while (await reader.ReadAsync())
        {
            long bytes = reader.GetInt64(1), rows = reader.GetInt64(2);
            Console.WriteLine($"  {reader.GetString(0),-14} {rows,10} rows  {bytes / 1048576.0,8:0.0} MiB  {(rows == 0 ? 0 : bytes / rows),6} bytes/row");
        }
    }

    static string StartPostgres(string dir, int port, bool durable)
    {
        var (code, output) = LocalPostgres.Run("start", dir, port, fast: !durable, install: true);
        if (code != 0) throw new InvalidOperationException("tools/postgres.sh start failed: " + output);
        // The connection string is the last line of the script's output; trimming first keeps a
        // trailing newline from making that line empty. The pool cap applies in each process that
        // uses the string.
        return new NpgsqlConnectionStringBuilder(output.Trim().Split('\n')[^1]) { MaxPoolSize = 100 }.ConnectionString;
    }

    static Process StartServer(string url, string connection, int workers, bool worker)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "TwirlIsles.Server.dll");
        // A worker's command line becomes nice -n 10 dotnet TwirlIsles.Server.dll --worker,
        // followed by the settings; the API's starts at dotnet. The order of the additions below
        // matters, because nice and dotnet each pass on what follows the program they start.
        var start = new ProcessStartInfo(worker ? "nice" : "dotnet") { RedirectStandardOutput = false, RedirectStandardError = false, WorkingDirectory = AppContext.BaseDirectory };
        if (worker)
        {
            // In production the workers have machines of their own; here they share the API's and the database's
            // cores, so they yield to them. One replay at a time needs no parallel collector either.
            foreach (var arg in new[] { "-n", "10", "dotnet" }) start.ArgumentList.Add(arg);
            start.Environment["DOTNET_gcServer"] = "0";
        }
        start.ArgumentList.Add(dll);
        if (worker) start.ArgumentList.Add("--worker");
        // Every simulated player comes from 127.0.0.1: the per-address limits are lifted for the bench.
        foreach (var (k, v) in new[]
        {
            (worker ? "Leaderboard:WorkerHealthUrl" : "Urls", url), ("ConnectionStrings:Leaderboard", connection), ("Leaderboard:Workers", workers.ToString()),
            ("Leaderboard:RateLimits:RequestsPerMinutePerAddress", "100000000"),
            ("Leaderboard:RateLimits:RegistrationsPerTenMinutesPerAddress", "100000000"),
            ("Logging:LogLevel:Default", "Warning"), ("Logging:LogLevel:Microsoft.Hosting.Lifetime", "Warning"),
        })
        {
            start.ArgumentList.Add($"--{k}");
            start.ArgumentList.Add(v);
        }
        return Process.Start(start);
    }

    static async Task WaitForHealth(HttpClient http)
    {
        // A refused connection or an error status means not ready, and the next try comes 200 ms
        // later. The health handler queries the database, so success shows that the server can
        // reach it as well.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                if ((await http.GetAsync("/v1/health")).IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) { }
            if (DateTime.UtcNow > until) throw new TimeoutException("the server did not come up");
            await Task.Delay(200);
        }
    }

    /// <summary>
    /// Reads name and value pairs. Numbers outside a range are pulled to its edge, so --players
    /// 50000 gives 20000; text that is no number, or an unknown option, throws before anything has
    /// started.
    /// </summary>
    static Settings Parse(string[] args)
    {
        var s = new Settings();
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--players": s.Players = Math.Clamp(int.Parse(v), 1, 20_000); break;
                case "--seconds": s.Seconds = Math.Clamp(int.Parse(v), 1, 600); break;
                case "--read-every": s.ReadEvery = Math.Clamp(double.Parse(v, System.Globalization.CultureInfo.InvariantCulture), 0.01, 600); break;
                case "--submit-every": s.SubmitEvery = Math.Clamp(double.Parse(v, System.Globalization.CultureInfo.InvariantCulture), 0.1, 6000); break;
                case "--workers": s.Workers = Math.Clamp(int.Parse(v), 0, 64); break;
                case "--worker-processes": s.WorkerProcesses = Math.Clamp(int.Parse(v), 0, 16); break;
                case "--seed-players": s.SeedPlayers = Math.Clamp(int.Parse(v), 0, 5_000_000); break;
                case "--replays": s.Replays = Math.Clamp(int.Parse(v), 1, 5000); break;
                case "--max-requests": s.MaxRequests = Math.Clamp(long.Parse(v), 1, 50_000_000); break;
                case "--fast-db": s.Durable = v != "1" && v != "true"; break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        return s;
    }
}

/// <summary>Latencies and failures by kind of request.</summary>
sealed class Report
{
    /// <summary>
    /// These are indexes into Names and times, so a new kind needs an entry at the same position in
    /// both.
    /// </summary>
    public const int Register = 0, Read = 1, Submit = 2;
    static readonly string[] Names = ["register", "read", "submit"];
    readonly List<double>[] times = [new(), new(), new()];
    readonly Dictionary<(int, HttpStatusCode), int> failures = new();
    public int Failures { get; private set; }

    /// <summary>
    /// Called from many tasks at once, hence the lock around the list, the dictionary and the
    /// total. A null failure means success; a failed request still adds its time to the latencies.
    /// </summary>
    public void Add(int kind, double ms, HttpStatusCode? failure)
    {
        lock (this)
        {
            times[kind].Add(ms);
            if (failure is { } code)
            {
                failures[(kind, code)] = failures.GetValueOrDefault((kind, code)) + 1;
                Failures++;
            }
        }
    }

    /// <summary>
    /// Reads without the lock, so it has to run after the players have finished, as it does in
    /// Main.
    /// </summary>
    public void Print(int players, double seconds)
    {
        Console.WriteLine($"{"",-10} {"count",9} {"per s",9} {"p50 ms",8} {"p99 ms",8} {"max ms",8}");
        for (int k = 0; k < times.Length; k++)
        {
            var t = times[k].ToArray();
            if (t.Length == 0) continue;
            Array.Sort(t);
            // Registration happened before the load, so dividing by the load's seconds would give
            // a meaningless rate.
            string rate = k == Register ? "" : (t.Length / seconds).ToString("0");
            // Percentiles are picked by zero-based index from the sorted times: of 250, p50 is
            // item 125, p99 is item 247 (247.5 cut down) and the maximum item 249.
            Console.WriteLine($"{Names[k],-10} {t.Length,9} {rate,9} {t[t.Length / 2],8:0.0} {t[(int)(t.Length * 0.99)],8:0.0} {t[^1],8:0.0}");
        }
        foreach (var ((kind, code), n) in failures) Console.WriteLine($"  {Names[kind]} failures with status {(int)code}: {n}");
        Console.WriteLine($"{players} players, {seconds:0.0} s of load");
    }
}

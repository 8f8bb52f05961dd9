using System.Collections.Concurrent;
using System.Diagnostics;
using TwirlIsles.Engine;
using TwirlIsles.SaveTrial;
using Xunit.Abstractions;

namespace TwirlIsles.Tests.EngineLayer;

/// <summary>
/// A real saver process, killed with SIGKILL while it saves in a loop: at random moments, and at each
/// moment of a write in turn (right after a temporary file is created, between the renames, ...). After
/// every kill the save is opened as the game opens it: it must hold a complete record, and never one
/// older than the last save that had returned. Fixed seeds, so a failure repeats.
/// </summary>
[Collection(KillTrial)]
public class SaveKillTrialTests
{
    /// <summary>The trial keeps every core busy for a few seconds: it runs alone, so timed tests elsewhere are not starved.</summary>
    public const string KillTrial = "kill trial";

    private const int Seed = 20261225;
    private const int RandomKills = 1000;
    private const int AimedKillsPerMoment = 20;
    /// <summary>The moments of a save that keeps a backup, in order: three of the backup's write, four of the record's.</summary>
    private const int Moments = 7, FirstMomentAfterTheRecordsRename = 5;
    private static readonly int Lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    private readonly ITestOutputHelper output;

    public SaveKillTrialTests(ITestOutputHelper output) { this.output = output; }

    private static string SaverDll => Path.Combine(AppContext.BaseDirectory, "TwirlIsles.SaveTrial.dll");

    /// <summary>What one kill left: the last number the saver said was saved, what a start reads back, and what it reported.</summary>
    private readonly record struct Outcome(long Committed, long Read, bool Sound, string Problem, bool Paused, int Saves = 0);

    [SkippableFact]
    public void A_thousand_random_kills_leave_no_rolled_back_and_no_corrupt_record()
    {
        Skip.If(OperatingSystem.IsWindows(), "the trial kills with SIGKILL");
        var outcomes = RunLanes(RandomKills, (lane, dir, random) => RandomKill(dir, random));
        Report(outcomes);
        Assert.Empty(outcomes.Where(o => !o.Sound).Select(o => o.Problem));
        Assert.Empty(outcomes.Where(o => o.Read < o.Committed).Select(o => $"read {o.Read} after {o.Committed} was saved{(o.Paused ? "" : "")}"));
        // Most kills landed while it was saving, not before its first save.
        Assert.True(outcomes.Count(o => o.Saves > 0) > RandomKills / 2, $"only {outcomes.Count(o => o.Saves > 0)} kills came after a save");
    }

    [SkippableFact]
    public void Kills_at_each_moment_of_a_save_leave_the_record_before_or_after_it_exactly()
    {
        Skip.If(OperatingSystem.IsWindows(), "the trial kills with SIGKILL");
        var outcomes = RunLanes(Moments * AimedKillsPerMoment, (k, dir, random) =>
        {
            int moment = k % Moments;
            var o = Kill(dir, random, moment, onSave: 2 + k / Moments % 3);
            Assert.True(o.Paused, $"the saver never reached moment {moment}");
            long expected = moment >= FirstMomentAfterTheRecordsRename ? o.Committed + 1 : o.Committed;
            Assert.True(o.Read == expected, $"moment {moment}: read {o.Read}, expected {expected} ({o.Problem})");
            Assert.True(BackupIsSound(dir, out string why), $"moment {moment}: the backup is damaged: {why}");
            return o;
        });
        Report(outcomes);
        Assert.Empty(outcomes.Where(o => !o.Sound).Select(o => o.Problem));
    }

    private Outcome RandomKill(string dir, Random random)
    {
        // Now and then during the start itself (reading, promoting, cleaning up); mostly mid-loop.
        return random.Next(20) == 0 ? Kill(dir, random, stop: -1, onSave: 0, afterStartMs: random.Next(120))
                                    : Kill(dir, random, stop: -1, onSave: 0, afterReadyMs: random.Next(40));
    }

    private static Outcome Kill(string dir, Random random, int stop, int onSave, int afterStartMs = -1, int afterReadyMs = 0)
    {
        string save = Path.Combine(dir, "save.txt");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(SaverDll);
        psi.ArgumentList.Add(save);
        if (stop >= 0)
        {
            psi.ArgumentList.Add(stop.ToString());
            psi.ArgumentList.Add(onSave.ToString());
        }
        var lines = new BlockingCollection<string>();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Add(e.Data); else lines.CompleteAdding(); };
        p.Start();
        p.BeginOutputReadLine();
        var stderr = p.StandardError.ReadToEndAsync();
        long committed = -1;
        int saves = 0;
        bool paused = false;
        if (afterStartMs >= 0) Thread.Sleep(afterStartMs);
        else
        {
            // Wait for the saver to say it is ready (or paused), then let it save for a moment.
            foreach (var line in lines.GetConsumingEnumerable(new CancellationTokenSource(30_000).Token))
            {
                committed = Math.Max(committed, Committed(line));
                if (char.IsAsciiDigit(line[0])) saves++;
                if (line.StartsWith("paused")) { paused = true; break; }
                if (stop < 0 && line.StartsWith("start ")) break;
            }
            if (!paused) Thread.Sleep(afterReadyMs);
        }
        try { p.Kill(); } catch (InvalidOperationException) { }
        p.WaitForExit();
        foreach (var line in lines.GetConsumingEnumerable())
        {
            committed = Math.Max(committed, Committed(line));
            if (line.Length > 0 && char.IsAsciiDigit(line[0])) saves++;
        }
        if (p.ExitCode == 2) throw new InvalidOperationException("the saver refused its arguments: " + stderr.Result);
        return Open(save, committed, paused) with { Saves = saves };
    }

    /// <summary>The number a line of the saver says is saved: the one it started from, or one it has just saved.</summary>
    private static long Committed(string line) =>
        long.TryParse(line.StartsWith("start ") ? line[6..] : line, out long n) ? n : -1;

    /// <summary>Opens the save as the game does at its start.</summary>
    private static Outcome Open(string save, long committed, bool paused)
    {
        var report = new StringWriter();
        var store = new FileSettingsStore(save, FileOps.Default, report);
        string record = store.GetString(SaveRecord.Key, null);
        long read = record == null ? -1 : long.TryParse(record.Split('|')[0], out long n) ? n : -2;
        bool whole = record == null ? committed < 1 : read >= 0 && record == SaveRecord.Of(read);
        string problem = report.ToString().Trim();
        bool sound = whole && problem.Length == 0;
        return new Outcome(committed, read, sound, sound ? null : $"after {committed}: record '{record}' {problem}", paused);
    }

    /// <summary>A backup, once there is one, is always a whole record.</summary>
    private static bool BackupIsSound(string dir, out string why)
    {
        var report = new StringWriter();
        string path = Path.Combine(dir, "save.txt.bak");
        why = "";
        if (!File.Exists(path)) return true;
        var backup = new FileSettingsStore(path, FileOps.Default, report);
        string record = backup.GetString(SaveRecord.Key, null);
        why = report + " " + record;
        return report.ToString().Length == 0 && record != null && long.TryParse(record.Split('|')[0], out long n) && record == SaveRecord.Of(n);
    }

    /// <summary>Runs <paramref name="kills"/> kills spread over parallel lanes, each lane with its own save folder and seed.</summary>
    private static List<Outcome> RunLanes(int kills, Func<int, string, Random, Outcome> kill)
    {
        Assert.True(File.Exists(SaverDll), "the saver was not built beside the tests: " + SaverDll);
        string root = Path.Combine(Path.GetTempPath(), "twirl-kills-" + Guid.NewGuid().ToString("N")[..8]);
        var all = new ConcurrentBag<Outcome>();
        try
        {
            Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
            {
                string dir = Path.Combine(root, "lane" + lane);
                Directory.CreateDirectory(dir);
                var random = new Random(Seed + lane);
                long saved = -1;
                for (int k = lane; k < kills; k += Lanes)
                {
                    // A kill before the saver said anything still owes every record of the runs before it.
                    var o = kill(k, dir, random);
                    o = o with { Committed = Math.Max(o.Committed, saved) };
                    saved = o.Committed;
                    all.Add(o);
                }
            });
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        return all.ToList();
    }

    private void Report(List<Outcome> outcomes) =>
        output.WriteLine($"{outcomes.Count} kills in {Lanes} lanes: {outcomes.Count(o => !o.Sound)} corrupt, " +
                         $"{outcomes.Count(o => o.Read < o.Committed)} rolled back, {outcomes.Sum(o => o.Saves)} records saved, {outcomes.Count(o => o.Saves > 0)} kills after a save");
}

[CollectionDefinition(SaveKillTrialTests.KillTrial, DisableParallelization = true)]
public sealed class KillTrialCollection { }

using TwirlIsles.Engine;

namespace TwirlIsles.Game.Replays;

/// <summary>The two replays a player can watch: their best run and the last one.</summary>
public enum ReplayKind : byte { Best, Last }

/// <summary>
/// The replays kept beside the save: the last run and the best-scoring one, in a folder of their own
/// ("replays"), each written whole or not at all. A file that cannot be read is reported (once, on
/// standard error) and treated as missing; it never stops the game. Writing happens off the game thread.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    private readonly object gate = new();
    private Task writing = Task.CompletedTask;

    public string Folder { get; }

    /// <summary>Problems met so far (a damaged file, a folder that cannot be written), newest last.</summary>
    public List<string> Problems { get; } = new();

    /// <param name="saveFolder">The folder of the save file.</param>
    public ReplayStore(string saveFolder) => Folder = Path.Combine(saveFolder, FolderName);

    private volatile bool keptLast, keptBest, looked;

    /// <summary>Whether a replay of this kind is on disk (known without touching the disk each frame).</summary>
    public bool HasKept(ReplayKind kind)
    {
        if (!looked)
        {
            keptLast = File.Exists(PathOf(ReplayKind.Last));
            keptBest = File.Exists(PathOf(ReplayKind.Best));
            looked = true;
        }
        return kind == ReplayKind.Last ? keptLast : keptBest;
    }

    public string PathOf(ReplayKind kind) => Path.Combine(Folder, kind == ReplayKind.Best ? "best.twrp" : "last.twrp");

    /// <summary>Keeps a finished run as the last one, and as the best when it beats the kept best; in the background.</summary>
    public Task Keep(Replay replay)
    {
        int score = replay.Claimed.Score;
        lock (gate)
        {
            var before = writing;
            writing = Task.Run(async () =>
            {
                try { await before.ConfigureAwait(false); } catch { }
                // Packed here, off the game thread: the crash frame only hands the replay over.
                byte[] bytes = replay.Encode();
                Write(ReplayKind.Last, bytes);
                // The kept best is read again each time: one damaged or removed meanwhile is simply replaced.
                int bestScore = TryLoad(ReplayKind.Best, out var best, out _) ? best.Claimed.Score : -1;
                if (score > bestScore) Write(ReplayKind.Best, bytes);
            });
            return writing;
        }
    }

    /// <summary>Waits for the writes in flight (closing the game, tests).</summary>
    public Task Idle()
    {
        lock (gate) return writing;
    }

    /// <summary>Reads a kept replay. False when there is none, or (reported) when it cannot be read or is damaged.</summary>
    public bool TryLoad(ReplayKind kind, out Replay replay, out string problem)
    {
        replay = null;
        problem = null;
        string path = PathOf(kind);
        var read = AtomicFile.Read(path, Replay.MaxBytes);
        if (read.Status == FileReadStatus.Missing) return false;
        if (read.Status != FileReadStatus.Read) return Report(out problem, $"{path} cannot be read ({read.Problem}); it is skipped");
        byte[] bytes = read.Data;
        if (bytes == null) return false;
        if (!Replay.TryParse(bytes, out replay, out string error))
            return Report(out problem, $"{path} is not a replay this game can play ({error}); it is skipped");
        return true;
    }

    private bool Report(out string problem, string text)
    {
        problem = text;
        lock (Problems)
        {
            if (!Problems.Contains(text))
            {
                Problems.Add(text);
                Console.Error.WriteLine("Twirl Isles: " + text);
            }
        }
        return false;
    }

    private void Write(ReplayKind kind, byte[] bytes)
    {
        try
        {
            AtomicFile.Write(PathOf(kind), bytes);
            if (kind == ReplayKind.Last) keptLast = true; else keptBest = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report(out _, $"the replay could not be kept in {Folder} ({e.Message})");
        }
    }
}

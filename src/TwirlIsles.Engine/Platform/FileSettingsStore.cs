using System.Text;

namespace TwirlIsles.Engine;

/// <summary>
/// Settings kept in a small text file, one checksummed line per key. Every write replaces the file
/// atomically (<see cref="AtomicFile"/>): the new record goes to a fresh temporary file, is flushed and
/// renamed over the save, and the record it replaces is kept as the backup, so the save always holds a
/// complete record, the newest one written. A damaged file is read as far as it is sound, and what it lost
/// is taken from the backup. A save that cannot be read is never overwritten: the values stay in memory for
/// the session. A linked save is written through to its target; a read-only one is left as it is. Failing
/// disks never throw into the game; every problem is reported once on standard error.
/// </summary>
public sealed class FileSettingsStore : SettingsStore
{
    private const string Header = "twirl-isles-settings 1";
    /// <summary>Far above any real record; a larger "save" is not one of ours.</summary>
    public const int MaxFileBytes = 4 << 20;
    private readonly Dictionary<string, string> values = new();
    private readonly string path;
    private readonly FileOps fs;
    private readonly TextWriter report;
    private string target;
    /// <summary>The record on disk at the save's name, written or read whole: what the next save keeps as the backup.</summary>
    private byte[] onDisk;
    private bool reportedFailure;

    public string FilePath => path;
    public string BackupPath => AtomicFile.BackupPathOf(target);
    /// <summary>Where an older version of the game left a record it had not yet renamed into place.</summary>
    private string LegacyTempPath => target + ".tmp";

    /// <summary>Whether the last load found damage (the backup or a partial read filled in).</summary>
    public bool RecoveredFromDamage { get; private set; }

    /// <summary>Whether the save could not be read, so this session keeps its progress in memory only.</summary>
    public bool SavingHeld { get; private set; }

    public FileSettingsStore(string path) : this(path, FileOps.Default, null) { }

    public FileSettingsStore(string path, FileOps fileOps) : this(path, fileOps, null) { }

    /// <param name="report">Where problems are reported; standard error when null.</param>
    public FileSettingsStore(string path, FileOps fileOps, TextWriter report)
    {
        this.path = path ?? throw new ArgumentNullException(nameof(path));
        fs = fileOps ?? FileOps.Default;
        this.report = report;
        Load();
    }

    public override string GetString(string key, string defaultValue) =>
        values.TryGetValue(key, out var v) ? v : defaultValue;

    public override bool HasKey(string key) => values.ContainsKey(key);

    public override void SetString(string key, string value)
    {
        values[key] = value ?? "";
        Save();
    }

    private void Load()
    {
        values.Clear();
        target = AtomicFile.ResolveTarget(path);
        string name = Path.GetFileName(path);
        var mainRead = fs.Read(target, MaxFileBytes);
        if (mainRead.Status is not (FileReadStatus.Read or FileReadStatus.Missing))
        {
            // Not ours to replace: the player's progress may be in it. Play on what the backup holds.
            SavingHeld = true;
            var held = Parse(fs.Read(BackupPath, MaxFileBytes).Data, out _);
            foreach (var kv in held) values[kv.Key] = kv.Value;
            Report($"{name} could not be read ({mainRead.Problem}); it is left as it is and progress will not be saved this session"
                   + (held.Count > 0 ? "; playing on from its backup" : ""));
            return;
        }
        var main = Parse(mainRead.Data, out bool mainSound);
        if (mainSound)
        {
            foreach (var kv in main) values[kv.Key] = kv.Value;
            onDisk = mainRead.Data;
            ClearLeftovers();
            return;
        }
        // An older version killed between its two renames: the newest record is complete under the temporary name.
        var pendingRead = fs.Read(LegacyTempPath, MaxFileBytes);
        var pending = Parse(pendingRead.Data, out bool pendingSound);
        if (pendingSound)
        {
            foreach (var kv in pending) values[kv.Key] = kv.Value;
            RecoveredFromDamage = true;
            if (Promote(name)) onDisk = pendingRead.Data;
            return;
        }
        var backup = Parse(fs.Read(BackupPath, MaxFileBytes).Data, out _);
        foreach (var kv in backup) values[kv.Key] = kv.Value;
        foreach (var kv in main) values[kv.Key] = kv.Value;
        RecoveredFromDamage = main.Count > 0 || backup.Count > 0 || mainRead.Exists;
        if (RecoveredFromDamage)
            Report(mainRead.Exists
                ? $"{name} was damaged; {main.Count} values were read from it and the rest taken from its backup"
                : $"{name} was missing; its backup was read");
    }

    /// <summary>Makes the recovered record the save at once, so no later write can lose it.</summary>
    private bool Promote(string name)
    {
        try
        {
            fs.Move(LegacyTempPath, target);
            fs.FlushFolder(Path.GetDirectoryName(target));
            Report($"{name} was recovered from an interrupted save");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Report($"{name} was recovered from an interrupted save, but could not be put back in place ({e.Message})");
            return false;
        }
    }

    private void ClearLeftovers()
    {
        AtomicFile.RemoveLeftovers(target);
        AtomicFile.RemoveLeftovers(BackupPath);
        // Only stale now: the save itself is sound and newer.
        try { if (File.Exists(LegacyTempPath)) File.Delete(LegacyTempPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void Save()
    {
        if (SavingHeld) return;
        try
        {
            var bytes = Serialize();
            // The backup keeps the sound record this one replaces; a damaged file never pushes out a good backup.
            AtomicFile.Write(target, bytes, onDisk, fs);
            onDisk = bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!reportedFailure)
            {
                reportedFailure = true;
                Report($"could not save settings to {path}: {e.Message}; progress stays in memory");
            }
        }
    }

    private void Report(string message)
    {
        try { (report ?? Console.Error).WriteLine("Twirl Isles: " + message); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private byte[] Serialize()
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        foreach (var kv in values)
        {
            string line = Escape(kv.Key) + "\t" + Escape(kv.Value);
            sb.Append(line).Append('\t').Append(Crc(line).ToString("x8")).Append('\n');
        }
        sb.Append("end ").Append(values.Count).Append('\n');
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>Reads every sound line; <paramref name="sound"/> is true only for a complete, undamaged file.</summary>
    internal static Dictionary<string, string> Parse(byte[] data, out bool sound)
    {
        var result = new Dictionary<string, string>();
        sound = false;
        if (data == null || data.Length == 0) return result;
        string text;
        try { text = new UTF8Encoding(false, true).GetString(data); }
        catch (ArgumentException) { text = Encoding.UTF8.GetString(data); }
        var lines = text.Split('\n');
        bool header = lines.Length > 0 && lines[0] == Header;
        int good = 0, bad = 0, declared = -1;
        for (int i = header ? 1 : 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            if (line.StartsWith("end ", StringComparison.Ordinal))
            {
                if (int.TryParse(line.AsSpan(4), out int n)) declared = n;
                continue;
            }
            int last = line.LastIndexOf('\t');
            int first = line.IndexOf('\t');
            if (first <= 0 || last == first) { bad++; continue; }
            string body = line[..last];
            if (!uint.TryParse(line.AsSpan(last + 1), System.Globalization.NumberStyles.HexNumber, null, out uint crc) || crc != Crc(body))
            {
                bad++;
                continue;
            }
            string key = Unescape(body[..first]);
            string value = Unescape(body[(first + 1)..]);
            if (key == null || value == null) { bad++; continue; }
            result[key] = value;
            good++;
        }
        sound = header && bad == 0 && declared == good;
        return result;
    }

    private static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    private static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) return null;
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                default: return null;
            }
        }
        return sb.ToString();
    }

    private static uint Crc(string s)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in Encoding.UTF8.GetBytes(s))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }
}

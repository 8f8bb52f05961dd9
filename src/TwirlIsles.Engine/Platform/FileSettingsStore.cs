using System.Text;

namespace TwirlIsles.Engine;

/// <summary>
/// Settings kept in a small text file, one checksummed line per key. Every write replaces the file
/// atomically (a new file is written and flushed beside it, the old one becomes the backup, the new one
/// takes its name), so a write interrupted at any point leaves a readable record: the new one, or the
/// one before it. A damaged file is read as far as it is sound, and what it lost is taken from the backup.
/// Failing disks never throw into the game: the values stay in memory and the failure is reported once.
/// </summary>
public sealed class FileSettingsStore : SettingsStore
{
    private const string Header = "twirl-isles-settings 1";
    private readonly Dictionary<string, string> values = new();
    private readonly string path;
    private readonly FileOps fs;
    private bool reportedFailure;

    public string FilePath => path;
    public string BackupPath => path + ".bak";
    private string TempPath => path + ".tmp";

    /// <summary>Whether the last load found damage (the backup or a partial read filled in).</summary>
    public bool RecoveredFromDamage { get; private set; }

    public FileSettingsStore(string path) : this(path, new FileOps()) { }

    public FileSettingsStore(string path, FileOps fileOps)
    {
        this.path = path ?? throw new ArgumentNullException(nameof(path));
        fs = fileOps;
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
        var main = Parse(fs.ReadAllBytes(path), out bool mainSound);
        if (mainSound)
        {
            foreach (var kv in main) values[kv.Key] = kv.Value;
            return;
        }
        // Interrupted between the two renames: the new file is complete under its temporary name.
        var pending = Parse(fs.ReadAllBytes(TempPath), out bool pendingSound);
        if (pendingSound)
        {
            foreach (var kv in pending) values[kv.Key] = kv.Value;
            RecoveredFromDamage = true;
            return;
        }
        var backup = Parse(fs.ReadAllBytes(BackupPath), out _);
        foreach (var kv in backup) values[kv.Key] = kv.Value;
        foreach (var kv in main) values[kv.Key] = kv.Value;
        RecoveredFromDamage = main.Count > 0 || backup.Count > 0 || fs.Exists(path);
    }

    private void Save()
    {
        try
        {
            fs.WriteAllBytes(TempPath, Serialize());
            if (fs.Exists(path)) fs.Move(path, BackupPath);
            fs.Move(TempPath, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!reportedFailure)
            {
                reportedFailure = true;
                Console.Error.WriteLine($"Twirl Isles: could not save settings to {path}: {e.Message}");
            }
        }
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

/// <summary>The file operations the settings store needs; tests replace them to interrupt a write.</summary>
public class FileOps
{
    public virtual bool Exists(string path) => File.Exists(path);

    public virtual byte[] ReadAllBytes(string path)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes and flushes the bytes to the disk before returning.</summary>
    public virtual void WriteAllBytes(string path, byte[] data)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        f.Write(data, 0, data.Length);
        f.Flush(true);
    }

    /// <summary>Renames, replacing the destination in one step.</summary>
    public virtual void Move(string from, string to) => File.Move(from, to, true);
}

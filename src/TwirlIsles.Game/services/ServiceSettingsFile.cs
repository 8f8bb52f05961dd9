using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;

namespace TwirlIsles.Game.Services;

/// <summary>
/// Reads the service settings from a readable JSON file: the leaderboard, achievement and ad-unit
/// identifiers, the seven page addresses, the local profile and the advert switch. Every value is
/// checked on its own; one that is missing, of the wrong kind or not acceptable (an address that is not
/// a plain http or https address, an identifier with odd characters) keeps its default and is reported
/// on standard error, so a damaged file costs only what is damaged. A missing file is written out with
/// the defaults, for the player to find and edit; after that the game only rewrites its "options" section,
/// the settings panel's, and keeps every other value as the player left it.
/// </summary>
public static class ServiceSettingsFile
{
    public const string DefaultFileName = "twirl-settings.json";
    private const int MaxFileBytes = 64 * 1024;
    private const int MaxIdentifierLength = 100;
    private const int MaxNameLength = 24;
    private const float MaxLoadSeconds = 30f;

    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static readonly string[] PageNames =
    {
        "studioTwitter", "studioFacebook", "studioYoutube", "personalTwitter", "personalFacebook", "personalYoutube", "studioStorePage",
    };

    /// <summary>Loads the settings at <paramref name="path"/>; problems go to <paramref name="report"/> (standard error when null).</summary>
    public static ServiceSettings Load(string path, TextWriter report = null)
    {
        report ??= Console.Error;
        var s = new ServiceSettings();
        string name = Path.GetFileName(path);
        var read = AtomicFile.Read(path, MaxFileBytes);
        switch (read.Status)
        {
            case FileReadStatus.Missing:
                WriteDefaults(path, report);
                return s;
            case FileReadStatus.TooLarge:
                Report(report, name, $"is larger than {MaxFileBytes / 1024} KB; using the built-in settings");
                return s;
            case FileReadStatus.NotRegular:
            case FileReadStatus.Unreadable:
                Report(report, name, $"could not be read ({read.Problem}); using the built-in settings");
                return s;
        }
        string text = AtomicFile.DecodeText(read.Data);
        Apply(s, text, name, report);
        return s;
    }

    /// <summary>Applies the values of a settings text to <paramref name="s"/>, keeping the default of every value that is not usable.</summary>
    public static void Apply(ServiceSettings s, string json, string name, TextWriter report)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? "", ReadOptions); }
        catch (JsonException e)
        {
            Report(report, name, $"is not valid JSON ({e.Message}); using the built-in settings");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Report(report, name, "does not hold a JSON object; using the built-in settings");
                return;
            }
            var r = new Reader(name, report);
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "leaderboards":
                        foreach (var q in r.Members(p))
                        {
                            if (q.Name == "score") s.leaderboardScore = r.Identifier(q, s.leaderboardScore);
                            else if (q.Name == "streak") s.leaderboardStreak = r.Identifier(q, s.leaderboardStreak);
                            else if (q.Name == "server") s.leaderboardServer = r.Server(q, s.leaderboardServer);
                            else r.Unknown(q);
                        }
                        break;
                    case "achievements":
                        ReadAchievements(s, p, r);
                        break;
                    case "adverts":
                        foreach (var q in r.Members(p))
                        {
                            if (q.Name == "enabled") s.adverts = r.Bool(q, s.adverts);
                            else if (q.Name == "interstitialUnit") s.interstitialUnit = r.Identifier(q, s.interstitialUnit);
                            else if (q.Name == "loadSeconds") s.advertLoadSeconds = r.Number(q, s.advertLoadSeconds, 0, MaxLoadSeconds);
                            else r.Unknown(q);
                        }
                        break;
                    case "localProfile":
                        foreach (var q in r.Members(p))
                        {
                            if (q.Name == "name") s.profileName = r.Name(q, s.profileName);
                            else if (q.Name == "signedInAtStart") s.signedInAtStart = r.Bool(q, s.signedInAtStart);
                            else r.Unknown(q);
                        }
                        break;
                    case "pages":
                        foreach (var q in r.Members(p))
                        {
                            switch (q.Name)
                            {
                                case "studioTwitter": s.studioTwitter = r.Address(q, s.studioTwitter); break;
                                case "studioFacebook": s.studioFacebook = r.Address(q, s.studioFacebook); break;
                                case "studioYoutube": s.studioYoutube = r.Address(q, s.studioYoutube); break;
                                case "personalTwitter": s.personalTwitter = r.Address(q, s.personalTwitter); break;
                                case "personalFacebook": s.personalFacebook = r.Address(q, s.personalFacebook); break;
                                case "personalYoutube": s.personalYoutube = r.Address(q, s.personalYoutube); break;
                                case "studioStorePage": s.studioStorePage = r.Address(q, s.studioStorePage); break;
                                default: r.Unknown(q); break;
                            }
                        }
                        break;
                    case OptionsSection:
                        ReadPlayerOptions(s.options, p, r);
                        break;
                    default:
                        r.Unknown(p);
                        break;
                }
            }
        }
    }

    /// <summary>The section of the player's settings panel.</summary>
    public const string OptionsSection = "options";

    private static void ReadPlayerOptions(PlayerSettings o, JsonProperty p, Reader r)
    {
        foreach (var q in r.Members(p))
        {
            switch (q.Name)
            {
                case "musicVolume": o.musicVolume = r.Number(q, o.musicVolume, 0, 1); break;
                case "effectsVolume": o.effectsVolume = r.Number(q, o.effectsVolume, 0, 1); break;
                case "fullscreen": o.fullscreen = r.Bool(q, o.fullscreen); break;
                case "reducedMotion": o.reducedMotion = r.Bool(q, o.reducedMotion); break;
                default: r.Unknown(q); break;
            }
        }
    }

    private static void WriteOptions(Utf8JsonWriter w, PlayerSettings o)
    {
        w.WriteStartObject(OptionsSection);
        w.WriteNumber("musicVolume", MathF.Round(o.musicVolume * 100) / 100);
        w.WriteNumber("effectsVolume", MathF.Round(o.effectsVolume * 100) / 100);
        w.WriteBoolean("fullscreen", o.fullscreen);
        w.WriteBoolean("reducedMotion", o.reducedMotion);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes the player's settings into the "options" section of the settings file, keeping every other
    /// value the file holds. A file that is not a JSON object (damaged by hand) is kept beside it as
    /// ".damaged" and a fresh file of defaults takes its place, so the player's choice is not lost either;
    /// anything at the path that is no regular file is left alone (false). The file is replaced in one
    /// step: a crash mid-write leaves the old file or the new one, never half.
    /// </summary>
    public static bool SaveOptions(string path, PlayerSettings options, TextWriter report = null)
    {
        report ??= Console.Error;
        string name = Path.GetFileName(path);
        try
        {
            JsonObject root = null;
            var read = AtomicFile.Read(path, MaxFileBytes);
            if (read.Status == FileReadStatus.Read)
            {
                try { root = JsonNode.Parse(AtomicFile.DecodeText(read.Data), null, ReadOptions) as JsonObject; }
                catch (JsonException) { root = null; }
                if (root == null)
                {
                    AtomicFile.Write(path + ".damaged", read.Data);
                    Report(report, name, "could not be read as settings; it is kept as " + name + ".damaged and written afresh");
                }
            }
            else if (read.Status != FileReadStatus.Missing)
            {
                // Something that is no settings file of ours (a folder, a device, a huge file) is never replaced.
                Report(report, name, $"is not written with the new settings: {read.Problem}");
                return false;
            }
            root ??= (JsonObject)JsonNode.Parse(DefaultsText());
            root[OptionsSection] = JsonNode.Parse(OptionsText(options));
            AtomicFile.Write(path, new UTF8Encoding(false).GetBytes(root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n"));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Report(report, name, $"could not be written with the new settings ({e.Message})");
            return false;
        }
    }

    private static string OptionsText(PlayerSettings o)
    {
        using var mem = new MemoryStream();
        using (var w = new Utf8JsonWriter(mem))
        {
            w.WriteStartObject();
            WriteOptions(w, o);
            w.WriteEndObject();
        }
        using var doc = JsonDocument.Parse(mem.ToArray());
        return doc.RootElement.GetProperty(OptionsSection).GetRawText();
    }

    private static void ReadAchievements(ServiceSettings s, JsonProperty p, Reader r)
    {
        if (p.Value.ValueKind != JsonValueKind.Array)
        {
            r.Bad(p.Name, $"should be a list of {ServiceSettings.AchievementCount} identifiers");
            return;
        }
        var ids = (string[])s.achievements.Clone();
        int i = 0;
        foreach (var e in p.Value.EnumerateArray())
        {
            if (i < ids.Length) ids[i] = r.Identifier(e, $"{p.Name}[{i}]", ids[i]);
            i++;
        }
        if (i != ServiceSettings.AchievementCount)
            r.Bad(p.Name, $"should list {ServiceSettings.AchievementCount} identifiers, not {i}; the missing ones keep their defaults");
        s.achievements = ids;
    }

    /// <summary>The settings file as the game writes it when none exists: every value at its default.</summary>
    public static string DefaultsText()
    {
        var s = new ServiceSettings();
        using var mem = new MemoryStream();
        using (var w = new Utf8JsonWriter(mem, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("leaderboards");
            w.WriteString("score", s.leaderboardScore);
            w.WriteString("streak", s.leaderboardStreak);
            w.WriteString("server", s.leaderboardServer);
            w.WriteEndObject();
            w.WriteStartArray("achievements");
            foreach (var a in s.achievements) w.WriteStringValue(a);
            w.WriteEndArray();
            w.WriteStartObject("adverts");
            w.WriteBoolean("enabled", s.adverts);
            w.WriteString("interstitialUnit", s.interstitialUnit);
            w.WriteNumber("loadSeconds", s.advertLoadSeconds);
            w.WriteEndObject();
            w.WriteStartObject("localProfile");
            w.WriteString("name", s.profileName);
            w.WriteBoolean("signedInAtStart", s.signedInAtStart);
            w.WriteEndObject();
            w.WriteStartObject("pages");
            string[] pages = { s.studioTwitter, s.studioFacebook, s.studioYoutube, s.personalTwitter, s.personalFacebook, s.personalYoutube, s.studioStorePage };
            for (int i = 0; i < PageNames.Length; i++) w.WriteString(PageNames[i], pages[i]);
            w.WriteEndObject();
            WriteOptions(w, s.options);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(mem.ToArray()) + "\n";
    }

    private static void WriteDefaults(string path, TextWriter report)
    {
        try
        {
            // Never replaces a file that appeared meanwhile: that one is the player's.
            AtomicFile.Create(path, new UTF8Encoding(false).GetBytes(DefaultsText()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Report(report, Path.GetFileName(path), $"could not be written with the defaults ({e.Message})");
        }
    }

    private static void Report(TextWriter report, string name, string message)
    {
        try { report.WriteLine($"Twirl Isles: {name} {message}"); }
        catch (Exception) { }
    }

    /// <summary>Reads single values and reports the ones it cannot use.</summary>
    private sealed class Reader
    {
        private readonly string file;
        private readonly TextWriter report;

        public Reader(string file, TextWriter report)
        {
            this.file = file;
            this.report = report;
        }

        public IEnumerable<JsonProperty> Members(JsonProperty p)
        {
            if (p.Value.ValueKind == JsonValueKind.Object) return p.Value.EnumerateObject();
            Bad(p.Name, "should be an object");
            return Array.Empty<JsonProperty>();
        }

        public void Unknown(JsonProperty p) => Report(report, file, $"has an unknown setting \"{p.Name}\"; it is ignored");

        public void Bad(string what, string why) => Report(report, file, $"setting \"{what}\" {why}");

        public string Identifier(JsonProperty p, string fallback) => Identifier(p.Value, p.Name, fallback);

        public string Identifier(JsonElement e, string what, string fallback)
        {
            if (e.ValueKind == JsonValueKind.String && IsIdentifier(e.GetString())) return e.GetString();
            Bad(what, "is not an identifier (letters, digits and - _ . / : only); the default is used");
            return fallback;
        }

        public string Address(JsonProperty p, string fallback)
        {
            if (p.Value.ValueKind == JsonValueKind.String && SystemUrlOpener.IsSafeWebAddress(p.Value.GetString())) return p.Value.GetString();
            Bad(p.Name, "is not a plain http or https address; the default is used");
            return fallback;
        }

        /// <summary>A leaderboard server: empty for none, else an https address (http only on the loopback).</summary>
        public string Server(JsonProperty p, string fallback)
        {
            if (p.Value.ValueKind == JsonValueKind.String)
            {
                string v = p.Value.GetString().Trim();
                if (v.Length == 0) return "";
                if (LeaderboardClient.TryParseServer(v, out var uri, out string why)) return uri.AbsoluteUri;
                Bad(p.Name, why + "; the leaderboards stay on this computer");
                return fallback;
            }
            Bad(p.Name, "should be a web address or empty; the leaderboards stay on this computer");
            return fallback;
        }

        public string Name(JsonProperty p, string fallback)
        {
            if (p.Value.ValueKind == JsonValueKind.String)
            {
                var v = p.Value.GetString().Trim();
                if (v.Length > 0 && v.Length <= MaxNameLength && !v.Any(char.IsControl)) return v;
            }
            Bad(p.Name, $"should be a name of 1 to {MaxNameLength} characters; the default is used");
            return fallback;
        }

        public bool Bool(JsonProperty p, bool fallback)
        {
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.Value.GetBoolean();
            Bad(p.Name, "should be true or false; the default is used");
            return fallback;
        }

        public float Number(JsonProperty p, float fallback, float min, float max)
        {
            if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDouble(out double v) && v >= min && v <= max) return (float)v;
            Bad(p.Name, $"should be a number from {min} to {max}; the default is used");
            return fallback;
        }

        private static bool IsIdentifier(string v)
        {
            if (string.IsNullOrEmpty(v) || v.Length > MaxIdentifierLength) return false;
            foreach (char c in v)
                if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '/' or ':')) return false;
            return true;
        }
    }
}

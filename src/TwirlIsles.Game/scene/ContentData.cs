/*
 * Turns four JSON files into checked settings for building the scene. Load runs Apply twice per
 * file name, first on the embedded copy with a strict Reader, then through LayOver on the copy in
 * the content folder, if there is one. Apply picks the keys by file name and hands each value to
 * the Reader together with the value held so far, so a refused value simply writes the old one
 * back. Both passes write into one ContentData, and the embedded pass has to come first because it
 * fills the lists that the second pass edits in place. Messages gather in Problems and are written
 * out at the end of Load.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// The readable content the scene is built from: objective templates, characters, environments, pool
/// sizes and camera values. The copy built into the game is read first; then each file in the content
/// folder beside the game is laid over it value by value. Every value has a range and is checked on its
/// own: one that is missing keeps its built-in value, one that is out of range, of the wrong kind or
/// null keeps it too and is reported with the file, the key and what is allowed. A missing, oversized or
/// unparsable file leaves its whole part built-in. So a broken mod never stops the game, and costs only
/// what is broken.
/// </summary>
public sealed class ContentData
{
    /// <summary>
    /// Apply matches the JSON keys to these properties by hand, in lower case, so a property added
    /// here is read only once it has a case there as well.
    /// </summary>
    public sealed class ObjectiveEntry
    {
        public string prefix { get; set; } = "";
        public int target { get; set; }
        public string suffix { get; set; } = "";
        public int reward { get; set; }
    }

    /// <summary>
    /// The character menu looks entries up by index, so an entry's place in the list ties its name
    /// and unlock default to the character art at the same index.
    /// </summary>
    public sealed class CharacterEntry
    {
        public string name { get; set; } = "";
        public bool unlocked { get; set; }
    }

    public sealed class EnvironmentEntry
    {
        public string name { get; set; } = "";
        /// <summary>
        /// Kept as text in the form "#rrggbb"; Reader.Colour checks the form but does not convert
        /// it.
        /// </summary>
        public string accent { get; set; } = "#ffffff";
    }

    /// <summary>
    /// The initial values here stand for any pool that neither copy of scene.json names, since a
    /// key left out of an object is not reported.
    /// </summary>
    public sealed class PoolSizes
    {
        public int trees { get; set; } = 13;
        public int debris { get; set; } = 10;
        public int flowers { get; set; } = 5;
        public int goldNuggets { get; set; } = 10;
        public int waterFlat { get; set; } = 8;
        public int waterFall { get; set; } = 8;
    }

    public sealed class CameraValues
    {
        public float fieldOfView { get; set; } = 55;
        public float uiOrthographicSize { get; set; } = 5.25f;
        public float pitchDegrees { get; set; } = 6;
    }

    // The allowed ranges. Each tile carries at most one object of each pool, so no pool needs more than
    // the ring's 14; nuggets 0 to 2 are placed by index at the start of play, so there are at least three.
    public const int Ring = 14;
    /// <summary>
    /// The upper limit follows the ring, so a pool can hold at most one object per tile; the lower
    /// limit of three applies to the nuggets alone, and the other pools may be set to 0.
    /// </summary>
    public const int MaxPool = Ring, MinGoldNuggets = 3;
    public const int MaxObjectiveTarget = 100_000;
    /// <summary>The gold counter shows at most 999: no reward needs to be larger.</summary>
    public const int MaxObjectiveReward = 999;
    /// <summary>
    /// Lengths are compared with string.Length, which counts UTF-16 units, so a character outside
    /// the basic plane, such as most emoji, uses up two.
    /// </summary>
    public const int MaxObjectiveText = 80, MaxName = 24;
    public const float MinFieldOfView = 10, MaxFieldOfView = 120;
    public const float MinUiSize = 1, MaxUiSize = 20;
    public const float MaxPitch = 45;
    /// <summary>
    /// Exact lengths, not upper limits: the embedded lists must match them or Load throws, while a
    /// list in the content folder of another length is reported and used as far as it goes.
    /// EnvironmentCount also bounds startEnvironment, so changing it moves both.
    /// </summary>
    public const int ObjectiveCount = 5, CharacterCount = 30, EnvironmentCount = 6;
    /// <summary>
    /// 262,144 bytes, handed to AtomicFile.Read as the limit for a file from the content folder;
    /// the embedded copies are parsed without it.
    /// </summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>
    /// Empty until the embedded pass has run; from then on the entries are changed in place and
    /// none is added or removed.
    /// </summary>
    public List<ObjectiveEntry> Objectives = new();
    public List<CharacterEntry> Characters = new();
    public List<EnvironmentEntry> Environments = new();
    /// <summary>
    /// The only value accepted from a file is 14, because Apply passes Ring as both minimum and
    /// maximum.
    /// </summary>
    public int RingLength = Ring;
    public PoolSizes Pools = new();
    public CameraValues Camera = new();
    /// <summary>
    /// A zero-based index into Environments, from 0 to 5; the scene builders also use it directly
    /// to pick the water material and the highscore colour.
    /// </summary>
    public int StartEnvironment;

    /// <summary>Messages about content values that could not be used (their built-in values were kept).</summary>
    public List<string> Problems = new();

    /// <summary>
    /// Applies to both copies, so comments and a comma after the last entry are accepted in the
    /// embedded files as well as in a player's.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Based on the program's own folder, not the working directory, so the same files are found
    /// wherever the game is started from.
    /// </summary>
    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "data");

    /// <summary>Loads every content file from <paramref name="directory"/> (or the game's own folder); problems go to <paramref name="report"/> (standard error when null).</summary>
    public static ContentData Load(string directory = null, TextWriter report = null)
    {
        directory ??= DefaultDirectory;
        var c = new ContentData();
        foreach (var file in Files)
        {
            // The built-in copy is ours and complete; any problem in it is a build fault.
            var builtIn = new Reader(c, "built-in " + file, strict: true);
            // The document can be disposed straight away because Apply takes out only strings,
            // numbers and booleans and keeps no JsonElement.
            using (var doc = BuiltIn(file)) Apply(c, file, doc.RootElement, builtIn);
            if (builtIn.Failed) throw new InvalidOperationException($"the game's built-in {file} is not valid content");
        }
        // A second loop, so that a faulty embedded file throws before anything is read from the
        // content folder.
        foreach (var file in Files) LayOver(c, directory, file);
        report ??= Console.Error;
        foreach (var p in c.Problems)
        {
            // A closed or failing writer must not stop the game from loading, so these two
            // exceptions are swallowed line by line; the messages stay in Problems either way.
            try { report.WriteLine("Twirl Isles: " + p); }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        }
        return c;
    }

    /// <summary>
    /// Each name does three jobs: the end of the resource name, the file name in the content folder
    /// and the case label in Apply. All three must change together.
    /// </summary>
    private static readonly string[] Files = { "objectives.json", "characters.json", "environments.json", "scene.json" };

    /// <summary>
    /// Builds a new array with new objects at each call, in list order, so replacing elements of
    /// the result leaves Objectives as it was.
    /// </summary>
    public GameObjectives[] BuildObjectives()
    {
        var list = new GameObjectives[Objectives.Count];
        for (int i = 0; i < list.Length; i++)
        {
            var o = Objectives[i];
            list[i] = new GameObjectives(o.prefix, o.target, o.suffix, o.reward);
        }
        return list;
    }

    private static void LayOver(ContentData c, string directory, string file)
    {
        var path = Path.Combine(directory, file);
        var read = AtomicFile.Read(path, MaxFileBytes);
        // An absent file is the normal state of a game without changes, so it returns without a
        // message; any other failure to read is reported below.
        if (read.Status == FileReadStatus.Missing) return;
        if (read.Status != FileReadStatus.Read)
        {
            c.Problems.Add($"{path} could not be read ({read.Problem}); using the built-in {file}");
            return;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(AtomicFile.DecodeText(read.Data), ReadOptions); }
        catch (JsonException e)
        {
            c.Problems.Add($"{path} is not valid JSON ({e.Message}); using the built-in {file}");
            return;
        }
        // Not strict: the Reader's Failed flag is not looked at here, and what was wrong reaches
        // the player only through Problems.
        using (doc) Apply(c, file, doc.RootElement, new Reader(c, path, strict: false));
    }

    private static void Apply(ContentData c, string file, JsonElement root, Reader r)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            // The empty key makes Bad leave out the quoted key, so the message names just the
            // file.
            r.Bad("", "should be a JSON object; the built-in values are used");
            return;
        }
        switch (file)
        {
            case "objectives.json":
                // The callback receives the list entry itself and assigns to its properties. Keys
                // are compared in lower case, so "Target" works like "target". If a key appears
                // twice, both are visited in order and the last usable value stays.
                r.List(root, "objectives", c.Objectives, ObjectiveCount, (p, k, o) =>
                {
                    switch (p.Name.ToLowerInvariant())
                    {
                        case "prefix": o.prefix = r.Text(p.Value, k, o.prefix, 1, MaxObjectiveText); break;
                        // The suffix may be empty, with a minimum of 0, whereas the prefix needs
                        // at least one character.
                        case "suffix": o.suffix = r.Text(p.Value, k, o.suffix, 0, MaxObjectiveText); break;
                        case "target": o.target = r.Int(p.Value, k, o.target, 0, MaxObjectiveTarget); break;
                        case "reward": o.reward = r.Int(p.Value, k, o.reward, 0, MaxObjectiveReward); break;
                        default: r.Unknown(k); break;
                    }
                });
                break;
            case "characters.json":
                r.List(root, "characters", c.Characters, CharacterCount, (p, k, ch) =>
                {
                    switch (p.Name.ToLowerInvariant())
                    {
                        case "name": ch.name = r.Text(p.Value, k, ch.name, 1, MaxName); break;
                        case "unlocked": ch.unlocked = r.Bool(p.Value, k, ch.unlocked); break;
                        default: r.Unknown(k); break;
                    }
                });
                break;
            case "environments.json":
                r.List(root, "environments", c.Environments, EnvironmentCount, (p, k, env) =>
                {
                    switch (p.Name.ToLowerInvariant())
                    {
                        case "name": env.name = r.Text(p.Value, k, env.name, 1, MaxName); break;
                        case "accent": env.accent = r.Colour(p.Value, k, env.accent); break;
                        default: r.Unknown(k); break;
                    }
                });
                break;
            case "scene.json":
                // Starting with an empty key keeps the paths in messages short: "camera" at the
                // top, "camera.pitchDegrees" one level down.
                r.Object(root, "", (p, k) =>
                {
                    switch (p.Name.ToLowerInvariant())
                    {
                        case "ringlength": c.RingLength = r.Int(p.Value, k, c.RingLength, Ring, Ring); break;
                        case "startenvironment": c.StartEnvironment = r.Int(p.Value, k, c.StartEnvironment, 0, EnvironmentCount - 1); break;
                        case "pools":
                            var pools = c.Pools;
                            // Only the members present are visited, so a file holding just
                            // {"pools": {"trees": 4}} changes the trees and leaves the other five
                            // sizes alone.
                            r.Object(p.Value, k, (q, kk) =>
                            {
                                switch (q.Name.ToLowerInvariant())
                                {
                                    case "trees": pools.trees = r.Int(q.Value, kk, pools.trees, 0, MaxPool); break;
                                    case "debris": pools.debris = r.Int(q.Value, kk, pools.debris, 0, MaxPool); break;
                                    case "flowers": pools.flowers = r.Int(q.Value, kk, pools.flowers, 0, MaxPool); break;
                                    case "goldnuggets": pools.goldNuggets = r.Int(q.Value, kk, pools.goldNuggets, MinGoldNuggets, MaxPool); break;
                                    case "waterflat": pools.waterFlat = r.Int(q.Value, kk, pools.waterFlat, 0, MaxPool); break;
                                    case "waterfall": pools.waterFall = r.Int(q.Value, kk, pools.waterFall, 0, MaxPool); break;
                                    default: r.Unknown(kk); break;
                                }
                            });
                            break;
                        case "camera":
                            var cam = c.Camera;
                            r.Object(p.Value, k, (q, kk) =>
                            {
                                switch (q.Name.ToLowerInvariant())
                                {
                                    case "fieldofview": cam.fieldOfView = r.Float(q.Value, kk, cam.fieldOfView, MinFieldOfView, MaxFieldOfView); break;
                                    case "uiorthographicsize": cam.uiOrthographicSize = r.Float(q.Value, kk, cam.uiOrthographicSize, MinUiSize, MaxUiSize); break;
                                    case "pitchdegrees": cam.pitchDegrees = r.Float(q.Value, kk, cam.pitchDegrees, -MaxPitch, MaxPitch); break;
                                    default: r.Unknown(kk); break;
                                }
                            });
                            break;
                        default: r.Unknown(k); break;
                    }
                });
                break;
        }
    }

    private static JsonDocument BuiltIn(string file)
    {
        // The resource must be embedded under exactly this name, for example "content.scene.json";
        // otherwise the stream is null and loading stops here. Parse reads the stream to its end,
        // so closing it on return does no harm.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("content." + file)
            ?? throw new InvalidOperationException($"the game was built without its {file}");
        return JsonDocument.Parse(stream, ReadOptions);
    }

    /// <summary>Reads single values of one file, keeping the value it has for each one it cannot use.</summary>
    private sealed class Reader
    {
        private readonly ContentData c;
        private readonly string file;
        private readonly bool strict;
        /// <summary>
        /// Stays true once set, and Load reads it after a whole embedded file has been applied, so
        /// all of that file's values are visited before it throws.
        /// </summary>
        public bool Failed { get; private set; }

        public Reader(ContentData c, string file, bool strict)
        {
            this.c = c;
            this.file = file;
            this.strict = strict;
        }

        public void Bad(string key, string why)
        {
            Failed = true;
            c.Problems.Add(key.Length == 0 ? $"{file} {why}" : $"{file}: \"{key}\" {why}");
        }

        public void Unknown(string key)
        {
            if (strict) Failed = true;
            c.Problems.Add($"{file}: \"{key}\" is not a content value; it is ignored");
        }

        /// <summary>
        /// Builds the path shown in messages: "objectives[2]" and "reward" give
        /// "objectives[2].reward", while a top-level name stands alone.
        /// </summary>
        private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "." + name;

        /// <summary>Visits the members of an object (an object is required; anything else is reported).</summary>
        public void Object(JsonElement e, string key, Action<JsonProperty, string> member)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Bad(key, "should be an object; its built-in values are used");
                return;
            }
            foreach (var p in e.EnumerateObject()) member(p, Join(key, p.Name));
        }

        /// <summary>
        /// Lays a list over the built-in one of <paramref name="length"/> entries, entry by entry, visiting
        /// each entry's members: a missing, null or damaged entry keeps its built-in values; entries past
        /// the last one are ignored.
        /// </summary>
        public void List<T>(JsonElement root, string name, List<T> list, int length, Action<JsonProperty, string, T> member) where T : new()
        {
            bool found = false;
            foreach (var p in root.EnumerateObject())
            {
                // These files hold a single list, so any other key at the top level is reported as
                // unknown and the search goes on.
                if (!p.Name.Equals(name, StringComparison.OrdinalIgnoreCase))
                {
                    Unknown(p.Name);
                    continue;
                }
                found = true;
                if (p.Value.ValueKind != JsonValueKind.Array)
                {
                    Bad(name, $"should be a list of {length} entries; the built-in ones are used");
                    continue;
                }
                int i = 0;
                foreach (var e in p.Value.EnumerateArray())
                {
                    // Surplus entries are not visited at all, so mistakes inside them give no
                    // messages. The loop below adds entries only in the embedded pass; later the
                    // list already has its full length.
                    if (i >= length) break;
                    while (list.Count <= i) list.Add(new T());
                    var item = list[i];
                    // A null or non-object entry is reported under its index, such as
                    // "characters[4]", and i still advances, so the entries after it keep their
                    // places.
                    Object(e, $"{name}[{i}]", (q, k) => member(q, k, item));
                    i++;
                }
                // Counted over the whole array, not over the entries visited: with 7 objectives
                // for 5 places, the first five are applied and the message says 7.
                int n = p.Value.GetArrayLength();
                if (n != length && !strict)
                    Bad(name, $"should list {length} entries, not {n}; " + (n > length ? "the ones past the last are ignored" : "the missing ones keep their built-in values"));
                else if (n != length) Failed = true;
            }
            // Only the embedded copy must contain its list; a file in the content folder without
            // it changes nothing, and its absence is not reported.
            if (!found && strict) Failed = true;
        }

        public int Int(JsonElement e, string key, int current, int min, int max)
        {
            // The range is checked on the double before the cast, so 1e12 is refused rather than
            // overflowing int. 3.0 passes as 3, and 2.5 fails the Floor test. With equal limits
            // the message below names the one allowed value instead of a range.
            if (Number(e, out double v) && v == Math.Floor(v) && v >= min && v <= max) return (int)v;
            Bad(key, (min == max ? $"should be {min}" : $"should be a whole number from {min} to {max}") + $"; the built-in {current} is used");
            return current;
        }

        public float Float(JsonElement e, string key, float current, float min, float max)
        {
            // Both limits are inclusive and compared as double, before the value is narrowed to
            // float.
            if (Number(e, out double v) && v >= min && v <= max) return (float)v;
            Bad(key, $"should be a number from {Show(min)} to {Show(max)}; the built-in {Show(current)} is used");
            return current;
        }

        public bool Bool(JsonElement e, string key, bool current)
        {
            // Only the JSON literals count; the text "true" is refused, unlike numbers, which may
            // be written as text.
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            Bad(key, $"should be true or false; the built-in {(current ? "true" : "false")} is used");
            return current;
        }

        public string Text(JsonElement e, string key, string current, int min, int max)
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                var v = e.GetString();
                // Line breaks and tabs are control characters, so accepted texts hold neither. A
                // value that is too long is refused whole, not cut: a name of 25 characters leaves
                // the current one in place.
                if (v.Length >= min && v.Length <= max && !v.Any(char.IsControl)) return v;
            }
            Bad(key, $"should be a text of {min} to {max} characters without control characters; the built-in one is used");
            return current;
        }

        public string Colour(JsonElement e, string key, string current)
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                var v = e.GetString();
                // Exactly "#" and six hex digits in either case: "#FFcc00" is returned as written,
                // while the short form "#fff" is refused for its length.
                if (v.Length == 7 && v[0] == '#' && v.Skip(1).All(char.IsAsciiHexDigit)) return v;
            }
            Bad(key, $"should be a colour \"#rrggbb\"; the built-in {current} is used");
            return current;
        }

        /// <summary>A finite number, written as a number or, as editors sometimes do, as a text.</summary>
        private static bool Number(JsonElement e, out double v)
        {
            v = 0;
            bool read = e.ValueKind switch
            {
                JsonValueKind.Number => e.TryGetDouble(out v),
                JsonValueKind.String => double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out v),
                _ => false,
            };
            // double.TryParse also accepts words such as "NaN" and "Infinity", which this test
            // turns away. The invariant culture makes "0.5" read the same on every system, and a
            // thousands separator as in "1,000" is refused.
            return read && double.IsFinite(v);
        }

        /// <summary>
        /// Invariant, so messages show numbers with a decimal point, the way they have to be typed
        /// in the file.
        /// </summary>
        private static string Show(float f) => f.ToString(CultureInfo.InvariantCulture);
    }
}

using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using TwirlIsles.Game.Hub;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// The readable content the scene is built from: objective templates, characters, environments, pool
/// sizes and camera values. Each file is read from the content folder beside the game; a missing or
/// unreadable file falls back to the copy built into the game, so a broken mod never stops the game.
/// </summary>
public sealed partial class ContentData
{
    public sealed class ObjectiveEntry
    {
        public string prefix { get; set; } = "";
        public int target { get; set; }
        public string suffix { get; set; } = "";
        public int reward { get; set; }
    }

    public sealed class CharacterEntry
    {
        public string name { get; set; } = "";
        public bool unlocked { get; set; }
    }

    public sealed class EnvironmentEntry
    {
        public string name { get; set; } = "";
        public string accent { get; set; } = "#ffffff";
    }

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

    private sealed class ObjectivesFile { public List<ObjectiveEntry> objectives { get; set; } = new(); }
    private sealed class CharactersFile { public List<CharacterEntry> characters { get; set; } = new(); }
    private sealed class EnvironmentsFile { public List<EnvironmentEntry> environments { get; set; } = new(); }
    private sealed class SceneFile
    {
        public int ringLength { get; set; } = 14;
        public PoolSizes pools { get; set; } = new();
        public CameraValues camera { get; set; } = new();
        public int startEnvironment { get; set; }
    }

    public List<ObjectiveEntry> Objectives = new();
    public List<CharacterEntry> Characters = new();
    public List<EnvironmentEntry> Environments = new();
    public int RingLength = 14;
    public PoolSizes Pools = new();
    public CameraValues Camera = new();
    public int StartEnvironment;

    /// <summary>Messages about content files that could not be used (the built-in copy was taken instead).</summary>
    public List<string> Problems = new();

    /// <summary>
    /// How the content files are read: comments, trailing commas, any letter case and numbers in quotes are
    /// all accepted. The readers are generated at build time, so the trimmed release build reads them too.
    /// </summary>
    [JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true, NumberHandling = JsonNumberHandling.AllowReadingFromString)]
    [JsonSerializable(typeof(ObjectivesFile))]
    [JsonSerializable(typeof(CharactersFile))]
    [JsonSerializable(typeof(EnvironmentsFile))]
    [JsonSerializable(typeof(SceneFile))]
    private sealed partial class ContentJson : JsonSerializerContext { }

    private static JsonTypeInfo<T> Reader<T>() => (JsonTypeInfo<T>)ContentJson.Default.GetTypeInfo(typeof(T));

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "content", "data");

    /// <summary>Loads every content file from <paramref name="directory"/> (or the game's own folder).</summary>
    public static ContentData Load(string directory = null)
    {
        directory ??= DefaultDirectory;
        var c = new ContentData();
        c.Objectives = Read<ObjectivesFile>(c, directory, "objectives.json", f => f.objectives.Count >= 5).objectives;
        c.Characters = Read<CharactersFile>(c, directory, "characters.json", f => f.characters.Count >= 1).characters;
        c.Environments = Read<EnvironmentsFile>(c, directory, "environments.json", f => f.environments.Count >= 6).environments;
        var s = Read<SceneFile>(c, directory, "scene.json", f => f.ringLength == 14 && f.pools != null && f.camera != null && f.pools.goldNuggets >= 3);
        c.RingLength = s.ringLength;
        c.Pools = s.pools;
        c.Camera = s.camera;
        c.StartEnvironment = Math.Clamp(s.startEnvironment, 0, 5);
        foreach (var p in c.Problems) Console.Error.WriteLine("Twirl Isles: " + p);
        return c;
    }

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

    private static T Read<T>(ContentData c, string directory, string file, Func<T, bool> sound) where T : class
    {
        var path = Path.Combine(directory, file);
        if (File.Exists(path))
        {
            try
            {
                var v = JsonSerializer.Deserialize(File.ReadAllText(path), Reader<T>());
                if (v != null && sound(v)) return v;
                c.Problems.Add($"{path} is incomplete; using the built-in {file}");
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
            {
                c.Problems.Add($"{path} could not be read ({e.Message}); using the built-in {file}");
            }
        }
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("content." + file)
            ?? throw new InvalidOperationException($"the game was built without its {file}");
        return JsonSerializer.Deserialize(stream, Reader<T>()) ?? throw new InvalidOperationException($"the built-in {file} is empty");
    }
}

/*
 * Writes small JSON files into a temporary content folder and checks what ContentData, and then a
 * whole game, make of them. The first tests go through the Load helper, which returns both the
 * parsed content and the text of the report, and compare the result with BuiltIn, the content
 * loaded from a folder expected to be absent. The Values table turns a key into a reader, so one
 * theory can cover many settings. The last two tests pass the folder to a game through its options
 * and look at the menu's projected positions and the objective rewards.
 */
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Scenes;
using TwirlIsles.Tests.Services;

namespace TwirlIsles.Tests.Content;

/// <summary>
/// Content files as a player's mod may leave them: every value is checked on its own; a bad one keeps
/// its built-in value and is reported with the file, the key and the allowed range, and the game starts.
/// </summary>
public class ContentFileTests : TempFolderTests
{
    /// <summary>
    /// The base class supplies dir from this prefix. The folder is created here because the tests
    /// write their files straight into it.
    /// </summary>
    public ContentFileTests() : base("twirl-content-") => Directory.CreateDirectory(dir);

    /// <summary>
    /// Nothing must ever create this folder: the fallback values read from it are the yardstick for
    /// the other tests. It is loaded once and shared, so tests must only read it.
    /// </summary>
    private static readonly ContentData BuiltIn = ContentData.Load(Path.Combine(Path.GetTempPath(), "twirl-no-content-here"), TextWriter.Null);

    /// <summary>
    /// Writes one file and loads the whole folder. Files from an earlier call in the same test stay
    /// there and are read again.
    /// </summary>
    private ContentData Load(string file, string json, out string report)
    {
        File.WriteAllText(Path.Combine(dir, file), json);
        var w = new StringWriter();
        var c = ContentData.Load(dir, w);
        report = w.ToString();
        return c;
    }

    /// <summary>A value that reads the same from the built-in content when the file's value was refused.</summary>
    private static readonly Dictionary<string, Func<ContentData, object>> Values = new()
    {
        ["pools.trees"] = c => c.Pools.trees,
        ["pools.debris"] = c => c.Pools.debris,
        ["pools.flowers"] = c => c.Pools.flowers,
        ["pools.goldNuggets"] = c => c.Pools.goldNuggets,
        ["pools.waterFlat"] = c => c.Pools.waterFlat,
        ["pools.waterFall"] = c => c.Pools.waterFall,
        ["pools"] = c => (c.Pools.trees, c.Pools.goldNuggets, c.Pools.waterFall),
        ["camera.fieldOfView"] = c => c.Camera.fieldOfView,
        ["camera.uiOrthographicSize"] = c => c.Camera.uiOrthographicSize,
        ["camera.pitchDegrees"] = c => c.Camera.pitchDegrees,
        ["ringLength"] = c => c.RingLength,
        ["startEnvironment"] = c => c.StartEnvironment,
        ["objectives"] = c => string.Join(",", c.Objectives.Select(o => $"{o.prefix}/{o.target}/{o.reward}")),
        ["objectives[0]"] = c => (c.Objectives[0].prefix, c.Objectives[0].target, c.Objectives[0].reward),
        ["objectives[1].reward"] = c => c.Objectives[1].reward,
        ["objectives[0].target"] = c => c.Objectives[0].target,
        ["characters"] = c => string.Join(",", c.Characters.Select(ch => ch.name + ch.unlocked)),
        ["characters[0]"] = c => (c.Characters[0].name, c.Characters[0].unlocked),
        ["environments"] = c => string.Join(",", c.Environments.Select(e => e.name + e.accent)),
        ["environments[0].name"] = c => c.Environments[0].name,
        ["environments[0].accent"] = c => c.Environments[0].accent,
    };

    /// <summary>
    /// Each row changes one thing, and its key must have an entry in Values, or the lookup throws.
    /// The numbers sit outside the range or at the limits of their type: 2147483647 is the largest
    /// int, and 1e39 is beyond the largest float (about 3.4e38), so it would turn into infinity if
    /// narrowed. Quoted numbers are tried as well, because text such as "NaN" can parse to a float
    /// that no range comparison accepts.
    /// </summary>
    [Theory]
    // file, its text, the key that must keep its built-in value, what the report must say of it
    [InlineData("scene.json", """{ "pools": { "trees": -1 } }""", "pools.trees", "0 to 14")]
    [InlineData("scene.json", """{ "pools": { "debris": 2147483647 } }""", "pools.debris", "0 to 14")]
    [InlineData("scene.json", """{ "pools": { "flowers": -2147483648 } }""", "pools.flowers", "0 to 14")]
    [InlineData("scene.json", """{ "pools": { "waterFlat": -3 } }""", "pools.waterFlat", "0 to 14")]
    [InlineData("scene.json", """{ "pools": { "waterFall": 1e9 } }""", "pools.waterFall", "0 to 14")]
    [InlineData("scene.json", """{ "pools": { "goldNuggets": 1000000 } }""", "pools.goldNuggets", "3 to 14")]
    [InlineData("scene.json", """{ "pools": { "goldNuggets": 2 } }""", "pools.goldNuggets", "3 to 14")]
    [InlineData("scene.json", """{ "pools": { "trees": 2.5 } }""", "pools.trees", "whole number")]
    [InlineData("scene.json", """{ "pools": null }""", "pools", "object")]
    [InlineData("scene.json", """{ "camera": { "fieldOfView": 0 } }""", "camera.fieldOfView", "10 to 120")]
    [InlineData("scene.json", """{ "camera": { "fieldOfView": 180 } }""", "camera.fieldOfView", "10 to 120")]
    [InlineData("scene.json", """{ "camera": { "fieldOfView": "NaN" } }""", "camera.fieldOfView", "10 to 120")]
    [InlineData("scene.json", """{ "camera": { "fieldOfView": 1e39 } }""", "camera.fieldOfView", "10 to 120")]
    [InlineData("scene.json", """{ "camera": { "fieldOfView": "1e39" } }""", "camera.fieldOfView", "10 to 120")]
    [InlineData("scene.json", """{ "camera": { "uiOrthographicSize": -5.25 } }""", "camera.uiOrthographicSize", "1 to 20")]
    [InlineData("scene.json", """{ "camera": { "pitchDegrees": "Infinity" } }""", "camera.pitchDegrees", "-45 to 45")]
    [InlineData("scene.json", """{ "ringLength": 15 }""", "ringLength", "14")]
    [InlineData("scene.json", """{ "startEnvironment": 6 }""", "startEnvironment", "0 to 5")]
    [InlineData("objectives.json", """{ "objectives": null }""", "objectives", "list of 5")]
    [InlineData("objectives.json", """{ "objectives": [null] }""", "objectives[0]", "object")]
    [InlineData("objectives.json", """{ "objectives": [{}, { "reward": -1000 }] }""", "objectives[1].reward", "0 to 999")]
    [InlineData("objectives.json", """{ "objectives": [{}, { "reward": 2147483647 }] }""", "objectives[1].reward", "0 to 999")]
    [InlineData("objectives.json", """{ "objectives": [{ "target": -1 }] }""", "objectives[0].target", "0 to 100000")]
    [InlineData("characters.json", """{ "characters": null }""", "characters", "list of 30")]
    [InlineData("characters.json", """{ "characters": [null] }""", "characters[0]", "object")]
    [InlineData("characters.json", """{ "characters": [{ "name": null, "unlocked": "yes" }] }""", "characters[0]", "true or false")]
    [InlineData("environments.json", """{ "environments": null }""", "environments", "list of 6")]
    [InlineData("environments.json", """{ "environments": [{ "name": "" }] }""", "environments[0].name", "1 to 24 characters")]
    [InlineData("environments.json", """{ "environments": [{ "accent": "red" }] }""", "environments[0].accent", "#rrggbb")]
    public void A_bad_value_keeps_its_built_in_value_and_is_reported_with_file_key_and_range(string file, string json, string key, string allowed)
    {
        var c = Load(file, json, out string report);
        // The readers return numbers, strings or tuples, and lists are joined into one string, so
        // Equal compares contents and not references.
        Assert.Equal(Values[key](BuiltIn), Values[key](c));
        // One single line must hold all three parts. The quote before the key is required but none
        // after it, so a line about a deeper key counts too: characters[0] is also found in
        // characters[0].unlocked.
        Assert.True(report.Split('\n').Any(l => l.Contains(file) && l.Contains($"\"{key}") && l.Contains(allowed)),
            $"no report naming {file}, \"{key}\" and \"{allowed}\":\n{report}");
    }

    [Fact]
    public void Good_values_beside_bad_ones_are_taken()
    {
        // Three values are good, with 6 and 70 given as quoted numbers, and two are bad: debris at
        // -1 and a pitch too large for a float.
        var c = Load("scene.json", """
            { "pools": { "trees": 4, "debris": -1, "goldNuggets": "6" },
              "camera": { "fieldOfView": "70", "pitchDegrees": 1e39 },
              "startEnvironment": 3 }
            """, out string report);
        Assert.Equal((4, BuiltIn.Pools.debris, 6), (c.Pools.trees, c.Pools.debris, c.Pools.goldNuggets));
        Assert.Equal((70f, BuiltIn.Camera.pitchDegrees), (c.Camera.fieldOfView, c.Camera.pitchDegrees));
        Assert.Equal(3, c.StartEnvironment);
        // Exactly two lines, one for each refused value: accepted values and keys left out of the
        // file must add nothing to the report.
        Assert.Equal(2, report.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);

        // Entries are matched by position. The null at 0 keeps the built-in objective without
        // shifting the rest, entry 1 replaces its prefix and reward but keeps its built-in target,
        // the empty objects change nothing, and the sixth is dropped. The earlier scene.json is
        // still in the folder, so this report is searched for a phrase and its lines are not
        // counted.
        var o = Load("objectives.json", """{ "objectives": [null, { "prefix": "SPIN FOR", "reward": 12 }, {}, {}, {}, { "prefix": "extra" }] }""", out report);
        Assert.Equal(BuiltIn.Objectives[0].prefix, o.Objectives[0].prefix);
        Assert.Equal(("SPIN FOR", BuiltIn.Objectives[1].target, 12), (o.Objectives[1].prefix, o.Objectives[1].target, o.Objectives[1].reward));
        Assert.Equal(5, o.Objectives.Count);
        Assert.Contains("past the last are ignored", report);
    }

    [Theory]
    // content files that used to stop the start: the game reaches its menu on each, in a tall and a wide window
    [InlineData("scene.json", """{ "pools": { "trees": -1, "debris": -1, "flowers": -1, "waterFlat": -1, "waterFall": -1 } }""")]
    [InlineData("scene.json", """{ "pools": { "trees": 2147483647, "goldNuggets": 1000000 } }""")]
    [InlineData("scene.json", """{ "camera": { "fieldOfView": "NaN", "uiOrthographicSize": 0 } }""")]
    [InlineData("scene.json", """{ "camera": { "fieldOfView": 1e39 } }""")]
    [InlineData("objectives.json", """{ "objectives": [null, null, null, null, null] }""")]
    [InlineData("characters.json", """{ "characters": null }""")]
    [InlineData("environments.json", """{ "environments": [null, { "name": null }] }""")]
    public void The_game_starts_and_draws_on_it(string file, string json)
    {
        File.WriteAllText(Path.Combine(dir, file), json);
        // The projection depends on the window's shape, so a tall and a wide one are both tried,
        // each with a newly started game that loads the file again.
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
        {
            var game = Play.AtMenu(width: w, height: h, recordSounds: false, configure: o => o.ContentDirectory = dir);
            // A bad camera value that got through would show here as a button position that is not
            // finite or lies outside the window.
            var start = game.ScreenPointOf(game.Node("MMStart"));
            Assert.True(float.IsFinite(start.x) && float.IsFinite(start.y) && start.x > 0 && start.x < w && start.y > 0 && start.y < h,
                $"the start button is drawn at {start.x}, {start.y} in {w}x{h}");
            // The character only has to project to finite coordinates; unlike the button, it may
            // lie outside the window.
            var player = game.ScreenPointOf(game.Controls.node);
            Assert.True(float.IsFinite(player.x) && float.IsFinite(player.y), $"the character projects to {player.x}, {player.y}");
        }
    }

    [Fact]
    public void An_objective_reward_from_the_file_is_what_the_game_pays_and_a_bad_one_is_the_built_in_one()
    {
        // The first reward is above the allowed 999, so it falls back to the built-in 5; the
        // second, 7, is in range and is taken.
        File.WriteAllText(Path.Combine(dir, "objectives.json"), """{ "objectives": [{ "reward": 2147483647 }, { "reward": 7 }] }""");
        var game = HeadlessGame.Create(recordSounds: false, configure: o => o.ContentDirectory = dir);
        // The first two objectives pay the scene's rewards as they are: 5 and, from this file, 7.
        Assert.Equal(5, game.Hub.gameObjectives[0].goldReward);
        // Finding 7 at index 1 also shows that the refused reward before it did not move the later
        // entries.
        Assert.Equal(7, game.Hub.gameObjectives[1].goldReward);
    }
}

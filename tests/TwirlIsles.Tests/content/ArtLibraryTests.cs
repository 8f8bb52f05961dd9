/*
 * Checks the generated art set against what the scene relies on: filled slots, sprite sizes,
 * seamless layers, mesh winding, texture coordinates and measurements. The tests share one cached
 * set and only read from it. Reflection walks the fields of the art classes, so newly added public
 * fields come under the general checks by themselves. The last test paints one character and one
 * theme again to show that the same input gives the same pixels.
 */
using System.Reflection;
using System.Text.Json;
using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Art;

namespace TwirlIsles.Tests.Content;

public class ArtLibraryTests
{
    private static readonly ArtSet Art = ArtLibrary.Get();

    private static readonly string[] ThemeNames = { "SUNNY MEADOW", "DESERT DUNES", "FROZEN PEAKS", "AUTUMN WOODS", "CANDY CLOUDS", "LAVA ISLES" };

    /// <summary>
    /// Reads a data file embedded in the game's assembly. The cloned element does not depend on the
    /// lifetime of the parsed document.
    /// </summary>
    private static JsonElement ContentJson(string file)
    {
        using var s = typeof(ArtLibrary).Assembly.GetManifestResourceStream("content." + file);
        Assert.NotNull(s);
        return JsonDocument.Parse(s).RootElement.Clone();
    }

    /// <summary>
    /// Yields each public Mesh field and each element of the Mesh arrays, with a name such as
    /// Trees[1] for failure messages. Fields of other types are skipped.
    /// </summary>
    private static IEnumerable<(string name, Mesh mesh)> AllMeshes()
    {
        foreach (var f in typeof(CourseMeshes).GetFields())
        {
            if (f.GetValue(Art.Meshes) is Mesh m) yield return (f.Name, m);
            if (f.GetValue(Art.Meshes) is Mesh[] arr) for (int i = 0; i < arr.Length; i++) yield return ($"{f.Name}[{i}]", arr[i]);
        }
    }

    private static (Vec3 min, Vec3 max) Bounds(Mesh m)
    {
        // The box starts inside out so that the first vertex sets both corners; a mesh without
        // vertices would return it that way.
        var min = new Vec3(float.MaxValue); var max = new Vec3(float.MinValue);
        foreach (var v in m.Vertices)
        {
            min = new Vec3(MathF.Min(min.x, v.x), MathF.Min(min.y, v.y), MathF.Min(min.z, v.z));
            max = new Vec3(MathF.Max(max.x, v.x), MathF.Max(max.y, v.y), MathF.Max(max.z, v.z));
        }
        return (min, max);
    }

    [Fact]
    public void The_set_is_cached_and_every_slot_is_filled()
    {
        // Same, not Equal: a second call must hand back the very same set instead of painting
        // another.
        Assert.Same(Art, ArtLibrary.Get());
        Assert.Equal(30, Art.Characters.Length);
        Assert.Equal(6, Art.Themes.Length);
        Assert.Equal(22, Art.Ui.ButtonUp.Length);
        Assert.Equal(22, Art.Ui.ButtonDown.Length);
        Assert.All(Art.Themes, t =>
        {
            Assert.Equal(9, t.Title.Length);
            Assert.InRange(t.TrailColors.Length, 2, 4);
            Assert.True(t.WaterFlow.Repeat);
        });
        Assert.Equal(3, Art.Meshes.Trees.Length);
        // A field left unassigned anywhere would be a hole in the scene builder's contract.
        object[] holders = Art.Characters.Cast<object>().Concat(Art.Themes).Append(Art.Meshes).Append(Art.Ui).ToArray();
        // Looks at each public field of the characters, themes, meshes and interface art, and the
        // message names the one that is null.
        foreach (var h in holders)
        foreach (var f in h.GetType().GetFields())
            Assert.True(f.GetValue(h) != null, $"{h.GetType().Name}.{f.Name} is null");
        Assert.Equal(30, Art.Characters.Select(c => c.Concept).Distinct().Count());
    }

    [Fact]
    public void Data_files_agree_with_the_art()
    {
        var envs = ContentJson("environments.json").GetProperty("environments").EnumerateArray().ToArray();
        Assert.Equal(ThemeNames, envs.Select(e => e.GetProperty("name").GetString()));
        for (int i = 0; i < envs.Length; i++)
        {
            var a = Art.Themes[i].Accent;
            // Accents are stored from 0 to 1 and the file holds lower-case hex, so each channel is
            // scaled and rounded: 1, 0.5 and 0 give #ff8000.
            string hex = $"#{(int)MathF.Round(a.r * 255):x2}{(int)MathF.Round(a.g * 255):x2}{(int)MathF.Round(a.b * 255):x2}";
            Assert.Equal(envs[i].GetProperty("accent").GetString(), hex);
        }

        var chars = ContentJson("characters.json").GetProperty("characters").EnumerateArray().ToArray();
        Assert.Equal(30, chars.Length);
        var names = chars.Select(c => c.GetProperty("name").GetString()).ToArray();
        Assert.Equal(30, names.Distinct().Count());
        Assert.All(names, n => Assert.Matches("^[A-Z]{1,10}$", n));
        // Only the first character starts unlocked, so the order of the entries in the file
        // matters.
        Assert.Equal(new[] { true }.Concat(Enumerable.Repeat(false, 29)), chars.Select(c => c.GetProperty("unlocked").GetBoolean()));
        // The head sprite is named after its character, so a renamed or reordered entry shows up here.
        for (int i = 0; i < 30; i++) Assert.Equal("head-" + names[i].ToLowerInvariant(), Art.Characters[i].Head.Name);
    }

    public static TheoryData<string, float, float> SpriteSizes() => new()
    {
        // sprite kind, min and max world width (units)
        { "head", 0.55f, 0.75f }, { "eyes", 0.33f, 0.42f }, { "hand", 0.14f, 0.2f }, { "foot", 0.18f, 0.24f },
        { "button", 0.85f, 0.95f }, { "title", 0.3f, 1.1f }, { "coin", 0.45f, 0.55f },
    };

    [Theory]
    [MemberData(nameof(SpriteSizes))]
    public void Sprites_come_out_at_their_intended_world_size(string kind, float min, float max)
    {
        // "coin" has no arm of its own and falls to the last one, so a new kind in the table needs
        // an arm here too. Button 0 is skipped in both sets and is not held to the button size.
        IEnumerable<SpriteImage> images = kind switch
        {
            "head" => Art.Characters.Select(c => c.Head),
            "eyes" => Art.Characters.Select(c => c.Eyes),
            "hand" => Art.Characters.Select(c => c.Hand),
            "foot" => Art.Characters.Select(c => c.Foot),
            "button" => Art.Ui.ButtonUp.Skip(1).Concat(Art.Ui.ButtonDown.Skip(1)),
            "title" => Art.Themes.SelectMany(t => t.Title),
            _ => new[] { Art.Ui.GoldIcon },
        };
        Assert.All(images, s => Assert.InRange(s.WorldSize.x, min, max));
        // Letters differ in width, hence the broad range in the table, but they share one height.
        if (kind == "title") Assert.All(images, s => Assert.InRange(s.WorldSize.y, 0.85f, 0.95f));
    }

    [Fact]
    public void Pressed_buttons_are_darker_than_released_ones()
    {
        // Mean brightness from 0 to 255, weighted by alpha so that transparent surroundings do not
        // count. An opaque pixel of 100, 200, 0 gives 30 + 110 = 140. An image with no visible
        // pixel gives NaN, which fails the comparison below.
        static float Luma(SpriteImage s)
        {
            double sum = 0, w = 0;
            for (int i = 0; i < s.Pixels.Length; i += 4)
            {
                float a = s.Pixels[i + 3] / 255f;
                sum += a * (0.3 * s.Pixels[i] + 0.55 * s.Pixels[i + 1] + 0.15 * s.Pixels[i + 2]);
                w += a;
            }
            return (float)(sum / w);
        }
        for (int i = 0; i < 22; i++)
        {
            Assert.Equal(Art.Ui.ButtonUp[i].Width, Art.Ui.ButtonDown[i].Width);
            // The pressed image must be darker by more than 3 levels, so a difference too small to
            // see does not pass.
            Assert.True(Luma(Art.Ui.ButtonDown[i]) < Luma(Art.Ui.ButtonUp[i]) - 3, $"button {i}");
        }
    }

    [Fact]
    public void Scrolling_layers_tile_without_a_seam()
    {
        // Wrapping from the last column to the first must be no bigger a step than neighbouring columns usually are.
        static float ColumnStep(SpriteImage s, int a, int b)
        {
            // Adds up the differences of all four channels down the two columns and divides by the
            // height, giving the mean step per row.
            float d = 0;
            for (int y = 0; y < s.Height; y++)
            for (int c = 0; c < 4; c++)
                d += MathF.Abs(s.Pixels[(y * s.Width + a) * 4 + c] - s.Pixels[(y * s.Width + b) * 4 + c]);
            return d / s.Height;
        }
        foreach (var t in Art.Themes)
        foreach (var layer in new[] { t.Bg1, t.Bg2, t.Bg3, t.Fg, t.WaterFlow })
        {
            float seam = ColumnStep(layer, layer.Width - 1, 0);
            // Averages the neighbouring pairs from columns 1 and 2 up to the last two, the scale
            // against which the wrap is judged.
            float typical = Enumerable.Range(1, layer.Width - 2).Average(x => ColumnStep(layer, x, x + 1));
            // The added 2 leaves room for nearly flat layers, whose typical step is close to 0; a
            // typical step of 4 allows a seam of 14.
            Assert.True(seam <= typical * 3 + 2, $"{layer.Name}: seam {seam:0.0} vs typical {typical:0.0}");
        }
    }

    [Fact]
    public void Super_overlay_keeps_the_middle_clear_and_glows_at_the_edges()
    {
        foreach (var t in Art.Themes)
        {
            var s = t.Super;
            // Pixels lie row by row with four bytes each, and the fourth is alpha.
            byte Alpha(int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];
            Assert.Equal(0, Alpha(s.Width / 2, s.Height / 2));
            // Samples two pixels in from the edge, halfway along a side and halfway along the top
            // or bottom row.
            Assert.True(Alpha(2, s.Height / 2) > 100 && Alpha(s.Width / 2, 2) > 100, s.Name);
        }
    }

    [Fact]
    public void Triangles_wind_consistently_with_outward_unit_normals()
    {
        foreach (var (name, m) in AllMeshes())
        {
            Assert.All(m.Normals, n => Assert.InRange(n.Length, 0.99f, 1.01f));
            foreach (var sub in m.SubMeshes)
                for (int t = 0; t < sub.Length; t += 3)
                {
                    var a = m.Vertices[sub[t]]; var b = m.Vertices[sub[t + 1]]; var c = m.Vertices[sub[t + 2]];
                    var cross = Vec3.Cross(b - a, c - a);
                    // A triangle with almost no area has no dependable direction, so its winding
                    // cannot be judged.
                    if (cross.Length < 1e-7f) continue;
                    // The sum is left unscaled because only the sign of the dot product matters.
                    var n = m.Normals[sub[t]] + m.Normals[sub[t + 1]] + m.Normals[sub[t + 2]];
                    // Counter-clockwise seen from outside in the left-handed view: the cross product points inward.
                    Assert.True(Vec3.Dot(cross, n) < 0, $"{name} triangle {t / 3} winds against its normal");
                }
        }
    }

    [Fact]
    public void Palette_meshes_sample_only_swatch_centres()
    {
        foreach (var (name, m) in AllMeshes())
        {
            // Only the first submesh takes its colours from the palette; a water piece's second
            // one has coordinates that follow the flow.
            var palette = m.SubMeshes[0];
            foreach (int i in palette)
            {
                float px = m.Uvs[i].x * PaletteLayout.Width, py = m.Uvs[i].y * PaletteLayout.Height;
                // The remainder is the position inside one swatch. Keeping more than 2 px from
                // both sides stops texture filtering from mixing in the neighbouring colour.
                float inSwatch = px % PaletteLayout.SwatchWidth;
                Assert.True(inSwatch > 2 && inSwatch < PaletteLayout.SwatchWidth - 2, $"{name} u={m.Uvs[i].x}");
                Assert.InRange(py, PaletteLayout.Inset - 0.01f, PaletteLayout.Height - PaletteLayout.Inset + 0.01f);
            }
        }
    }

    public static TheoryData<string, float, float, float, float, float, float> Extents() => new()
    {
        // mesh, x half-width, y min, y max, z half-depth (max), tolerance on x/z, tolerance on y
        { "TileBottom", 0.225f, -0.6f, 0.5f, 2.7f, 0.03f, 0.04f },
        { "TileTop", 0.47f, 0.9f, 1.02f, 2.75f, 0.005f, 0.005f },
        { "GoldNugget", 0.19f, -0.16f, 0.16f, 0.17f, 0.04f, 0.04f },
        { "Sign", 0.3f, 0f, 0.9f, 0.07f, 0.05f, 0.03f },
    };

    [Theory]
    [MemberData(nameof(Extents))]
    public void Key_meshes_match_the_scene_builders_measurements(string field, float halfX, float yMin, float yMax, float halfZ, float tolXZ, float tolY)
    {
        // Meshes are found by field name, so the names in the table must match those in
        // CourseMeshes; renaming a field breaks this at run time, not when compiling.
        var m = (Mesh)typeof(CourseMeshes).GetField(field).GetValue(Art.Meshes);
        var (min, max) = Bounds(m);
        // Takes the larger of the two sides, measured from the origin. For TileTop it must lie
        // between 0.465 and 0.475.
        Assert.InRange(MathF.Max(-min.x, max.x), halfX - tolXZ, halfX + tolXZ);
        Assert.InRange(min.y, yMin - tolY, yMin + tolY);
        Assert.InRange(max.y, yMax - tolY, yMax + tolY);
        // Depth has only an upper limit, so a shallower mesh passes.
        Assert.InRange(MathF.Max(-min.z, max.z), 0, halfZ + tolXZ);
    }

    [Fact]
    public void Props_stand_on_their_origin_within_their_footprint()
    {
        var groups = new (Mesh[] meshes, float hMin, float hMax)[]
        {
            (Art.Meshes.Trees, 1.2f, 1.8f), (Art.Meshes.Debris, 0.3f, 0.5f), (Art.Meshes.Flowers, 0.3f, 0.45f),
        };
        foreach (var (meshes, hMin, hMax) in groups)
        foreach (var m in meshes)
        {
            var (min, max) = Bounds(m);
            // The base must sit at y 0, so a prop placed at ground height neither floats nor
            // sinks.
            Assert.InRange(min.y, -0.01f, 0.01f);
            Assert.InRange(max.y, hMin, hMax);
            // No vertex may lie further than 0.45 from the origin along x or z, so a prop fits a
            // square 0.9 wide however its mesh is shaped.
            Assert.True(MathF.Max(MathF.Max(-min.x, max.x), MathF.Max(-min.z, max.z)) <= 0.45f, m.Name);
        }

        // The sleeping branch: a top surface near y 1.05 all the way out to x 1.2.
        var tree = Art.Meshes.StartTree;
        foreach (float x in new[] { 0.6f, 1.0f, 1.2f })
        {
            // Picks the vertices in a thin slice around x and between y 0.85 and 1.2, which leaves
            // out the crown above the branch.
            var near = tree.Vertices.Where(v => MathF.Abs(v.x - x) < 0.05f && v.y > 0.85f && v.y < 1.2f).ToArray();
            if (x == 1.0f) { Assert.DoesNotContain(near, v => v.y > 1.1f); continue; } // nothing pokes up where the character lies
            // Max throws on an empty slice, so this also demands that the branch has vertices at
            // 0.6 and at 1.2.
            Assert.InRange(near.Max(v => v.y), 1.0f, 1.1f);
        }
    }

    [Fact]
    public void Water_pieces_split_banks_from_a_surface_whose_v_runs_with_the_flow()
    {
        foreach (var m in new[] { Art.Meshes.WaterStart, Art.Meshes.WaterFlat, Art.Meshes.WaterFall, Art.Meshes.WaterEnd })
        {
            Assert.Equal(2, m.SubMeshes.Length);
            // Triangles share vertices, hence Distinct; a normal pointing almost straight up keeps
            // the flat part and drops the slope of the fall.
            var surface = m.SubMeshes[1].Distinct().Where(i => m.Normals[i].y > 0.99f).ToArray();
            Assert.NotEmpty(surface);
            // On the flat surface v is x + 0.5, so one piece's end meets the next piece's start.
            Assert.All(surface, i => Assert.Equal(m.Vertices[i].x + 0.5f, m.Uvs[i].y, 3));
        }
        var fall = Art.Meshes.WaterFall;
        var (min, _) = Bounds(fall);
        Assert.InRange(min.y, -3.2f, -2.8f);
        // Down the fall v keeps growing, so the texture scrolls downward with the water.
        var curtain = fall.SubMeshes[1].Distinct().Where(i => fall.Vertices[i].y < -0.5f).OrderByDescending(i => fall.Vertices[i].y).ToArray();
        Assert.True(fall.Uvs[curtain.Last()].y > fall.Uvs[curtain.First()].y);
    }

    [Fact]
    public void Painting_is_deterministic()
    {
        // Paint one character and one theme again through the painters and compare with the cached set.
        var asm = typeof(ArtLibrary).Assembly;
        // The painters are reached by name through reflection, and the untyped Array lets a design
        // be passed on without naming its type here. Renaming any of these types or members shows
        // up only when the test runs.
        var designs = (Array)asm.GetType("TwirlIsles.Game.Content.Art.CharacterDesign").GetField("All").GetValue(null);
        var build = asm.GetType("TwirlIsles.Game.Content.Art.CharacterPainter").GetMethod("Build", BindingFlags.Public | BindingFlags.Static);
        // Index 7 is used for both the design and the argument, so the result is comparable with
        // cached slot 7.
        var again = (CharacterArt)build.Invoke(null, new[] { designs.GetValue(7), (object)7 });
        Assert.Equal(Art.Characters[7].Head.Pixels, again.Head.Pixels);
        Assert.Equal(Art.Characters[7].Eyes.Pixels, again.Eyes.Pixels);

        var styles = (Array)asm.GetType("TwirlIsles.Game.Content.Art.ThemeStyle").GetField("All").GetValue(null);
        var theme = (ThemeArt)asm.GetType("TwirlIsles.Game.Content.Art.ThemePainter").GetMethod("Build").Invoke(null, new[] { styles.GetValue(3), (object)3 });
        // Compares pixel contents, since the repainted sprites are new objects and could not match
        // by reference.
        Assert.Equal(Art.Themes[3].Bg3.Pixels, theme.Bg3.Pixels);
        Assert.Equal(Art.Themes[3].Title[7].Pixels, theme.Title[7].Pixels);
    }
}

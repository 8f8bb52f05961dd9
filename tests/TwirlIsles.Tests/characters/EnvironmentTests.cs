/*
 * Checks how the selected character's theme reaches the scene: tile and prop meshes, water,
 * backdrops, foreground, sky, trail colours and camera. One test loads a save and inspects the
 * course at the main menu, the other browses and watches when the theme is applied. Both compare
 * by reference with the shared theme materials and art.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using static TwirlIsles.Tests.Characters.MenuVisit;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Characters;

public class EnvironmentTests
{
    private static SpriteImage Image(HeadlessGame g, string node) => g.Node(node).Require<SpriteView>().sprite;

    /// <summary>
    /// 25 and 29 are the first and last characters of theme 5.
    /// </summary>
    [Theory]
    [InlineData(25)]
    [InlineData(29)]
    public void A_saved_character_from_25_on_dresses_the_whole_course_in_the_last_theme_without_a_zoom(int saved)
    {
        var g = AtMenu(Record(gold: 0, selected: saved), Unlocked(0, saved));
        var themes = g.Refs.ThemeMaterials;
        var art = g.Refs.Art.Themes[5];
        Assert.Equal(5, g.Environment.curEnvironment);

        int themed = 0, water = 0;
        foreach (var d in g.Scene.Drawables)
        {
            // Meshes whose first material belongs to no theme are passed over; those that remain
            // must wear theme 5, so a leftover from another theme fails.
            if (d is not MeshView mesh || Array.IndexOf(themes, mesh.material) < 0) continue;
            Assert.True(mesh.material == themes[5], $"{mesh.node.Name} still wears {mesh.material}");
            themed++;
            // Among themed meshes, a second material marks a water piece, whose surface has its
            // own material per theme.
            if (mesh.materials.Length < 2) continue;
            Assert.Same(g.Refs.WaterMaterials[5], mesh.materials[1]);
            water++;
        }
        // Tiles and tops, trees, debris, flowers, bridge, sign, nuggets, water and the start tree.
        Assert.True(themed >= 14 * 2 + 13 + 10 + 5 + 4 + 1 + 10 + 18 + 1, $"only {themed} meshes wear a theme");
        Assert.Equal(18, water);

        // The numbering runs opposite ways: mountain group 2 takes Bg1, group 1 takes Bg2 and
        // group 0 takes Bg3.
        foreach (var n in new[] { "BG_Mountains20", "BG_Mountains21" }) Assert.Same(art.Bg1, Image(g, n));
        foreach (var n in new[] { "BG_Mountains10", "BG_Mountains11", "BG_Mountains12" }) Assert.Same(art.Bg2, Image(g, n));
        foreach (var n in new[] { "BG_Mountains00", "BG_Mountains01", "BG_Mountains02" }) Assert.Same(art.Bg3, Image(g, n));
        Assert.Same(art.Fg, Image(g, "Foreground"));
        Assert.Same(art.Sky, Image(g, "Skybox"));

        var trail = g.Node("SuperTrail").Require<ParticleEmitter>().startColor;
        Assert.Equal(art.TrailColors.Length, trail.KeyCount);
        for (int i = 0; i < trail.KeyCount; i++) Assert.Equal(art.TrailColors[i], trail.KeyColor(i));

        Assert.Equal(new Vec3(0, 2.75f, -12), g.Refs.MainCamera.position);
    }

    [Fact]
    public void Browsing_within_a_group_of_five_leaves_the_course_alone()
    {
        var g = InCharacterMenu(Record(gold: 0, selected: 0), Unlocked(0));
        var tile = g.Node("Platform3").Require("BottomPlatform").Require<MeshView>();
        var backdrop = g.Node("BG_Mountains01").Require<SpriteView>();
        // Markers that only a theme change would overwrite.
        var marker = new SurfaceMaterial("marker");
        tile.material = marker;
        backdrop.sprite = null;

        // Four taps end on character 4, the last of theme 0, so both markers must survive; the
        // fifth crosses to character 5 and replaces them.
        for (int i = 0; i < 4; i++) g.TapNode("CMRight");
        Assert.Equal(4, g.CharacterMenu.charSelected);
        Assert.Same(marker, tile.material);
        Assert.Null(backdrop.sprite);
        Assert.Equal(-9f, g.Refs.MainCamera.position.z, 3);

        g.TapNode("CMRight");
        Assert.Same(g.Refs.ThemeMaterials[1], tile.material);
        Assert.Same(g.Refs.Art.Themes[1].Bg3, backdrop.sprite);
    }
}

using TwirlIsles.Engine;

namespace TwirlIsles.Game.Content.Art;

/// <summary>All of the game's generated pictures and course geometry, built once by <see cref="ArtLibrary"/>.</summary>
public sealed class ArtSet
{
    /// <summary>The 30 playable characters; character i belongs to theme min(i / 5, 5).</summary>
    public CharacterArt[] Characters;

    /// <summary>The six island themes, in unlock order: sunny meadow, desert dunes, frozen peaks, autumn woods, candy clouds, lava isles.</summary>
    public ThemeArt[] Themes;

    /// <summary>Course geometry shared by every theme; each theme's palette recolours it.</summary>
    public CourseMeshes Meshes;

    public UiArt Ui;

    /// <summary>
    /// Every picture in the set, each once: what a renderer uploads ahead of the first frame. A new
    /// picture field belongs here too (a test walks the set and checks that none is missed).
    /// </summary>
    public IEnumerable<SpriteImage> Images()
    {
        var seen = new HashSet<int>();
        foreach (var image in All())
            if (image != null && seen.Add(image.Id)) yield return image;

        IEnumerable<SpriteImage> All()
        {
            foreach (var t in Themes)
            {
                yield return t.Palette;
                yield return t.Sky;
                yield return t.Bg1;
                yield return t.Bg2;
                yield return t.Bg3;
                yield return t.Fg;
                yield return t.Super;
                yield return t.WaterFlow;
                foreach (var i in t.Title ?? Array.Empty<SpriteImage>()) yield return i;
            }
            foreach (var c in Characters)
            {
                yield return c.Head;
                yield return c.Eyes;
                yield return c.Cheek;
                yield return c.Hand;
                yield return c.Foot;
            }
            var u = Ui;
            foreach (var i in u.ButtonUp ?? Array.Empty<SpriteImage>()) yield return i;
            foreach (var i in u.ButtonDown ?? Array.Empty<SpriteImage>()) yield return i;
            yield return u.GoldIcon;
            yield return u.WhiteBox;
            yield return u.Flash;
            yield return u.TapHand;
            yield return u.HintPanel;
            yield return u.PanelBack;
            yield return u.Dust;
            yield return u.Splash;
            yield return u.TrailDot;
            yield return u.Sparkle;
            yield return u.SnoreZ;
            yield return u.Star;
        }
    }

    /// <summary>Every piece of course geometry in the set, each once (see <see cref="Images"/>).</summary>
    public IEnumerable<Mesh> AllMeshes()
    {
        var m = Meshes;
        var seen = new HashSet<int>();
        foreach (var mesh in All())
            if (mesh != null && seen.Add(mesh.Id)) yield return mesh;

        IEnumerable<Mesh> All()
        {
            yield return m.TileBottom;
            yield return m.TileTop;
            yield return m.StartTree;
            yield return m.BridgeMesh;
            yield return m.Step1;
            yield return m.Step2;
            yield return m.Step3;
            yield return m.Sign;
            yield return m.GoldNugget;
            yield return m.WaterStart;
            yield return m.WaterFlat;
            yield return m.WaterFall;
            yield return m.WaterEnd;
            foreach (var x in m.Trees ?? Array.Empty<Mesh>()) yield return x;
            foreach (var x in m.Debris ?? Array.Empty<Mesh>()) yield return x;
            foreach (var x in m.Flowers ?? Array.Empty<Mesh>()) yield return x;
        }
    }
}

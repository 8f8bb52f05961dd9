/*
 * Fills one SceneRefs object step by step: Build creates it with the scene, content, art and
 * sound, then hands it to each builder in turn. A builder reads what earlier ones stored there and
 * adds its own nodes and references, so the order of the calls is part of the contract. Materials,
 * cameras and hub are made here because the scene parts depend on them. The finished object is
 * returned as the way to reach what was built.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Characters;
using TwirlIsles.Game.Content.Art;
using TwirlIsles.Game.Content.Sound;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using Environment = TwirlIsles.Game.Characters.Environment;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// Builds the whole game scene, in one place, from the content data, the generated art and the
/// synthesised sound: the two cameras and the hub's node with its components, then each part of the
/// scene (sound, course, character, screens, character menu, themes). Nothing is created after this.
/// </summary>
public static class SceneBuilder
{
    public static SceneRefs Build(Scene scene, ContentData content)
    {
        var r = new SceneRefs
        {
            Scene = scene,
            Content = content,
            Art = ArtLibrary.Get(),
            Sound = SoundLibrary.Get(),
        };

        // The hub's components are added to r.MainCamera, so BuildCameras has to run before
        // BuildHub.
        BuildMaterials(r);
        BuildCameras(r);
        BuildHub(r);

        SoundScene.Build(r);
        CourseScene.Build(r);
        // The player's builder writes into r.Controls and hangs the start tree below
        // Controls.platform[5], so the hub and the course tiles must exist by now.
        PlayerScene.Build(r);
        HudScene.Build(r);
        CharacterMenuScene.Build(r);
        ThemeScene.Build(r);
        OverlayScene.Build(r);
        OptionsScene.Build(r);
        return r;
    }

    private static void BuildMaterials(SceneRefs r)
    {
        // Both arrays run parallel to Art.Themes: a theme's index selects its surface and its
        // water, and StartMaterial looks up Content.StartEnvironment the same way.
        int n = r.Art.Themes.Length;
        r.ThemeMaterials = new SurfaceMaterial[n];
        r.WaterMaterials = new SurfaceMaterial[n];
        for (int i = 0; i < n; i++)
        {
            r.ThemeMaterials[i] = new SurfaceMaterial("Theme" + i, r.Art.Themes[i].Palette);
            r.WaterMaterials[i] = new SurfaceMaterial("Water" + i, r.Art.Themes[i].WaterFlow) { unlit = true, transparent = true, color = new Rgba(1, 1, 1, 0.9f) };
        }
    }

    private static void BuildCameras(SceneRefs r)
    {
        var cam = r.Node("Main Camera", null, new Vec3(0, 2.75f, -12));
        cam.localEulerAngles = new Vec3(r.Content.Camera.pitchDegrees, 0, 0);
        cam.Layer = Layers.World;
        r.MainCamera = cam;
        r.MainCameraView = cam.Add(new CameraView
        {
            fieldOfView = r.Content.Camera.fieldOfView,
            nearClip = 0.3f,
            farClip = 400f,
            cullingMask = Layers.WorldCameraMask,
            depth = 0,
            clear = true,
            backgroundColor = new Rgba(0.55f, 0.8f, 0.98f, 1),
        });

        // The UI camera has no parent and copies only the position, not the pitch, so tilting or
        // moving the main camera leaves the screens still.
        var ui = r.Node("UICam", null, cam.localPosition);
        ui.Layer = Layers.UI;
        r.UICam = ui;
        r.UICameraView = ui.Add(new CameraView
        {
            orthographic = true,
            orthographicSize = r.Content.Camera.uiOrthographicSize,
            nearClip = 0.1f,
            farClip = 50f,
            cullingMask = Layers.UiCameraMask,
            depth = 1,
        });
        // Ten units ahead lies between the near plane at 0.1 and the far plane at 50, which leaves
        // children room for small z offsets in either direction.
        r.UiRoot = r.Node("UIRoot", ui, new Vec3(0, 0, 10));
    }

    /// <summary>The hub's node carries the hub and its companions, created in this order.</summary>
    private static void BuildHub(SceneRefs r)
    {
        var cam = r.MainCamera;
        r.GameManager = cam.Add(new GameManager());
        r.Intro = cam.Add(new Intro());
        r.Hud = cam.Add(new HUD());
        r.Controls = cam.Add(new Controls());
        r.CharacterMenu = cam.Add(new CharacterMenu());
        r.Water = cam.Add(new Water());
        r.Environment = cam.Add(new Environment());
        r.AdMob = cam.Add(new AdMob());
        r.Mountains = cam.Add(new BGMountains());

        var p = r.Content.Pools;
        r.GameManager.SetPoolSizes(p.trees, p.debris, p.flowers, p.goldNuggets);
        r.GameManager.gameObjectives = r.Content.BuildObjectives();
        r.Controls.environmentMask = LayerSet.Of(Layers.Environment);
        r.Controls.uiMask = LayerSet.Of(Layers.UI);
        // This is the index StartMaterial uses too, so the current environment and the start
        // theme's material agree from the beginning.
        r.Environment.curEnvironment = r.Content.StartEnvironment;
    }
}

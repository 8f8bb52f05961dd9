using TwirlIsles.Engine;

namespace TwirlIsles.Game.Scenes;

/// <summary>The sky, the three mountain layers and the foreground, children of the main camera.</summary>
public static class ThemeScene
{
    public static void Build(SceneRefs r)
    {
        var t = r.Art.Themes[r.Content.StartEnvironment];
        var cam = r.MainCamera;
        var sky = r.Sprite("Skybox", cam, t.Sky, new Vec3(0, 0, 20), -100, null, new Vec2(30, 40));
        _ = sky;
        string[] far = { "BG_Mountains20", "BG_Mountains21" };
        for (int i = 0; i < 2; i++) r.Sprite(far[i], sky.node, t.Bg1, new Vec3(-6 + 12 * i, -2, -0.5f), -90, null, new Vec2(12, 6));
        for (int i = 0; i < 3; i++) r.Sprite("BG_Mountains1" + i, cam, t.Bg2, new Vec3(-11.62f + 11.62f * i, -3, 16), -80, null, new Vec2(11.7f, 5.8f));
        for (int i = 0; i < 3; i++) r.Sprite("BG_Mountains0" + i, cam, t.Bg3, new Vec3(-11.62f + 11.62f * i, -4, 14), -70, null, new Vec2(11.7f, 5f));
        r.Sprite("Foreground", cam, t.Fg, new Vec3(0, -4.2f, 6), 50, null, new Vec2(9, 2.2f));
    }
}

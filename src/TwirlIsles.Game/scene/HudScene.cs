using TwirlIsles.Engine;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// The screen-space nodes: the title, the main menu, the game-over panel, the credits, the readouts,
/// the flash, the super overlay, the tutorial prompt and the full-screen cover that fades out at start.
/// </summary>
public static class HudScene
{
    public static void Build(SceneRefs r)
    {
        var ui = r.Art.Ui;
        var root = r.UiRoot;

        var title = r.Node("TitleParent", root, new Vec3(0, 3.2f, 0));
        var theme = r.Art.Themes[r.Content.StartEnvironment];
        for (int k = 0; k < 11; k++)
        {
            int[] L = { 0, 1, 2, 3, 4, 5, 6, 7, 4, 8, 7 };
            float x = k < 5 ? -1.6f + k * 0.8f : -2.0f + (k - 5) * 0.8f;
            float y = k < 5 ? 0.5f : -0.5f;
            r.Sprite("Title" + k, title, theme.Title[L[k]], new Vec3(x, y, 0), 40);
        }

        var main = r.Node("MainMenu", root);
        r.Button("MMStart", main, ui.ButtonUp[0], new Vec3(0, -1.2f, 0));
        r.Button("MMCharacter", main, ui.ButtonUp[3], new Vec3(-1.2f, -2.6f, 0));
        r.Button("MMInfo", main, ui.ButtonUp[1], new Vec3(1.2f, -2.6f, 0));
        r.Button("MMSound", main, ui.ButtonUp[2], new Vec3(-1.2f, -3.8f, 0));
        r.Button("MMAchievements", main, ui.ButtonUp[4], new Vec3(0, -3.8f, 0));
        r.Button("MMLeaderboard", main, ui.ButtonUp[5], new Vec3(1.2f, -3.8f, 0));

        r.Node("CharacterMenu", root);

        var go = r.Node("GameOverMenu", root);
        r.Button("GOStart", go, ui.ButtonUp[6], new Vec3(0.7f, -2.2f, 0));
        r.Button("GOAction", go, ui.ButtonUp[20], new Vec3(-0.7f, -2.2f, 0));
        r.Button("GOAchievements", go, ui.ButtonUp[4], new Vec3(-1.5f, -3.4f, 0));
        r.Button("GOLeaderboard", go, ui.ButtonUp[5], new Vec3(-0.5f, -3.4f, 0));
        r.Button("GOTwitter", go, ui.ButtonUp[13], new Vec3(0.5f, -3.4f, 0));
        r.Button("GOFacebook", go, ui.ButtonUp[14], new Vec3(1.5f, -3.4f, 0));

        var credits = r.Node("Credits", root);
        r.Button("CBack", credits, ui.ButtonUp[10], new Vec3(0, -3.6f, 0));
        string[] names = { "CTwitter", "CFacebook", "CYoutube", "CTwitter2", "CFacebook2", "CYoutube2" };
        int[] images = { 13, 14, 18, 13, 14, 18 };
        for (int i = 0; i < names.Length; i++)
            r.Button(names[i], credits, ui.ButtonUp[images[i]], new Vec3(-1.2f + (i % 3) * 1.2f, i < 3 ? 0.8f : -0.8f, 0));
        r.Button("CMore", credits, ui.ButtonUp[21], new Vec3(0, -2.2f, 0));

        var cover = r.Sprite("FadeOut", root, ui.Flash, new Vec3(0, 0, -1), 1000, Rgba.white, new Vec2(40, 40));
        _ = cover;
    }
}

using TwirlIsles.Engine;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// The character (a flat figure of head, eyes, cheeks, hands and feet), its trails and snore, the
/// effect nodes at its feet, and the start tree it sleeps on in the menu.
/// </summary>
public static class PlayerScene
{
    public static void Build(SceneRefs r)
    {
        var c = r.Controls;
        var art = r.Art.Characters;
        c.charHead = new SpriteImage[art.Length];
        c.charEyes = new SpriteImage[art.Length];
        c.charCheek = new SpriteImage[art.Length];
        c.charHand = new SpriteImage[art.Length];
        c.charFoot = new SpriteImage[art.Length];
        for (int i = 0; i < art.Length; i++)
        {
            c.charHead[i] = art[i].Head; c.charEyes[i] = art[i].Eyes; c.charCheek[i] = art[i].Cheek;
            c.charHand[i] = art[i].Hand; c.charFoot[i] = art[i].Foot;
        }

        var player = r.Node("Player", null, new Vec3(0, 2.25f, 0));
        player.localEulerAngles = new Vec3(0, 0, 90);
        var body = r.Node("Body", player);
        var first = art[0];
        c.playerFoot[0] = r.Sprite("LeftFoot", player, first.Foot, new Vec3(-0.3f, -0.17f, 0.02f), 20);
        c.playerFoot[1] = r.Sprite("RightFoot", player, first.Foot, new Vec3(-0.5f, -0.17f, 0.02f), 20);
        c.playerHead = r.Sprite("Head", body, first.Head, new Vec3(0, 0.12f, 0), 21);
        c.playerEyes = r.Sprite("Eyes", body, first.Eyes, new Vec3(0, 0.17f, -0.01f), 23);
        c.playerCheek[0] = r.Sprite("LeftCheek", body, first.Cheek, new Vec3(-0.17f, 0.06f, -0.01f), 22);
        c.playerCheek[1] = r.Sprite("RightCheek", body, first.Cheek, new Vec3(0.17f, 0.06f, -0.01f), 22);
        c.playerHand[0] = r.Sprite("LeftHand", player, first.Hand, new Vec3(0.1f, -0.04f, -0.02f), 24);
        c.playerHand[1] = r.Sprite("RightHand", player, first.Hand, new Vec3(-0.1f, -0.04f, -0.02f), 24);

        var anim = player.Add(new AnimController());
        AnimClip Pose(string name, float eyesY, float bodyY, float seconds = 0.15f) => new(name, seconds, false,
            new AnimTrack("Body/Eyes", AnimProperty.LocalScale, Keyframe.V3(0, new Vec3(1, eyesY, 1))),
            new AnimTrack("Body", AnimProperty.LocalScale, Keyframe.V3(0, new Vec3(1.08f, bodyY, 1), true), Keyframe.V3(seconds, Vec3.one)));
        anim.AddState("Sleep", Pose("Sleep", 0.15f, 1f), isDefault: true);
        anim.AddState("Idle", Pose("Idle", 1f, 0.9f));
        anim.AddState("Spin", Pose("Spin", 1.1f, 1.1f));
        anim.AddState("Jump", Pose("Jump", 1f, 0.85f));
        anim.AddState("Die", Pose("Die", 0.4f, 1.1f, 0.3f));
        anim.AddState("Die2", Pose("Die2", 0.2f, 0.8f, 0.3f));

        var ui = r.Art.Ui;
        var theme = r.Art.Themes[r.Content.StartEnvironment];
        var trail = r.Node("Trail", player).Add(new ParticleEmitter(48, 11)
        {
            image = ui.TrailDot, emissionRate = 0, emissionPerUnit = 6, lifetimeMin = 0.35f, lifetimeMax = 0.5f,
            speedMin = 0, speedMax = 0.15f, sizeMin = 0.12f, sizeMax = 0.18f, endSizeFactor = 0.1f,
            startColor = new ColorGradient(new Rgba(1, 1, 1, 0.7f)), sortingOrder = 5,
        });
        trail.node.localPosition = new Vec3(0, 0.1f, 0.05f);
        var super = r.Node("SuperTrail", player).Add(new ParticleEmitter(96, 12)
        {
            image = ui.Sparkle, emissionRate = 30, emissionPerUnit = 10, lifetimeMin = 0.4f, lifetimeMax = 0.7f,
            speedMin = 0.1f, speedMax = 0.4f, sizeMin = 0.15f, sizeMax = 0.28f, endSizeFactor = 0.2f, spinMax = 180,
            startColor = new ColorGradient(theme.TrailColors), sortingOrder = 6,
        });
        super.node.localPosition = new Vec3(0, 0.1f, 0.05f);
        var snore = r.Node("SnoreZs", player).Add(new ParticleEmitter(8, 13)
        {
            image = ui.SnoreZ, emissionRate = 0.9f, lifetimeMin = 2.2f, lifetimeMax = 2.6f, direction = new Vec3(0.4f, 1, 0),
            spreadDegrees = 25, speedMin = 0.25f, speedMax = 0.35f, sizeMin = 0.18f, sizeMax = 0.24f, endSizeFactor = 1.6f,
            sortingOrder = 30,
        });
        snore.node.localPosition = new Vec3(0.25f, 0.35f, -0.05f);
        snore.Play();

        var action = r.Node("Action", null, new Vec3(0, 1, 0));
        var dust = r.Sprite("Dust", action, ui.Dust, Vec3.zero, 8, new Rgba(1, 1, 1, 0));
        var splash = r.Sprite("Splash", action, ui.Splash, Vec3.zero, 8, new Rgba(1, 1, 1, 0));
        var actionAnim = action.Add(new AnimController());
        actionAnim.AddState("Dust1", Puff("Dust1", "Dust"));
        actionAnim.AddState("Water", Puff("Water", "Splash"));
        _ = dust; _ = splash;

        r.Node("Effects").Add(new AnimController());

        var startEnv = r.MeshNode("StartEnv", null, r.Art.Meshes.StartTree, new Vec3(-1, 1, 0), r.StartMaterial);
        var tile5 = r.Controls.platform[5].node.Find("BottomPlatform/TopPlatform");
        // The start tree stands at (−1, 1, 0) on tile 5's top part, whatever that tile's lane.
        startEnv.node.SetParent(tile5);
        var breath = new AnimClip("Idle", 3f, true, new AnimTrack("", AnimProperty.LocalScale,
            Keyframe.V3(0, Vec3.one, true), Keyframe.V3(1.5f, new Vec3(1, 1.02f, 1), true), Keyframe.V3(3f, Vec3.one)));
        var crack = new AnimClip("Break", 0.4f, false, new AnimTrack("", AnimProperty.LocalEuler,
            Keyframe.V3(0, Vec3.zero, true), Keyframe.V3(0.15f, new Vec3(0, 0, -8), true), Keyframe.V3(0.4f, Vec3.zero)));
        var treeClips = startEnv.node.Add(new ClipPlayer());
        treeClips.AddClip(breath, true).AddClip(crack);
        _ = treeClips;
    }

    private static AnimClip Puff(string name, string path) => new(name, 0.45f, false,
        new AnimTrack(path, AnimProperty.LocalScale, Keyframe.V3(0, new Vec3(0.4f), true), Keyframe.V3(0.45f, new Vec3(1.6f, 1.1f, 1))),
        new AnimTrack(path, AnimProperty.SpriteColor, Keyframe.Color(0, new Rgba(1, 1, 1, 0.9f)), Keyframe.Color(0.45f, new Rgba(1, 1, 1, 0))));
}

using TwirlIsles.Engine;

namespace TwirlIsles.Game.Scenes;

/// <summary>
/// The character (a flat figure of head, eyes, cheeks, hands and feet), its trails and snore, the
/// effect nodes at its feet, and the start tree it sleeps on in the menu.
/// </summary>
/// <remarks>
/// The run controller turns the whole figure and slides the limbs sideways with the angle, so nothing
/// here animates the "Player" node's rotation or the limbs' positions. The states of its animation
/// controller squash and stretch the "Body", open and close the eyes and show the dizzy stars; a blink
/// runs on its own player between the body and the eyes, so it combines with every state.
/// </remarks>
public static class PlayerScene
{
    /// <summary>The eyes' node path below "Player"; every state that shapes the eyes animates it.</summary>
    private const string EyesPath = "Body/Blink/Eyes";

    private const string DizzyPath = "Dizzy";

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
        var blink = r.Node("Blink", body);
        var first = art[0];
        // Limb x is set every frame by the limb pose; these are the sleeping pose at 90°. The art draws
        // hands and feet for the character's right side, so the left ones are mirrored.
        c.playerFoot[0] = r.Sprite("LeftFoot", player, first.Foot, new Vec3(-0.3f, -0.17f, 0.02f), 20);
        c.playerFoot[1] = r.Sprite("RightFoot", player, first.Foot, new Vec3(-0.5f, -0.17f, 0.02f), 20);
        c.playerHead = r.Sprite("Head", body, first.Head, new Vec3(0, 0.12f, 0), 21);
        c.playerEyes = r.Sprite("Eyes", blink, first.Eyes, new Vec3(0, 0.16f, -0.01f), 23);
        c.playerCheek[0] = r.Sprite("LeftCheek", body, first.Cheek, new Vec3(-0.17f, 0.06f, -0.01f), 22);
        c.playerCheek[1] = r.Sprite("RightCheek", body, first.Cheek, new Vec3(0.17f, 0.06f, -0.01f), 22);
        c.playerHand[0] = r.Sprite("LeftHand", player, first.Hand, new Vec3(0.1f, -0.04f, -0.02f), 24);
        c.playerHand[1] = r.Sprite("RightHand", player, first.Hand, new Vec3(-0.1f, -0.04f, -0.02f), 24);
        c.playerFoot[0].flipX = true;
        c.playerHand[0].flipX = true;

        var ui = r.Art.Ui;
        BuildDizzyStars(r, player, ui.Star);
        BuildStates(player);
        BuildBlink(blink);
        BuildTrails(r, player, ui);
        BuildEffects(r, ui);
        BuildStartTree(r);
        DrawOverScenery(player);
    }

    /// <summary>The figure is never lost behind a tree that stands between it and the camera.</summary>
    private static void DrawOverScenery(SceneNode n)
    {
        foreach (var c in n.Components)
            if (c is SpriteView s) s.drawOverWorld = true;
        foreach (var child in n.Children) DrawOverScenery(child);
    }

    /// <summary>Three small stars that circle over the head after a crash.</summary>
    private static void BuildDizzyStars(SceneRefs r, SceneNode player, SpriteImage star)
    {
        var dizzy = r.Node("Dizzy", player, new Vec3(0, 0.5f, -0.04f));
        for (int i = 0; i < 3; i++)
        {
            float a = i * 120f * Mathf.Deg2Rad;
            var s = r.Sprite("DizzyStar" + i, dizzy, star, new Vec3(MathF.Cos(a) * 0.27f, MathF.Sin(a) * 0.27f, 0), 25);
            s.node.localScale = new Vec3(0.44f);
        }
        dizzy.SetActive(false);
    }

    private static void BuildStates(SceneNode player)
    {
        var anim = player.Add(new AnimController());
        anim.AddState("Sleep", Sleep(), isDefault: true);
        // Waking on the tree: eyes pop open, the body stretches.
        anim.AddState("Idle", Pose("Idle", 0.35f, eyes: (1.25f, 1.35f), squash: (0.9f, 1.12f)));
        // The tap: a determined squint and a tuck.
        anim.AddState("Spin", Pose("Spin", 0.3f, eyes: (1.05f, 0.55f), squash: (1.12f, 0.9f)));
        anim.AddState("Jump", Jump());
        anim.AddState("Die", Crash("Die", squash: (1.25f, 0.75f)));
        anim.AddState("Die2", Crash("Die2", squash: (0.78f, 1.22f)));
    }

    /// <summary>A short pose: eyes and body start shaped and ease back to rest; the dizzy stars go away.</summary>
    private static AnimClip Pose(string name, float seconds, (float x, float y) eyes, (float x, float y) squash) => new(name, seconds, false,
        new AnimTrack(EyesPath, AnimProperty.LocalScale, Keyframe.V3(0, new Vec3(eyes.x, eyes.y, 1), true), Keyframe.V3(seconds, Vec3.one)),
        new AnimTrack("Body", AnimProperty.LocalScale, Keyframe.V3(0, new Vec3(squash.x, squash.y, 1), true), Keyframe.V3(seconds, Vec3.one)),
        new AnimTrack(DizzyPath, AnimProperty.Active, new Keyframe(0, 0)));

    /// <summary>Take-off: squashed by the push, stretched on the way up, a small wobble, then round again.</summary>
    private static AnimClip Jump() => new("Jump", 0.42f, false,
        new AnimTrack("Body", AnimProperty.LocalScale,
            Keyframe.V3(0, new Vec3(1.3f, 0.72f, 1), true),
            Keyframe.V3(0.1f, new Vec3(0.82f, 1.22f, 1), true),
            Keyframe.V3(0.24f, new Vec3(1.06f, 0.95f, 1), true),
            Keyframe.V3(0.42f, Vec3.one)),
        new AnimTrack("Body", AnimProperty.LocalPosition,
            Keyframe.V3(0, new Vec3(0, -0.05f, 0), true), Keyframe.V3(0.1f, new Vec3(0, 0.03f, 0), true), Keyframe.V3(0.42f, Vec3.zero)),
        new AnimTrack(EyesPath, AnimProperty.LocalScale,
            Keyframe.V3(0, new Vec3(1.1f, 0.6f, 1), true), Keyframe.V3(0.12f, new Vec3(1, 1.15f, 1), true), Keyframe.V3(0.42f, Vec3.one)),
        new AnimTrack(DizzyPath, AnimProperty.Active, new Keyframe(0, 0)));

    /// <summary>Asleep: eyes shut and a slow breath, looping until the character wakes.</summary>
    private static AnimClip Sleep() => new("Sleep", 2.6f, true,
        new AnimTrack(EyesPath, AnimProperty.LocalScale, Keyframe.V3(0, new Vec3(1.05f, 0.12f, 1))),
        new AnimTrack("Body", AnimProperty.LocalScale,
            Keyframe.V3(0, Vec3.one, true), Keyframe.V3(1.3f, new Vec3(1.04f, 0.965f, 1), true), Keyframe.V3(2.6f, Vec3.one)),
        new AnimTrack("Body", AnimProperty.LocalPosition, Keyframe.V3(0, Vec3.zero)),
        new AnimTrack(DizzyPath, AnimProperty.Active, new Keyframe(0, 0)));

    /// <summary>
    /// The crash: squashed by the impact, eyes screwed shut then dazed, stars circling the head for about
    /// as long as the crash fall lasts; the stars go when the clip ends.
    /// </summary>
    private static AnimClip Crash(string name, (float x, float y) squash)
    {
        const float length = 1.5f;
        return new AnimClip(name, length, false,
            new AnimTrack("Body", AnimProperty.LocalScale,
                Keyframe.V3(0, new Vec3(squash.x, squash.y, 1), true),
                Keyframe.V3(0.12f, new Vec3(2 - squash.x, 2 - squash.y, 1), true),
                Keyframe.V3(0.3f, Vec3.one)),
            new AnimTrack("Body", AnimProperty.LocalPosition, Keyframe.V3(0, Vec3.zero)),
            new AnimTrack(EyesPath, AnimProperty.LocalScale,
                Keyframe.V3(0, new Vec3(1.2f, 0.12f, 1)), Keyframe.V3(0.25f, new Vec3(1.2f, 0.12f, 1), true),
                Keyframe.V3(0.45f, new Vec3(0.8f, 0.8f, 1)), Keyframe.V3(length, new Vec3(0.8f, 0.8f, 1))),
            new AnimTrack(DizzyPath, AnimProperty.Active, new Keyframe(0, 1), new Keyframe(length, 0)),
            new AnimTrack(DizzyPath, AnimProperty.LocalEuler, Keyframe.V3(0, Vec3.zero), Keyframe.V3(length, new Vec3(0, 0, 900))),
            new AnimTrack(DizzyPath, AnimProperty.LocalScale,
                Keyframe.V3(0, new Vec3(0.3f), true), Keyframe.V3(0.25f, new Vec3(1.15f), true), Keyframe.V3(0.4f, Vec3.one),
                Keyframe.V3(length - 0.2f, Vec3.one, true), Keyframe.V3(length, new Vec3(0.2f))));
    }

    /// <summary>A blink every few seconds, never in step with the other characters' clocks.</summary>
    private static void BuildBlink(SceneNode blink)
    {
        var clip = new AnimClip("Blink", 3.7f, true, new AnimTrack("", AnimProperty.LocalScale,
            Keyframe.V3(0, Vec3.one), Keyframe.V3(3.45f, Vec3.one, true), Keyframe.V3(3.53f, new Vec3(1, 0.08f, 1), true),
            Keyframe.V3(3.62f, Vec3.one), Keyframe.V3(3.7f, Vec3.one)));
        var player = blink.Add(new ClipPlayer());
        player.AddClip(clip, true);
        player.Play();
    }

    private static void BuildTrails(SceneRefs r, SceneNode player, Content.Art.UiArt ui)
    {
        var theme = r.Art.Themes[r.Content.StartEnvironment];
        // A soft ribbon of dots that thins out behind the character.
        var trail = r.Node("Trail", player).Add(new ParticleEmitter(96, 11)
        {
            image = ui.TrailDot, emissionRate = 0, emissionPerUnit = 16, lifetimeMin = 0.28f, lifetimeMax = 0.42f,
            speedMin = 0, speedMax = 0.08f, sizeMin = 0.2f, sizeMax = 0.26f, endSizeFactor = 0.15f,
            startColor = new ColorGradient(new Rgba(1, 1, 1, 0.8f), new Rgba(1, 0.97f, 0.86f, 0.65f)), sortingOrder = 5,
            emitJitter = new Vec3(0.03f, 0.03f, 0),
        });
        trail.node.localPosition = new Vec3(0, 0.05f, 0.05f);
        // Super jumps: a dense ribbon plus sparkles in the theme's colours that drift down and spin.
        var super = r.Node("SuperTrail", player).Add(new ParticleEmitter(160, 12)
        {
            image = ui.Sparkle, emissionRate = 24, emissionPerUnit = 18, lifetimeMin = 0.45f, lifetimeMax = 0.8f,
            speedMin = 0.15f, speedMax = 0.6f, sizeMin = 0.16f, sizeMax = 0.32f, endSizeFactor = 0.1f, spinMax = 240,
            gravity = new Vec3(0, -0.8f, 0), drag = 1.5f, emitJitter = new Vec3(0.12f, 0.12f, 0),
            startColor = new ColorGradient(theme.TrailColors), sortingOrder = 6,
        });
        super.node.localPosition = new Vec3(0, 0.05f, 0.05f);
        var snore = r.Node("SnoreZs", player).Add(new ParticleEmitter(8, 13)
        {
            image = ui.SnoreZ, randomStartRotation = false, emissionRate = 0.9f, lifetimeMin = 2.2f, lifetimeMax = 2.6f, direction = new Vec3(0.4f, 1, 0),
            spreadDegrees = 25, speedMin = 0.25f, speedMax = 0.35f, sizeMin = 0.18f, sizeMax = 0.24f, endSizeFactor = 1.6f,
            sortingOrder = 30,
        });
        snore.node.localPosition = new Vec3(0.25f, 0.35f, -0.05f);
        snore.Play();
    }

    /// <summary>
    /// "Action" sits at the character's feet at each take-off: "Dust1" puffs dust out to both sides and
    /// up, "Water" throws a crown of droplets. "Effects" is the free-standing effect node.
    /// </summary>
    private static void BuildEffects(SceneRefs r, Content.Art.UiArt ui)
    {
        var action = r.Node("Action", null, new Vec3(0, 1, 0));
        var hidden = new Rgba(1, 1, 1, 0);
        // A little in front of the feet and above the surface, so the tile's top face never hides them.
        var dust = r.Node("Dust", action, new Vec3(0, 0.06f, -0.45f));
        var splash = r.Node("Splash", action, new Vec3(0, 0.04f, -0.45f));
        for (int i = 0; i < DustPuffs.Length; i++) r.Sprite("Puff" + i, dust, ui.Dust, Vec3.zero, 8, hidden);
        for (int i = 0; i < Droplets.Length; i++) r.Sprite("Drop" + i, splash, ui.Splash, Vec3.zero, 8, hidden);
        r.Sprite("Ring", splash, ui.Dust, Vec3.zero, 7, hidden);

        var tracks = new List<AnimTrack>();
        for (int i = 0; i < DustPuffs.Length; i++)
        {
            var (to, size, delay) = DustPuffs[i];
            string path = "Dust/Puff" + i;
            tracks.Add(new AnimTrack(path, AnimProperty.LocalPosition,
                Keyframe.V3(0, new Vec3(to.x * 0.15f, 0.02f, 0)), Keyframe.V3(delay, new Vec3(to.x * 0.15f, 0.02f, 0), true),
                Keyframe.V3(0.5f, new Vec3(to.x, to.y, 0))));
            tracks.Add(new AnimTrack(path, AnimProperty.LocalScale,
                Keyframe.V3(0, new Vec3(size * 0.35f)), Keyframe.V3(delay, new Vec3(size * 0.35f), true), Keyframe.V3(0.5f, new Vec3(size))));
            tracks.Add(new AnimTrack(path, AnimProperty.SpriteColor,
                Keyframe.Color(0, hidden), Keyframe.Color(delay, DustColor, true), Keyframe.Color(0.5f, new Rgba(DustColor.r, DustColor.g, DustColor.b, 0))));
        }
        var dustClip = new AnimClip("Dust1", 0.5f, false, tracks.ToArray());

        tracks.Clear();
        for (int i = 0; i < Droplets.Length; i++)
        {
            var (x, peak, tilt) = Droplets[i];
            string path = "Splash/Drop" + i;
            // Up and out, then falling back: three keys make the arc.
            tracks.Add(new AnimTrack(path, AnimProperty.LocalPosition,
                Keyframe.V3(0, new Vec3(x * 0.2f, 0, 0), true), Keyframe.V3(0.22f, new Vec3(x * 0.7f, peak, 0), true),
                Keyframe.V3(0.5f, new Vec3(x, peak * 0.35f, 0))));
            tracks.Add(new AnimTrack(path, AnimProperty.LocalEuler, Keyframe.V3(0, new Vec3(0, 0, tilt)), Keyframe.V3(0.5f, new Vec3(0, 0, tilt * 2.2f))));
            tracks.Add(new AnimTrack(path, AnimProperty.LocalScale,
                Keyframe.V3(0, new Vec3(0.5f), true), Keyframe.V3(0.15f, new Vec3(0.9f), true), Keyframe.V3(0.5f, new Vec3(0.4f))));
            tracks.Add(new AnimTrack(path, AnimProperty.SpriteColor,
                Keyframe.Color(0, new Rgba(1, 1, 1, 1)), Keyframe.Color(0.3f, new Rgba(1, 1, 1, 0.9f), true), Keyframe.Color(0.5f, hidden)));
        }
        tracks.Add(new AnimTrack("Splash/Ring", AnimProperty.LocalScale,
            Keyframe.V3(0, new Vec3(0.6f, 0.2f, 1), true), Keyframe.V3(0.45f, new Vec3(2.4f, 0.55f, 1))));
        tracks.Add(new AnimTrack("Splash/Ring", AnimProperty.SpriteColor,
            Keyframe.Color(0, new Rgba(0.8f, 0.93f, 1, 0.85f), true), Keyframe.Color(0.45f, new Rgba(0.8f, 0.93f, 1, 0))));
        var splashClip = new AnimClip("Water", 0.5f, false, tracks.ToArray());

        var actionAnim = action.Add(new AnimController());
        actionAnim.AddState("Dust1", dustClip);
        actionAnim.AddState("Water", splashClip);

        r.Node("Effects").Add(new AnimController());
    }

    /// <summary>A warm, dusty white that stands out against both grass and sky.</summary>
    private static readonly Rgba DustColor = new(0.96f, 0.91f, 0.82f, 1f);

    /// <summary>Dust puffs: where each ends up (units from the feet), its final size and when it appears.</summary>
    private static readonly (Vec2 to, float size, float delay)[] DustPuffs =
    {
        (new Vec2(-0.7f, 0.12f), 1.25f, 0f),
        (new Vec2(0.7f, 0.12f), 1.25f, 0f),
        (new Vec2(-0.4f, 0.3f), 0.95f, 0.03f),
        (new Vec2(0.42f, 0.28f), 0.95f, 0.03f),
        (new Vec2(0.02f, 0.36f), 0.75f, 0.07f),
    };

    /// <summary>Droplets: their sideways reach, the height of their arc and their tilt in degrees.</summary>
    private static readonly (float x, float peak, float tilt)[] Droplets =
    {
        (-0.55f, 0.55f, 25f), (-0.3f, 0.8f, 12f), (0f, 0.95f, 0f), (0.3f, 0.8f, -12f), (0.55f, 0.55f, -25f), (-0.15f, 0.45f, 8f), (0.18f, 0.5f, -8f),
    };

    private static void BuildStartTree(SceneRefs r)
    {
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
        treeClips.Play();
    }
}

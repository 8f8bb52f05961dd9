/*
 * Builds one fixed scene out of hand-made parts, so a wrong axis, winding, texture direction or
 * draw order shows at a glance. Build creates two cameras that share the scene but see different
 * layers, then places the world objects, then the UI nodes. Mesh, checker, arrow and panel images
 * are computed in memory by the helpers below, with no asset files read. Images are filled as rows
 * of four bytes per pixel, red, green, blue, alpha, with row 0 at the top, and the cube's texture
 * coordinates rely on that.
 */
using TwirlIsles.Engine;

namespace TwirlIsles.Desktop;

/// <summary>
/// The renderer's orientation check (<c>--test-scene</c>): a world camera at −z looking +z with a red cube
/// at +x (must be on the right), a blue cube at −x, a green one above, a textured ground slab scrolling its
/// texture, a sprite whose top half is yellow and whose arrow points right, flipped and faded copies,
/// smoke particles, a world-space label, and UI texts on the orthographic UI camera at the screen's corners.
/// </summary>
internal static class TestScene
{
    public static Scene Build(int width, int height)
    {
        var scene = new Scene();
        scene.Screen.Set(width, height);

        var camNode = scene.CreateNode("Main Camera");
        camNode.localPosition = new Vec3(0, 1.5f, -10);
        camNode.localEulerAngles = new Vec3(8, 0, 0);
        var cam = camNode.Add(new CameraView { fieldOfView = 55, clear = true, backgroundColor = Rgba.FromBytes(120, 180, 235), cullingMask = LayerSet.Of(0, 8) });

        var uiNode = scene.CreateNode("UICam");
        uiNode.localPosition = new Vec3(0, 0, -10);
        uiNode.Layer = 5;
        // Layer 5 keeps the two views apart: this mask holds nothing else, and the main camera's
        // mask of 0 and 8 leaves it out. A UI node not put on layer 5 would fall outside this
        // view.
        uiNode.Add(new CameraView { orthographic = true, orthographicSize = 5.25f, depth = 1, cullingMask = LayerSet.Of(5) });

        var cube = Cube();
        var checker = Checker();
        AddMesh(scene, "Right red", cube, new Vec3(2.5f, 1, 0), new Rgba(1, 0.25f, 0.2f), null);
        AddMesh(scene, "Left blue", cube, new Vec3(-2.5f, 1, 0), new Rgba(0.25f, 0.4f, 1f), null);
        AddMesh(scene, "Up green", cube, new Vec3(0, 3, 2), new Rgba(0.3f, 0.9f, 0.35f), null).localEulerAngles = new Vec3(0, 0, 30);
        var ground = AddMesh(scene, "Ground", cube, new Vec3(0, -0.6f, 3), Rgba.white, checker);
        // Scales the unit cube into a slab: its top lies at -0.6 + 0.1 = -0.5, and it spans x -5
        // to 5 and z -2 to 8.
        ground.localScale = new Vec3(10, 0.2f, 10);
        // A quarter of the texture is 16 of its 64 pixels, exactly one checker square, so the
        // pattern shifts by one square.
        ground.Get<MeshView>().material.SetTextureOffset(SurfaceMaterial.MainTexture, new Vec2(0.25f, 0));
        var glass = AddMesh(scene, "Glass", cube, new Vec3(0, 1, -2), new Rgba(1, 1, 1, 0.35f), null);
        glass.Get<MeshView>().material.transparent = true;
        glass.localScale = new Vec3(1.2f, 0.6f, 0.1f);

        var arrow = Arrow();
        var s1 = scene.CreateNode("Sprite");
        s1.localPosition = new Vec3(0, 1.2f, 1);
        s1.Add(new SpriteView(arrow));
        var s2 = scene.CreateNode("Sprite flipped");
        s2.localPosition = new Vec3(0, -0.1f, 1);
        s2.Add(new SpriteView(arrow) { flipX = true, color = new Rgba(1, 1, 1, 0.6f) });

        var s3 = scene.CreateNode("Sprite turned");
        s3.localPosition = new Vec3(-1.2f, 3.3f, 1);
        s3.localEulerAngles = new Vec3(0, 0, 90);
        s3.localScale = new Vec3(0.6f, 0.6f, 1);
        s3.Add(new SpriteView(arrow));

        var label = scene.CreateNode("World label");
        label.localPosition = new Vec3(2.5f, 2.3f, 0);
        label.Add(new TextLabel("+x", 0.6f, Rgba.white) { outlineColor = Rgba.black, outlineWidth = 0.08f });

        var smoke = scene.CreateNode("Smoke");
        smoke.localPosition = new Vec3(-2.5f, 1.8f, 0);
        var pe = smoke.Add(new ParticleEmitter(128) { emissionRate = 40, speedMin = 0.5f, speedMax = 1.2f, spreadDegrees = 60, sizeMin = 0.3f, sizeMax = 0.5f, endSizeFactor = 1.5f, startColor = new ColorGradient(new Rgba(1, 1, 1, 0.8f), new Rgba(0.8f, 0.8f, 0.9f, 0.6f)) });
        pe.Play();

        // The x given is the edge the text is aligned on: this one starts at -2.2 and runs right,
        // the next ends at 2.2.
        AddUiText(scene, "TOP LEFT", new Vec3(-2.2f, 4.8f, 0), TextAlign.Left, uiNode);
        AddUiText(scene, "RIGHT >", new Vec3(2.2f, 4.8f, 0), TextAlign.Right, uiNode);
        AddUiText(scene, "Twirl Isles\nrenderer check", new Vec3(0, -4.2f, 0), TextAlign.Center, uiNode);
        var panel = scene.CreateNode("Panel");
        panel.Layer = 5;
        panel.localPosition = new Vec3(0, -4.2f, 1);
        // Sits behind the two-line text by both depth (z 1 against 0) and sorting order; it covers
        // y -5.0 to -3.4.
        panel.Add(new SpriteView(Solid(new Rgba(0, 0, 0.2f, 0.5f))) { size = new Vec2(5, 1.6f), sortingOrder = -1 });

        _ = cam;
        return scene;
    }

    /// <summary>
    /// Takes only the layer from the ui node, so that node's Layer must be set before this is
    /// called.
    /// </summary>
    private static void AddUiText(Scene scene, string text, Vec3 at, TextAlign align, SceneNode ui)
    {
        var n = scene.CreateNode("UI " + text);
        n.Layer = ui.Layer;
        n.localPosition = at;
        n.Add(new TextLabel(text, 0.45f, Rgba.white) { align = align, outlineColor = new Rgba(0.1f, 0.1f, 0.3f, 1), outlineWidth = 0.07f });
    }

    /// <summary>
    /// Makes a new material per call, so changing one node's offset or transparency leaves the
    /// others alone although they share one mesh.
    /// </summary>
    private static SceneNode AddMesh(Scene scene, string name, Mesh mesh, Vec3 at, Rgba tint, SpriteImage tex)
    {
        var n = scene.CreateNode(name);
        n.localPosition = at;
        n.Add(new MeshView(mesh, new SurfaceMaterial(name, tex) { color = tint }));
        return n;
    }

    /// <summary>
    /// Unit cube centred on the origin, with four vertices of its own per face (24 in all, 36
    /// indices), because corners shared between faces would need several normals.
    /// </summary>
    private static Mesh Cube()
    {
        var v = new List<Vec3>(); var nr = new List<Vec3>(); var uv = new List<Vec2>(); var idx = new List<int>();
        void Face(Vec3 n, Vec3 u, Vec3 w)
        {
            int b = v.Count;
            var c = n * 0.5f;
            // Corners run lower left, lower right, upper right, upper left along u and w. Every
            // call below keeps u × w = -n, which gives all faces the same winding; flipping one
            // vector alone would turn that face inside out.
            v.Add(c - u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f - w * 0.5f); v.Add(c + u * 0.5f + w * 0.5f); v.Add(c - u * 0.5f + w * 0.5f);
            for (int i = 0; i < 4; i++) nr.Add(n);
            // v is 1 at the lower edge and 0 at the upper, matching images whose first row is the
            // top.
            uv.Add(new Vec2(0, 1)); uv.Add(new Vec2(1, 1)); uv.Add(new Vec2(1, 0)); uv.Add(new Vec2(0, 0));
            idx.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        Face(new Vec3(0, 0, -1), new Vec3(1, 0, 0), new Vec3(0, 1, 0));
        Face(new Vec3(0, 0, 1), new Vec3(-1, 0, 0), new Vec3(0, 1, 0));
        Face(new Vec3(1, 0, 0), new Vec3(0, 0, 1), new Vec3(0, 1, 0));
        Face(new Vec3(-1, 0, 0), new Vec3(0, 0, -1), new Vec3(0, 1, 0));
        Face(new Vec3(0, 1, 0), new Vec3(1, 0, 0), new Vec3(0, 0, 1));
        Face(new Vec3(0, -1, 0), new Vec3(1, 0, 0), new Vec3(0, 0, -1));
        return new Mesh("cube", v.ToArray(), nr.ToArray(), uv.ToArray(), null, idx.ToArray());
    }

    private static SpriteImage Checker()
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            // Squares are 16 pixels wide, four per side: pixel (0, 0) is dark, (16, 0) light, (16,
            // 16) dark again. The even count lets the pattern continue unbroken where it wraps.
            bool dark = ((x / 16) + (y / 16)) % 2 == 0;
            int i = (y * n + x) * 4;
            px[i] = (byte)(dark ? 90 : 200); px[i + 1] = (byte)(dark ? 150 : 220); px[i + 2] = (byte)(dark ? 90 : 170); px[i + 3] = 255;
        }
        // Repeat is needed by the ground, whose offset takes u up to 1.25.
        return new SpriteImage("checker", n, n, px, 64, null, repeat: true);
    }

    /// <summary>An arrow pointing right; the top half of the image is yellow, the bottom half orange.</summary>
    private static SpriteImage Arrow()
    {
        const int w = 128, h = 64;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Distance from the pixel's centre to the horizontal midline; the shaft's limit of 10
            // gives rows 22 to 41.
            float cy = MathF.Abs(y + 0.5f - h / 2f);
            bool shaft = x < 80 && cy < 10;
            // The head narrows to the right: at x = 80 the limit is 31.68, which takes in all 64
            // rows, and at x = 127 it is 0.66, leaving rows 31 and 32.
            bool head = x >= 80 && cy < (w - x) * 0.66f;
            int i = (y * w + x) * 4;
            // Skipped pixels keep the new array's zeros, so the background has alpha 0.
            if (!(shaft || head)) continue;
            bool top = y < h / 2;
            px[i] = 255; px[i + 1] = (byte)(top ? 230 : 120); px[i + 2] = (byte)(top ? 40 : 20); px[i + 3] = 255;
        }
        return new SpriteImage("arrow", w, h, px, 64);
    }

    private static SpriteImage Solid(Rgba c)
    {
        var px = new byte[4 * 4 * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            // Expects channels from 0 to 1; the cast drops the fraction, so alpha 0.5 becomes 127.
            px[i] = (byte)(c.r * 255); px[i + 1] = (byte)(c.g * 255); px[i + 2] = (byte)(c.b * 255); px[i + 3] = (byte)(c.a * 255);
        }
        return new SpriteImage("solid", 4, 4, px, 4);
    }
}

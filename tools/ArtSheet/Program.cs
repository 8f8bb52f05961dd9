/*
 * Renders the generated art into PNG contact sheets for viewing by eye. It loads the art library
 * once, then builds separate sheets for characters, themes and UI, a course scene per theme, and a
 * page of single meshes. Flat art is pasted straight onto a Sheet; meshes go through MeshPreview
 * first. Each block writes its own output, and a triangle count is printed at the end.
 */
using System.Diagnostics;
using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Art;
using ArtSheet;

// Usage: dotnet run --project tools/ArtSheet [outDir]   (default /tmp/twirl-art)
var outDir = args.FirstOrDefault(a => !a.StartsWith("--")) ?? "/tmp/twirl-art";
Directory.CreateDirectory(outDir);

var sw = Stopwatch.StartNew();
var art = ArtLibrary.Get();
Console.WriteLine($"ArtLibrary.Get(): {sw.ElapsedMilliseconds} ms (first call, includes JIT)");
// With --time the run ends after the timing report and writes no sheets, though the output folder
// has already been created.
if (args.Contains("--time")) { Timing.Report(); return; }

// Characters: 6 rows of 5, each assembled roughly as the scene builder would.
{
    // Five columns of 200 pixels and six rows of 230, with a 10 pixel margin on each side. A
    // character beyond the thirtieth would fall below the page and be clipped.
    var sheet = new Sheet(5 * 200 + 20, 6 * 230 + 20, Col(0.82f, 0.9f, 0.98f));
    for (int i = 0; i < art.Characters.Length; i++)
    {
        var ch = art.Characters[i];
        int ox = 10 + (i % 5) * 200, oy = 10 + (i / 5) * 230;
        // Layout in pixels at 200 px/unit: origin at the feet line.
        int baseX = ox + 100, baseY = oy + 190;
        // Places a sprite so that its pivot lands on (ux, uy), given in units with y upwards from
        // the feet line. Pivot.y is measured from the bottom, hence 1 - Pivot.y for the distance
        // from the top. A sprite 100 high with a centred pivot at uy = 0.5 gets its top edge 100 +
        // 50 = 150 pixels above the line.
        void Put(SpriteImage s, float ux, float uy)
        {
            int px = baseX + (int)(ux * 200 - s.Width * s.Pivot.x);
            int py = baseY - (int)(uy * 200 + s.Height * (1 - s.Pivot.y));
            sheet.Paste(s, px, py);
        }
        // Parts are pasted back to front: the first hand goes under the head and the second over
        // it, so reordering these calls changes what covers what.
        Put(ch.Foot, -0.12f, -0.17f + 0.17f);
        Put(ch.Foot, 0.12f, 0f);
        Put(ch.Hand, -0.31f, 0.06f + 0.17f);
        Put(ch.Head, 0, 0.15f + 0.17f);
        Put(ch.Eyes, 0, 0.19f + 0.17f);
        Put(ch.Cheek, -0.17f, 0.09f + 0.17f);
        Put(ch.Cheek, 0.17f, 0.09f + 0.17f);
        Put(ch.Hand, 0.31f, 0.06f + 0.17f);
    }
    sheet.Save(Path.Combine(outDir, "characters.png"));
}

// Themes: sky, layers stacked like the game, palette, title row, water, super.
{
    // Each theme gets a band 300 pixels high, and the page has room for six of them.
    var sheet = new Sheet(1560, 6 * 300 + 20, Col(0.3f, 0.3f, 0.35f));
    for (int t = 0; t < art.Themes.Length; t++)
    {
        var th = art.Themes[t];
        int oy = 10 + t * 300;
        sheet.Paste(th.Sky, 10, oy, 0.55f);
        int lx = 160;
        sheet.Paste(th.Sky, lx, oy, 2f); // stretched sky behind the layers
        // The layers share one position and are blended in this order, so each later one covers
        // those before it.
        sheet.Paste(th.Bg1, lx, oy + 20);
        sheet.Paste(th.Bg2, lx, oy + 20);
        sheet.Paste(th.Bg3, lx, oy + 20);
        sheet.Paste(th.Fg, lx, oy + 20);
        sheet.Rect(lx + 512, oy, 4, 280, Col(0.3f, 0.3f, 0.35f));
        int tx = 690;
        for (int k = 0; k < th.Title.Length; k++)
        {
            sheet.Paste(th.Title[k], tx, oy + 10, 0.8f);
            // Moves on by the scaled width less 4 pixels, so neighbouring letters' images overlap
            // slightly. A letter 100 wide advances the pen by 76.
            tx += (int)(th.Title[k].Width * 0.8f) - 4 + (k == 4 ? 0 : 0);
        }
        sheet.Paste(th.Palette, 690, oy + 130, 1f);
        sheet.Paste(th.WaterFlow, 690, oy + 170);
        sheet.Paste(th.WaterFlow, 818, oy + 170);
        sheet.Paste(th.Super, 1410, oy + 10, 0.5f);
        sheet.Rect(960, oy + 170, 40, 20, th.Accent);
        // Swatches are 20 wide at a step of 22, which leaves a 2 pixel gap.
        for (int k = 0; k < th.TrailColors.Length; k++) sheet.Rect(960 + k * 22, oy + 200, 20, 20, th.TrailColors[k]);
    }
    sheet.Save(Path.Combine(outDir, "themes.png"));
}

// UI: buttons up/down and the small bits.
{
    var ui = art.Ui;
    var sheet = new Sheet(11 * 172 + 20, 4 * 215 + 360, Col(0.25f, 0.55f, 0.8f));
    for (int i = 0; i < ui.ButtonUp.Length; i++)
    {
        // Eleven buttons per row; a row is 430 high because it holds the raised images with the
        // pressed ones 200 below. Button 12 lands in column 1 of row 1, at (182, 440).
        int ox = 10 + (i % 11) * 172, oy = 10 + (i / 11) * 430;
        // Wide buttons are shrunk to 160 pixels to fit their 172 pixel column, so one 320 wide is
        // drawn at half size. Narrower ones keep their size.
        sheet.Paste(ui.ButtonUp[i], ox, oy, ui.ButtonUp[i].Width > 160 ? 160f / ui.ButtonUp[i].Width : 1f);
        sheet.Paste(ui.ButtonDown[i], ox, oy + 200, ui.ButtonDown[i].Width > 160 ? 160f / ui.ButtonDown[i].Width : 1f);
    }
    // The small images start just below two button rows, which end at 870. More than 22 buttons
    // would run into them.
    int y = 880, x = 10;
    foreach (var s in new[] { ui.GoldIcon, ui.WhiteBox, ui.Flash, ui.TapHand, ui.HintPanel, ui.PanelBack, ui.Dust, ui.Splash, ui.TrailDot, ui.Sparkle, ui.SnoreZ, ui.Star })
    {
        sheet.Paste(s, x, y);
        // The strip does not wrap; whatever passes the right edge of the page is clipped by Paste.
        x += s.Width + 16;
    }
    sheet.Save(Path.Combine(outDir, "ui.png"));
}

// Meshes: every course mesh in each theme, plus a small course scene.
{
    var m = art.Meshes;
    var list = new List<(string, Mesh, Vec3, Vec3)>
    {
        ("TileBottom", m.TileBottom, new Vec3(0, 0, 0), new Vec3(2, 2, 1)),
        ("TileTop", m.TileTop, new Vec3(0, 0, 0), Vec3.one),
    };
    for (int t = 0; t < art.Themes.Length; t++)
    {
        var th = art.Themes[t];
        // A slice of course: tiles at x = -2..2 in lanes, props on top, seen from the game camera.
        var view = new MeshPreview(640, 400, new Vec3(0.6f, 2.2f, -9f), new Vec3(0.6f, 0.6f, 0), 34, th.Sky.Pixels.Length > 0 ? Col(0.75f, 0.88f, 1f) : Rgba.white);
        // The z position of each tile in turn, so the third tile stands at (0, 0, 1). Props below
        // repeat these values in their own z, as in -1 + 1.4f for the tile at x = -1, and must be
        // moved along with them.
        float[] lanes = { 0, -1, 1, 0, 1 };
        for (int k = 0; k < 5; k++)
        {
            var at = new Vec3(-2 + k, 0, lanes[k]);
            view.Draw(m.TileBottom, at, new Vec3(2, 2, 1), th.Palette);
            view.Draw(m.TileTop, at, Vec3.one, th.Palette);
        }
        view.Draw(m.StartTree, new Vec3(-2, 1.02f, -0.2f), Vec3.one, th.Palette);
        view.Draw(m.Trees[0], new Vec3(-1, 1.02f, -1 + 1.4f), Vec3.one, th.Palette);
        view.Draw(m.Trees[1], new Vec3(0, 1.02f, 1.6f), Vec3.one, th.Palette);
        view.Draw(m.Trees[2], new Vec3(2, 1.02f, 2.0f), Vec3.one, th.Palette);
        view.Draw(m.Flowers[0], new Vec3(-1, 1.02f, -1 - 0.9f), Vec3.one, th.Palette);
        view.Draw(m.Flowers[1], new Vec3(0.1f, 1.02f, -0.8f), Vec3.one, th.Palette);
        view.Draw(m.Flowers[2], new Vec3(2.1f, 1.02f, -0.4f), Vec3.one, th.Palette);
        view.Draw(m.Debris[0], new Vec3(1, 1.02f, 1 + 1.2f), Vec3.one, th.Palette);
        view.Draw(m.Debris[1], new Vec3(-1.1f, 1.02f, -1 + 0.9f), Vec3.one, th.Palette);
        view.Draw(m.Debris[2], new Vec3(2, 1.02f, 1 - 0.8f), Vec3.one, th.Palette);
        // Water comes after the tiles so that any see-through pixels blend with the ground already
        // drawn. The extra texture applies to submesh 1 of the mesh.
        view.Draw(m.WaterStart, new Vec3(0, 1.02f, 0), Vec3.one, th.Palette, th.WaterFlow);
        view.Draw(m.WaterFall, new Vec3(1, 1.02f, 0), Vec3.one, th.Palette, th.WaterFlow);
        view.Draw(m.GoldNugget, new Vec3(1, 1.6f, 1), Vec3.one, th.Palette);
        view.Draw(m.Sign, new Vec3(2.15f, 1.02f, 0.6f), Vec3.one, th.Palette);
        view.Save(Path.Combine(outDir, $"course-{t}.png"));
    }
    // Each mesh on its own, big.
    var th0 = art.Themes[0];
    // Each entry frames one mesh: look is the point the camera aims at, and camDist and camY place
    // the eye relative to it. Small meshes need a short distance to fill their cell.
    var items = new (string name, Mesh mesh, Vec3 scale, float camDist, float camY, Vec3 look, SpriteImage water)[]
    {
        ("tilebottom", m.TileBottom, new Vec3(2, 2, 1), 7, 1.5f, new Vec3(0, 0, 0), null),
        ("starttree", m.StartTree, Vec3.one, 5, 1.5f, new Vec3(0.4f, 1, 0), null),
        ("bridge", m.BridgeMesh, Vec3.one, 4, 1.2f, new Vec3(0, 0.2f, 0), null),
        ("sign", m.Sign, Vec3.one, 2, 0.8f, new Vec3(0, 0.45f, 0), null),
        ("nugget", m.GoldNugget, Vec3.one, 1.2f, 0.3f, Vec3.zero, null),
        ("tree0", m.Trees[0], Vec3.one, 3.5f, 1.2f, new Vec3(0, 0.8f, 0), null),
        ("tree1", m.Trees[1], Vec3.one, 3.5f, 1.2f, new Vec3(0, 0.9f, 0), null),
        ("tree2", m.Trees[2], Vec3.one, 3.5f, 1.2f, new Vec3(0, 0.7f, 0), null),
        ("debris0", m.Debris[0], Vec3.one, 1.5f, 0.6f, new Vec3(0, 0.15f, 0), null),
        ("debris1", m.Debris[1], Vec3.one, 1.5f, 0.6f, new Vec3(0, 0.15f, 0), null),
        ("debris2", m.Debris[2], Vec3.one, 1.5f, 0.6f, new Vec3(0, 0.2f, 0), null),
        ("flower0", m.Flowers[0], Vec3.one, 1.2f, 0.4f, new Vec3(0, 0.22f, 0), null),
        ("flower1", m.Flowers[1], Vec3.one, 1.2f, 0.4f, new Vec3(0, 0.22f, 0), null),
        ("flower2", m.Flowers[2], Vec3.one, 1.2f, 0.4f, new Vec3(0, 0.2f, 0), null),
        ("waterstart", m.WaterStart, Vec3.one, 2f, 1.2f, Vec3.zero, th0.WaterFlow),
        ("waterflat", m.WaterFlat, Vec3.one, 2f, 1.2f, Vec3.zero, th0.WaterFlow),
        ("waterfall", m.WaterFall, Vec3.one, 5f, 0.8f, new Vec3(0.3f, -1.2f, 0), th0.WaterFlow),
        ("waterend", m.WaterEnd, Vec3.one, 2f, 1.2f, Vec3.zero, th0.WaterFlow),
        ("step1", m.Step1, Vec3.one, 1.4f, 0.6f, Vec3.zero, null),
        ("tiletop", m.TileTop, Vec3.one, 3f, 2f, new Vec3(0, 1, -2), null),
    };
    // The grid has 5 by 4 cells, exactly enough for the 20 entries above. Another entry needs
    // another row here, or it is clipped away.
    var page = new Sheet(5 * 260 + 20, 4 * 210 + 20, Col(0.8f, 0.85f, 0.9f));
    for (int i = 0; i < items.Length; i++)
    {
        var it = items[i];
        // The eye sits to the right of, above and in front of the look point. For tree0 that is
        // (0, 0.8, 0) + (1.225, 1.2, -3.5) = (1.225, 2, -3.5).
        var v = new MeshPreview(250, 200, it.look + new Vec3(it.camDist * 0.35f, it.camY, -it.camDist), it.look, 40, Col(0.75f, 0.88f, 1f));
        v.Draw(it.mesh, Vec3.zero, it.scale, th0.Palette, it.water, 0);
        // The size given here must match the preview's 250 by 200, since the pixel array carries
        // no dimensions of its own.
        var img = new SpriteImage(it.name, 250, 200, v.Px);
        page.Paste(img, 10 + (i % 5) * 260, 10 + (i / 5) * 210);
    }
    page.Save(Path.Combine(outDir, "meshes.png"));
    foreach (var (name, mesh, _, _) in list) _ = name;
}

sw.Restart();
int tris = 0;
// Reflection visits the public fields of CourseMeshes, so a new Mesh or Mesh[] field is counted
// without a change here. Three indices make a triangle, and null fields match neither pattern.
foreach (var f in typeof(CourseMeshes).GetFields())
{
    if (f.GetValue(art.Meshes) is Mesh mm) tris += mm.SubMeshes.Sum(s => s.Length / 3);
    if (f.GetValue(art.Meshes) is Mesh[] arr) tris += arr.Sum(x => x.SubMeshes.Sum(s => s.Length / 3));
}
Console.WriteLine($"course triangles: {tris}");
Console.WriteLine($"sheets written to {outDir}");

static Rgba Col(float r, float g, float b) => new(r, g, b, 1);

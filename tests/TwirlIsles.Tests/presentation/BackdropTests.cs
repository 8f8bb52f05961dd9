/*
 * Checks the scrolling backdrop: two mountain ranges that drift against the camera during play,
 * the wrapping of their segments, the extra copies that fill a wide window, and the flowing water.
 * Offsets measures segments relative to the camera, so a range that merely rides along reads as
 * still. One test lets a bot play real runs; others use HeldInPlay, which switches the run
 * controls off and holds the stage at Playing so that the test alone moves the camera. Steps must
 * follow each change, because the backdrop reacts when the game advances.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using TwirlIsles.Tests.Characters;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Presentation;

public class BackdropTests
{
    private static readonly string[] Near = { "BG_Mountains00", "BG_Mountains01", "BG_Mountains02" };
    private static readonly string[] Far = { "BG_Mountains10", "BG_Mountains11", "BG_Mountains12" };

    /// <summary>
    /// Subtracting the camera's x leaves only the drift. A segment that moves 19 while the camera
    /// moves 20 changes its offset by -1.
    /// </summary>
    private static float[] Offsets(HeadlessGame g, string[] layer)
    {
        float camX = g.Refs.MainCamera.position.x;
        return layer.Select(n => g.Node(n).position.x - camX).ToArray();
    }

    [Fact]
    public void The_mountains_drift_against_the_run_only_while_it_is_played()
    {
        var g = AtMenu(Record(highscore: 10));
        var cam = g.Refs.MainCamera;
        // The bot starts runs, crashes each after a few jumps and plays again, so the camera also moves
        // in the crash and the drop-in.
        var bot = new Bot(g) { CrashAfterJumps = 3 };
        var startNear = Offsets(g, Near);
        var startFar = Offsets(g, Far);

        int played = 0, idle = 0, runs = 0;
        float travelled = 0;
        // A run is counted when it starts, so the loop ends as the third one begins and the
        // measured play comes from the first two. The frame cap stops a bot that gets stuck.
        for (int frame = 0; frame < 2400 && runs < 3; frame++)
        {
            var stageBefore = g.Hub.gameStage;
            float camBefore = cam.position.x;
            var near = Offsets(g, Near);
            var far = Offsets(g, Far);
            bot.Step();
            if (g.Hub.gameStage == GameStage.Playing && stageBefore != GameStage.Playing) runs++;
            // Frames that change the stage are left out of the frame-by-frame check; the totals below cover them.
            if (g.Hub.gameStage != stageBefore) continue;
            float moved = cam.position.x - camBefore;
            var nearNow = Offsets(g, Near);
            var farNow = Offsets(g, Far);
            // During play a camera step of 0.6 shifts the near range by -0.03 and the far range by
            // -0.01. In other stages both must keep their distance to the camera.
            float expectNear = stageBefore == GameStage.Playing ? -moved / 20 : 0, expectFar = stageBefore == GameStage.Playing ? -moved / 60 : 0;
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(expectNear, nearNow[i] - near[i], 3);
                Assert.Equal(expectFar, farNow[i] - far[i], 3);
            }
            // Adds up the camera's travel in play only, and counts the frames where it moved
            // outside play; without such frames the zero expectation above would prove nothing.
            if (stageBefore == GameStage.Playing) { played++; travelled += moved; }
            else if (moved != 0) idle++;
        }
        Assert.True(runs == 3 && played >= 60 && travelled > 2, $"{runs} runs, {played} frames of play over {travelled} units");
        Assert.True(idle > 0, "the camera never moved outside play");

        // Across crashes and restarts the ranges have moved by the travel of play alone.
        var endNear = Offsets(g, Near);
        var endFar = Offsets(g, Far);
        for (int i = 0; i < 3; i++)
        {
            // Compared to one decimal only, since the frames that change the stage are missing
            // from the travelled sum.
            Assert.Equal(-travelled / 20, endNear[i] - startNear[i], 1);
            Assert.Equal(-travelled / 60, endFar[i] - startFar[i], 1);
        }
    }

    /// <summary>The backdrop with the camera placed by hand: the run controller is switched off and the game stage held at 1.</summary>
    private static (HeadlessGame, SceneNode) HeldInPlay()
    {
        var g = AtMenu();
        // With the controls off, nothing in the run logic moves the camera or changes the stage
        // behind the test's back.
        g.Controls.enabled = false;
        g.Hub.gameStage = GameStage.Playing;
        var cam = g.Refs.MainCamera;
        cam.position = new Vec3(20, cam.position.y, cam.position.z);
        // Lets the backdrop take in the jump to x = 20, so later measurements start from a settled
        // state and hold only the test's own moves.
        g.Step();
        return (g, cam);
    }

    [Fact]
    public void A_twenty_unit_camera_move_shifts_the_near_range_one_unit_and_the_far_range_a_third()
    {
        var (g, cam) = HeldInPlay();
        var near = Offsets(g, Near);
        var far = Offsets(g, Far);
        // 20 / 20 gives a shift of 1 for the near range, and 20 / 60 gives a third for the far
        // one.
        cam.position += new Vec3(20, 0, 0);
        g.Step();
        var nearNow = Offsets(g, Near);
        var farNow = Offsets(g, Far);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(-1f, nearNow[i] - near[i], 4);
            Assert.Equal(-1f / 3, farNow[i] - far[i], 4);
        }
    }

    /// <summary>
    /// The limit itself does not count as beyond: a segment exactly WrapDistance behind the camera
    /// stays, and one 0.001 further back wraps.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.001f, true)]
    public void A_segment_wraps_to_the_front_only_beyond_the_limit(float beyond, bool wraps)
    {
        var (g, cam) = HeldInPlay();
        var first = g.Node("BG_Mountains00");
        var last = g.Node("BG_Mountains02");
        float camX = cam.position.x;
        first.position = new Vec3(camX - BGMountains.WrapDistance - beyond, first.position.y, first.position.z);
        g.Step();
        // A wrapped segment lands one spacing after the last one. The camera stands still during
        // the step, so no drift enters either expected value.
        float expected = wraps ? last.position.x + BGMountains.SegmentSpacing : camX - BGMountains.WrapDistance - beyond;
        Assert.Equal(expected, first.position.x, 4);
    }

    [Fact]
    public void Two_segments_beyond_the_limit_wrap_one_per_frame_in_order()
    {
        var (g, cam) = HeldInPlay();
        var seg = Far.Select(g.Node).ToArray();
        float camX = cam.position.x;
        float y = seg[0].position.y, z = seg[0].position.z;
        // The first two segments both lie past the limit, with the third as the only one ahead.
        seg[0].position = new Vec3(camX - 20, y, z);
        seg[1].position = new Vec3(camX - 19, y, z);
        seg[2].position = new Vec3(camX + 3, y, z);

        g.Step();
        Assert.Equal(camX + 3 + BGMountains.SegmentSpacing, seg[0].position.x, 4);
        // The second segment must wait for the next frame. It is then placed after the first one's
        // new position, which is why it ends two spacings beyond camX + 3.
        Assert.Equal(camX - 19, seg[1].position.x, 4);
        g.Step();
        Assert.Equal(camX + 3 + 2 * BGMountains.SegmentSpacing, seg[1].position.x, 4);
        Assert.Equal(y, seg[1].position.y, 4);
        Assert.Equal(z, seg[1].position.z, 4);
    }

    [Fact]
    public void On_a_wide_screen_copies_close_the_ends_of_every_piece_and_wear_its_theme()
    {
        var store = new MemorySettingsStore();
        store.SetString("stats", Record(gold: 0, selected: 4));
        store.SetString("uc", Unlocked(0, 4));
        var g = HeadlessGame.Create(width: 1280, height: 720, settings: store);
        Assert.True(g.StepUntil(() => g.Hub.gameStage == GameStage.Menu && !g.Controls.freezeBtns));
        var cam = g.Refs.MainCamera;
        g.Controls.enabled = false;
        g.Hub.gameStage = GameStage.Playing;
        // Far enough for a wrap in each range.
        for (int i = 0; i < 100; i++)
        {
            // The camera covers 300 units in all, which drifts the near range by 15 and the far
            // range by 5.
            cam.position += new Vec3(3, 0, 0);
            g.Step();
        }
        foreach (var (layer, edge) in new[] { (Near, "BG_Mountains0"), (Far, "BG_Mountains1") })
        {
            // Wrapping changes the order of the segments, so the ends are found by position and
            // not by index. The copies L and L2 continue the row to the left, R and R2 to the
            // right.
            var xs = layer.Select(n => g.Node(n).position.x).ToArray();
            Assert.Equal(xs.Min() - BGMountains.SegmentSpacing, g.Node(edge + "L").position.x, 3);
            Assert.Equal(xs.Max() + BGMountains.SegmentSpacing, g.Node(edge + "R").position.x, 3);
            Assert.Equal(xs.Min() - 2 * BGMountains.SegmentSpacing, g.Node(edge + "L2").position.x, 3);
            Assert.Equal(xs.Max() + 2 * BGMountains.SegmentSpacing, g.Node(edge + "R2").position.x, 3);
        }
        var sky = g.Node("Skybox").Require<SpriteView>();
        Assert.True(sky.size.x > 12, "the sky should grow to the width of the view");
        // The sky must grow in both directions and keep its width at half its height, or the
        // picture would be stretched.
        Assert.Equal(0.5f, sky.size.x / sky.size.y, 3);

        // The menu stage and the controls have to be back before the character menu can be opened
        // by taps.
        g.Hub.gameStage = GameStage.Menu;
        g.Controls.enabled = true;
        MenuVisit.Open(g);
        g.TapNode("CMRight");
        var art = g.Refs.Art.Themes[1];
        // Browsing to another character changes the theme, and the copies must change along with
        // it: Bg3 for the near range, Bg2 for the far one.
        Assert.Same(art.Bg3, g.Node("BG_Mountains0L").Require<SpriteView>().sprite);
        Assert.Same(art.Bg2, g.Node("BG_Mountains1R").Require<SpriteView>().sprite);
        Assert.Same(art.Bg2, g.Node("BG_Mountains1L2").Require<SpriteView>().sprite);
        Assert.Same(art.Bg1, g.Node("BG_Mountains2L").Require<SpriteView>().sprite);
        Assert.Same(art.Fg, g.Node("ForegroundR").Require<SpriteView>().sprite);
    }

    [Fact]
    public void Hidden_water_keeps_flowing_and_shows_where_the_flow_is_now_when_shown_again()
    {
        var g = AtMenu();
        var piece = g.Node("WaterFlat0");
        var view = piece.Require<MeshView>();
        var scroll = piece.Require<UVScroll>();
        // A surface of its own, so the other water pieces do not write to it.
        var surface = new SurfaceMaterial("flow under test");
        view.materials[1] = surface;
        g.Step();
        var shown = surface.mainTextureOffset;
        Assert.Equal(scroll.Offset, shown);

        // While the view is off its material must stay untouched, although the scroll itself goes
        // on.
        view.enabled = false;
        g.Step(59);
        Assert.Equal(shown, surface.mainTextureOffset);
        view.enabled = true;
        g.Step();
        Assert.Equal(scroll.Offset, surface.mainTextureOffset);
        float flowed = shown.y - surface.mainTextureOffset.y;
        // The 59 hidden frames and the one after make 60, for a flow of 0.25. The offset falls and
        // wraps by 1: from -0.9 to -0.15 the difference is -0.75, and adding 1 gives 0.25.
        Assert.Equal(0.25f, flowed < 0 ? flowed + 1 : flowed, 3);

        // Over a long session the offset stays within one texture repeat.
        g.StepSeconds(30);
        Assert.InRange(scroll.Offset.y, -1f, 1f);
    }
}

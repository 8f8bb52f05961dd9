using TwirlIsles.Engine;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Presentation;

/// <summary>
/// How the course is framed on windows of every shape, measured where the player sees it: the screen
/// rectangles of the character and of the tiles it is about to land on, through a run played by the bot.
/// </summary>
public class WideViewTests
{
    private const string ReturningStats = "40|0|0|0|2|1|1|1";
    private const int Seed = 3, Frames = 2400;

    private static HeadlessGame Returning(int width, int height)
    {
        var store = new MemorySettingsStore();
        store.SetString("stats", ReturningStats);
        return HeadlessGame.Create(Seed, width, height, settings: store, recordSounds: false);
    }

    /// <summary>The landing tile of the jump in the air and the one after it.</summary>
    private static IEnumerable<Platform> LandingTiles(HeadlessGame game)
    {
        var c = game.Controls;
        foreach (var p in c.platform)
        {
            float dx = p.tr.position.x - c.JumpEndX;
            if (dx > -0.5f && dx < 1.5f) yield return p;
        }
    }

    /// <summary>The landing surface of a tile: its top part without what stands on it.</summary>
    private static ScreenRect TopOf(HeadlessGame game, Platform p) => ViewProbe.RectOf(game, p.topPlatform, n => n != p.topPlatform);

    /// <summary>Whether the pieces of one backdrop layer together span the picture from side to side.</summary>
    private static bool SpansTheWidth(HeadlessGame game, string[] pieces, int width)
    {
        var spans = pieces.Select(n => ViewProbe.RectOf(game, game.Node(n))).Where(r => !r.IsEmpty).OrderBy(r => r.Left);
        float reached = 0;
        foreach (var r in spans)
            if (r.Left <= reached + 1) reached = Math.Max(reached, r.Right);
        return reached >= width;
    }

    private static string[] Layer(string name) =>
        new[] { "0", "1", "2", "L", "R", "L2", "R2" }.Select(k => name + k).ToArray();

    private static readonly string[] Bushes = { "Foreground", "ForegroundL", "ForegroundR" };
    private static readonly string[] CloudBank = { "BG_Mountains20", "BG_Mountains21", "BG_Mountains2L", "BG_Mountains2R" };

    /// <summary>
    /// Portrait windows keep the phone's framing: the camera has no shift and no tilt, and every point
    /// projects through a plain pinhole at the camera's position with that shape's field of view.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 2160)]
    public void Portrait_windows_project_the_course_as_they_always_did(int width, int height)
    {
        // The phone's fit: 55° on a 2.1:1 screen, 5° less for each 0.4 less of height over width.
        float fieldOfView = 55 - 12.5f * (2.1f - height / (float)width);
        var game = Returning(width, height);
        var bot = new Bot(game, Seed);
        var cam = game.Refs.MainCameraView;
        var player = game.Node("Player");
        float focal = height * 0.5f / MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        int checkedFrames = 0;
        for (int f = 0; f < 900; f++)
        {
            bot.Step();
            if (game.Hub.gameStage != GameStage.Playing) continue;
            checkedFrames++;
            var eye = game.Refs.MainCamera.position;
            foreach (var world in LandingTiles(game).Select(p => p.topPlatform.position).Append(player.position))
            {
                var d = world - eye;
                var seen = cam.WorldToScreenPoint(world);
                Assert.Equal(width * 0.5f + d.x / d.z * focal, seen.x, 0.01f);
                Assert.Equal(height * 0.5f - d.y / d.z * focal, seen.y, 0.01f);
            }
        }
        Assert.True(checkedFrames > 300, "the bot hardly played");
    }

    /// <summary>
    /// A wide window plays the very same run as the portrait one, frame for frame (the view changes,
    /// never a jump, a landing, a score or a timing), and frames it for the shape: the character stays
    /// inside the picture above the bushes and at least as tall, relative to the window's height, as in
    /// 540×960; in the last third of a second before each landing the landing tile and the next one are
    /// inside the picture and clear of the bushes; and the tiles passed long ago have left it (or show no more than a sliver at the edge as they go).
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Wide_windows_frame_the_character_and_its_landing_and_play_the_same_run(int width, int height)
    {
        var wide = Returning(width, height);
        var tall = Returning(540, 960);
        var wideBot = new Bot(wide, Seed) { SuperJumpChance = 0.3f };
        var tallBot = new Bot(tall, Seed) { SuperJumpChance = 0.3f };
        var player = wide.Node("Player");
        var foreground = wide.Node("Foreground");
        float margin = 0.02f * height;
        int playFrames = 0, landingsSeen = 0;
        float runStartX = float.NaN;

        for (int f = 0; f < Frames; f++)
        {
            wideBot.Step();
            tallBot.Step();
            Assert.Equal(tall.Node("Player").position, player.position);
            Assert.Equal(tall.Controls.score, wide.Controls.score);
            Assert.Equal(tall.Hub.gameStage, wide.Hub.gameStage);
            if (wide.Hub.gameStage != GameStage.Playing)
            {
                runStartX = float.NaN;
                continue;
            }
            if (float.IsNaN(runStartX)) runStartX = player.position.x;
            playFrames++;

            // The bushes sink out of sight while a tile comes low on the screen; then nothing stands in front.
            bool bushesShown = foreground.ActiveInHierarchy;
            float bushes = bushesShown ? ViewProbe.OpaqueTop(wide, foreground) : height;
            var body = ViewProbe.RectOf(wide, player);
            Assert.True(body.Left >= margin && body.Right <= width - margin && body.Top >= margin && body.Bottom <= bushes - margin,
                $"frame {f}: the character at {body} leaves the picture or meets the bushes at {bushes:0}");
            float tallBody = ViewProbe.RectOf(tall, tall.Node("Player")).Height / 960f;
            Assert.True(body.Height / height >= tallBody * 0.999f,
                $"frame {f}: the character is {body.Height / height:0.000} of the height, {tallBody:0.000} in portrait");

            foreach (var layer in bushesShown ? new[] { Layer("BG_Mountains0"), Layer("BG_Mountains1"), CloudBank, Bushes }
                         : new[] { Layer("BG_Mountains0"), Layer("BG_Mountains1"), CloudBank })
                Assert.True(SpansTheWidth(wide, layer, width),
                    $"frame {f}: the backdrop's {layer[0]} leaves a gap at a side: " + string.Join(" ", layer.Select(n => ViewProbe.RectOf(wide, wide.Node(n)))));

            int landingIn = wideBot.LandingIn;
            if (landingIn >= 1 && landingIn <= 20)
            {
                landingsSeen++;
                foreach (var tile in LandingTiles(wide))
                {
                    var top = TopOf(wide, tile);
                    Assert.True(top.Left >= 0 && top.Right <= width && top.Top >= 0 && top.Top <= bushes - margin,
                        $"frame {f}: a tile about to be landed on is at {top}, the bushes at {bushes:0}");
                }
            }
            // Tiles flown over in this run (the ones behind the start tree are its scenery).
            foreach (var tile in wide.Controls.platform)
                if (tile.tr.position.x > runStartX && tile.tr.position.x < player.position.x - 6.5f)
                {
                    var top = TopOf(wide, tile);
                    Assert.True(top.Right <= 0.03f * width || top.Bottom <= 0.04f * height,
                        $"frame {f}: a tile long passed is still in the picture at {top}");
                }
        }
        Assert.True(playFrames > 1500 && landingsSeen > 300, $"the bot played {playFrames} frames and {landingsSeen} ends of jumps");
    }

    /// <summary>A collected nugget ends its flight on the gold counter, whatever the window's shape.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void Collected_gold_flies_onto_the_gold_counter(int width, int height)
    {
        var game = Returning(width, height);
        var bot = new Bot(game, Seed);
        var nuggets = game.Hub.goldNugget;
        // Where the player saw each flying nugget in its last frame, and the counter then.
        var lastSeen = new (Vec3 nugget, Vec2 counter)?[nuggets.Length];
        int landed = 0;
        for (int f = 0; f < Frames && landed < 3; f++)
        {
            bot.Step();
            for (int i = 0; i < nuggets.Length; i++)
            {
                if (nuggets[i].BeingPicked)
                {
                    lastSeen[i] = (game.Refs.MainCameraView.WorldToScreenPoint(nuggets[i].tr.position), game.ScreenPointOf(game.Node("GoldIcon")));
                    continue;
                }
                if (lastSeen[i] is not var (seen, counter)) continue;
                lastSeen[i] = null;
                landed++;
                Assert.True(Math.Abs(seen.x - counter.x) + Math.Abs(seen.y - counter.y) <= 0.01f * height,
                    $"a nugget ended its flight at ({seen.x:0}, {seen.y:0}), the counter is at ({counter.x:0}, {counter.y:0})");
            }
        }
        Assert.True(landed >= 3, $"only {landed} nuggets were collected");
    }
}

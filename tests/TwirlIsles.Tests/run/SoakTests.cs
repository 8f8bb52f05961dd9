/*
 * Plays four independent games side by side, each lane with its own game, bot and random source
 * drawn from one seed, so the lanes share nothing while they run. A lane spends each pass of its
 * loop on one bot frame or one burst of random touches, and both call Check after the frame, which
 * counts it and throws at the first broken rule. Run turns that exception into text on the lane.
 * Once the lanes have ended, the test prints their figures and then asserts on them.
 */
using System.Diagnostics;
using TwirlIsles.Engine;
using TwirlIsles.Game.Course;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using Xunit.Abstractions;

namespace TwirlIsles.Tests.Run;

/// <summary>
/// Long play: the bot plays thousands of short runs from a fresh install (the guided run included), and
/// between its stretches a monkey pounds the screen in whatever stage it finds: several fingers at
/// once, points off the screen, repeated and cancelled finger ids, every phase, the back key. After
/// every frame the game must still be sound.
/// </summary>
public class SoakTests
{
    /// <summary>
    /// Also the number of threads. The lanes take the seeds 100 to 103.
    /// </summary>
    private const int Lanes = 4;
    /// <summary>
    /// A lower bound: a burst begun just before the limit still runs to its end, so a lane can
    /// overshoot by a few hundred frames.
    /// </summary>
    private const int FramesPerLane = 250_000;

    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output) { this.output = output; }

    [Fact]
    public void Thousands_of_runs_and_a_monkey_leave_the_game_sound()
    {
        var clock = Stopwatch.StartNew();
        var lanes = new Lane[Lanes];
        // Each pass writes only its own slot of the array, so no lock is needed, and Parallel.For
        // returns only when all lanes are done, so the reads below see finished results.
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, i =>
        {
            lanes[i] = new Lane(100 + i);
            lanes[i].Run(FramesPerLane);
        });
        // The figures go out before the asserts, so they are there to read when a lane fails.
        foreach (var lane in lanes)
            output.WriteLine($"seed {lane.Seed}: {lane.Frames} frames, {lane.Runs} runs, {lane.MonkeyTouches} monkey touches, stages seen {string.Join(",", lane.StagesSeen)}");
        output.WriteLine($"{lanes.Sum(l => l.Frames)} frames in {clock.Elapsed.TotalSeconds:0.0} s");

        foreach (var lane in lanes)
        {
            // Checked first, because a lane that threw stopped early and would otherwise be
            // reported only as having too few runs.
            Assert.Null(lane.Failure);
            Assert.True(lane.Runs >= 500, $"seed {lane.Seed}: only {lane.Runs} runs");
            // The set has no order of its own, so it is sorted first. A stage that was never
            // reached fails the test, since its frames would have gone unchecked.
            Assert.Equal(new[] { -1, 0, 1, 2, 3, 4, 5 }, lane.StagesSeen.Order());
        }
    }

    private sealed class Lane
    {
        /// <summary>
        /// Picked from without regard to the current stage, so many picks aim at a button of
        /// another screen.
        /// </summary>
        private static readonly string[] Buttons =
        {
            "MMStart", "MMCharacter", "MMInfo", "MMSound", "MMAchievements", "MMLeaderboard",
            "GOStart", "GOAction", "GOAchievements", "GOLeaderboard", "GOTwitter", "GOFacebook",
            "CBack", "CTwitter", "CFacebook", "CYoutube", "CTwitter2", "CFacebook2", "CYoutube2", "CMore",
        };

        /// <summary>
        /// Drawn with repeats, so two touches of one frame can carry the same id. The list includes
        /// -1, the value the controls hold when they follow no finger.
        /// </summary>
        private static readonly int[] FingerIds = { 0, 1, 2, 3, 7, -1, -5, 99, int.MaxValue, int.MinValue };

        public readonly int Seed;
        public long Frames;
        public int Runs => bot.RunsStarted;
        public int MonkeyTouches;
        /// <summary>
        /// Stays null unless a frame threw.
        /// </summary>
        public string Failure;
        public readonly HashSet<int> StagesSeen = new();

        private readonly HeadlessGame game;
        private readonly Bot bot;
        private readonly Random monkey;
        /// <summary>
        /// Entry n is an array of length n, reused and overwritten in each frame with n touches, so
        /// a long burst allocates no new lists.
        /// </summary>
        private readonly Touch[][] touchLists = { Array.Empty<Touch>(), new Touch[1], new Touch[2], new Touch[3], new Touch[4], new Touch[5] };
        /// <summary>
        /// The tile that holds each piece, or -1 for none, rebuilt by each Check. vegOwner lays
        /// trees, debris and flowers end to end: with 3 trees and 2 pieces of debris, flower 1 has
        /// slot 3 + 2 + 1 = 6.
        /// </summary>
        private readonly int[] nuggetOwner, vegOwner;
        /// <summary>
        /// Matches no count of runs, so the first bot frame already draws a crash point.
        /// </summary>
        private int lastRun = -1;

        public Lane(int seed)
        {
            Seed = seed;
            game = HeadlessGame.Create(seed, recordSounds: false);
            bot = new Bot(game, seed) { SuperJumpChance = 0.3f, RestChance = 0.15f, BackToMenuChance = 0.25f };
            // The order of draws from this source decides the whole lane; one draw more or less
            // anywhere gives the same seed a different course of play.
            monkey = new Random(seed);
            nuggetOwner = new int[game.Hub.goldNugget.Length];
            vegOwner = new int[game.Hub.tree.Length + game.Hub.debris.Length + game.Hub.flower.Length];
        }

        public void Run(long frames)
        {
            // An exception that left the loop body would come out of Parallel.For wrapped and
            // without its lane's seed; kept as text, it lets the other lanes finish.
            try
            {
                // Check advances Frames. A burst starts on average once in 1500 passes and lasts
                // 60 to 399 frames, which makes about 145 bursts in 250,000 frames.
                while (Frames < frames)
                {
                    // Mostly the bot; now and then a burst of the monkey.
                    if (monkey.Next(1500) == 0) MonkeyBurst(monkey.Next(60, 400));
                    else BotFrame();
                }
            }
            catch (Exception e)
            {
                Failure = $"frame {game.Frame} (stage {game.Hub.gameStage}): {e}";
            }
        }

        private void BotFrame()
        {
            if (bot.RunsStarted != lastRun)
            {
                // Short runs: crash after none to three jumps of one's own.
                lastRun = bot.RunsStarted;
                bot.CrashAfterJumps = monkey.Next(4);
            }
            var c = game.Controls;
            // Landings of the guided part bounce on at any angle and are not judged. This is read
            // before the step, because the landing that ends the guided part sets tutorialStage to
            // -1 within it.
            bool judged = game.Hub.gameStage == GameStage.Playing && !(c.tutorial && c.tutorialStage != -1);
            float start = c.JumpStartX, end = c.JumpEndX;
            bot.Step();
            Check();
            // A landing shows as a change in the jump's start or end; an untouched value compares
            // exactly equal.
            if (!judged || (c.JumpStartX == start && c.JumpEndX == end)) return;
            // A landing happened: it went on if upright, and ended the run if not.
            float z = game.Node("Player").eulerAngles.z, tolerance = c.RotationTolerance;
            // Uses the rule from Controls itself, so this tests that the stage follows the
            // verdict, not whether the rule is right.
            bool bad = Controls.IsBadLanding(z, tolerance);
            if (bad != (game.Hub.gameStage == GameStage.GameOver))
                throw new Exception($"a landing at {z}° (tolerance {tolerance}) {(bad ? "went on" : "crashed")}");
        }

        private void MonkeyBurst(int frames)
        {
            // The second half of a clean tap, due in the next frame. If that frame has no touches
            // it is dropped, and the finger vanishes without lifting.
            Touch? lift = null;
            for (int f = 0; f < frames; f++)
            {
                // A quarter of the frames have no touch, the others one to five.
                int n = monkey.Next(4) == 0 ? 0 : monkey.Next(1, touchLists.Length);
                var list = touchLists[n];
                for (int i = 0; i < n; i++) list[i] = new Touch(FingerIds[monkey.Next(FingerIds.Length)], (TouchPhase)monkey.Next(5), Point());
                // Now and then a clean tap on a button among the noise, so the monkey gets into every screen.
                if (lift is { } up && n > 0) list[0] = up;
                lift = null;
                if (n > 0 && monkey.Next(6) == 0)
                {
                    var at = game.ScreenPointOf(game.Node(Buttons[monkey.Next(Buttons.Length)]));
                    // Id 11 is not in FingerIds, so the noise cannot lift or move this finger. It
                    // may overwrite a lift placed just above, and then the finger begins twice.
                    list[0] = new Touch(11, TouchPhase.Began, at);
                    lift = new Touch(11, monkey.Next(4) == 0 ? TouchPhase.Canceled : TouchPhase.Ended, at);
                }
                MonkeyTouches += n;
                if (monkey.Next(40) == 0) game.PressKey(monkey.Next(3) == 0 ? Key.D : Key.Back);
                game.RawTouches(list);
                Check();
            }
        }

        private Vec2 Point()
        {
            int w = game.Scene.Screen.width, h = game.Scene.Screen.height;
            // One point in six lies up to three screens beyond an edge (x from -1620 to 2159 at
            // width 540), one in six is not finite in x, two aim at a button and two land anywhere
            // on the screen.
            return monkey.Next(6) switch
            {
                0 => new Vec2(monkey.Next(-3 * w, 4 * w), monkey.Next(-3 * h, 4 * h)),
                1 => new Vec2(monkey.Next(2) == 0 ? float.NaN : float.PositiveInfinity, -1e9f),
                2 or 3 => game.ScreenPointOf(game.Node(Buttons[monkey.Next(Buttons.Length)])),
                _ => new Vec2(monkey.Next(w), monkey.Next(h)),
            };
        }

        private void Check()
        {
            Frames++;
            var gm = game.Hub;
            var c = game.Controls;
            var stage = gm.gameStage;
            StagesSeen.Add((int)stage);
            if (!Enum.IsDefined(stage)) throw new Exception($"game stage {stage}");
            // Tiles are moved in ring order, so the one moved last must be the neighbour just
            // behind the one due next.
            if (c.PlatformLastMoved != c.GetPlatform(c.PlatformToMove, -1))
                throw new Exception($"ring order: last moved {c.PlatformLastMoved}, to move {c.PlatformToMove}");
            // Compared exactly, with 0.1f rather than 0.1, because the float widened to double
            // would not equal the double.
            float scale = game.Scene.Clock.TimeScale;
            if (scale != 1 && scale != 0.1f) throw new Exception($"time scale {scale}");

            // Cleared to -1 because 0 is a valid tile. The tile loop must fill both arrays before
            // CheckInUse reads them.
            Array.Fill(nuggetOwner, -1);
            Array.Fill(vegOwner, -1);
            int bridges = 0, signs = 0;
            for (int t = 0; t < c.platform.Length; t++)
            {
                var tile = c.platform[t];
                if (tile.hasGold >= 0)
                {
                    if (nuggetOwner[tile.hasGold] >= 0) throw new Exception($"nugget {tile.hasGold} on tiles {nuggetOwner[tile.hasGold]} and {t}");
                    nuggetOwner[tile.hasGold] = t;
                }
                int veg = VegSlot(tile.vegType, tile.vegTypeObj);
                if (veg >= 0)
                {
                    if (vegOwner[veg] >= 0) throw new Exception($"vegetation {tile.vegType}/{tile.vegTypeObj} on tiles {vegOwner[veg]} and {t}");
                    vegOwner[veg] = t;
                }
                // Looks only at earlier tiles, so each pair is compared once.
                if (tile.water != null)
                    for (int u = 0; u < t; u++)
                        if (c.platform[u].water == tile.water) throw new Exception($"water piece {tile.water.Name} on tiles {u} and {t}");
                if (c.obstacle[t] == Controls.ObstacleBridge) bridges++;
                if (c.obstacle[t] == Controls.ObstacleSign) signs++;
            }
            if (bridges > 1 || signs > 1) throw new Exception($"{bridges} bridges and {signs} signs on the course");
            // The offsets must follow the same order as VegSlot: trees, debris, flowers.
            CheckInUse(gm.treeInUse, Platform.VegTree, 0);
            CheckInUse(gm.debrisInUse, Platform.VegDebris, gm.tree.Length);
            CheckInUse(gm.flowerInUse, Platform.VegFlower, gm.tree.Length + gm.debris.Length);

            var stats = game.Settings.GetString("stats", null);
            // Null means nothing has been saved yet. Otherwise at least eight whole numbers are
            // needed, so a blank or broken field among them fails.
            if (stats != null)
            {
                var fields = stats.Split('|');
                if (fields.Length < 8 || fields.Any(f => !int.TryParse(f, out _))) throw new Exception($"saved stats '{stats}'");
            }
            var uc = game.Settings.GetString("uc", null);
            if (uc != null && uc.Split('|').Any(f => f != "0" && f != "1")) throw new Exception($"saved characters '{uc}'");
        }

        private int VegSlot(int kind, int index) => kind switch
        {
            Platform.VegTree => index,
            Platform.VegDebris => game.Hub.tree.Length + index,
            Platform.VegFlower => game.Hub.tree.Length + game.Hub.debris.Length + index,
            _ => -1,
        };

        /// <summary>
        /// Catches both mismatches: a piece marked as used that no tile holds, and a piece on a
        /// tile that is still marked free and could be lent again.
        /// </summary>
        private void CheckInUse(bool[] inUse, int kind, int offset)
        {
            for (int i = 0; i < inUse.Length; i++)
                if (inUse[i] != (vegOwner[offset + i] >= 0))
                    throw new Exception($"vegetation {kind}/{i} is {(inUse[i] ? "lent to no tile" : "on a tile but free")}");
        }
    }
}

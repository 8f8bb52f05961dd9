/*
 * Checks the life of a water run on the course: its sound, the time it blocks another run, and its
 * length when the pools run short. A piece with a parent is on a tile, and one without is off the
 * course. The tests either let the game advance until such a state is reached or recycle tiles
 * themselves with MoveNextPlatform. The seeds fix which course each test sees.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Course;

public class WaterTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    public void The_water_sound_runs_from_the_start_piece_until_it_leaves_the_course_unless_the_sound_is_off(int soundLvl, bool heard)
    {
        var game = CourseGame.Running(seed: 4);
        var gm = game.Hub;
        var water = gm.water;
        var sfx = game.Node("WaterSFX").Require<AudioChannel>();
        gm.soundLvl = soundLvl;

        Assert.True(game.AdvanceUntil(() => water.WaterStart.Parent != null));
        Assert.Equal(heard, sfx.isPlaying);
        Assert.True(game.AdvanceUntil(() => water.WaterStart.Parent == null, 20));
        Assert.False(sfx.isPlaying);
    }

    [Fact]
    public void While_the_end_piece_is_on_the_course_no_new_run_starts()
    {
        var game = CourseGame.Running(seed: 6);
        var c = game.Controls;
        var water = game.Hub.water;
        Assert.True(game.AdvanceUntil(() => water.WaterEnd.Parent != null));
        Assert.False(c.placingWater);
        Assert.True(water.used);

        // Looked up now, because the link from tile to piece is needed while the piece is still on
        // the course.
        int endTile = Array.FindIndex(c.platform, t => t.water == water.WaterEnd);
        while (water.WaterEnd.Parent != null)
        {
            Assert.True(water.used);
            c.MoveNextPlatform();
            // Asked again after the move, since that move may have taken the end piece off, and
            // the ban on a new run ends with it.
            if (water.WaterEnd.Parent != null) Assert.False(c.placingWater, "a run started beside the last one's end");
        }
        Assert.Equal(endTile, c.PlatformLastMoved); // the run is over when the end piece's tile is recycled
        Assert.False(water.used);
    }

    [Fact]
    public void A_scene_with_too_few_water_pieces_leaves_tiles_dry_and_still_ends_each_run_on_time()
    {
        var dir = Directory.CreateTempSubdirectory("twirl-water-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "scene.json"),
                """{ "ringLength": 14, "pools": { "trees": 13, "debris": 10, "flowers": 5, "goldNuggets": 10, "waterFlat": 1, "waterFall": 1 }, "camera": {} }""");
            var game = CourseGame.Running(seed: 8, o => o.ContentDirectory = dir.FullName);
            var c = game.Controls;
            var water = game.Hub.water;
            // Shows that the scene file was taken up; with a fuller pool the dry tiles might not
            // occur.
            Assert.Single(water.waterFlat);

            for (int run = 0; run < 20; run++)
            {
                // Stops when a run has just its first piece down, so that the loop below counts
                // all the others.
                Assert.True(game.AdvanceUntil(() => c.placingWater && water.waterLength == 1));
                int length = water.maxLength, tiles = 0;
                int start = c.GetPlatform(c.PlatformToMove, -2);
                while (c.placingWater)
                {
                    c.MoveNextPlatform();
                    tiles++;
                }
                Assert.Equal(length, tiles); // the middle pieces and the end piece
                // Tiles start + 1 to start + length make up the rest of the run. One that got no
                // piece must not be marked as a water obstacle either.
                for (int i = 1; i <= length; i++)
                {
                    var t = c.GetPlatform(start, i);
                    bool wet = c.platform[t].water != null;
                    Assert.Equal(wet ? Controls.ObstacleWater : Controls.ObstacleNone, c.obstacle[t]);
                }
                // The last tile must be wet even where the middle ones stayed dry.
                Assert.NotNull(c.platform[c.GetPlatform(start, length)].water);
            }
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind.
            dir.Delete(true);
        }
    }
}

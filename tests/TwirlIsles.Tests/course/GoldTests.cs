using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;

namespace TwirlIsles.Tests.Course;

public class GoldTests
{
    /// <summary>A fresh install in the main menu, its first-run nugget 0 waiting on tile 12; the test moves the camera itself.</summary>
    private static HeadlessGame Menu()
    {
        var game = CourseGame.Running();
        game.Hub.gameStage = GameStage.Menu;
        return game;
    }

    [Fact]
    public void A_collected_nugget_flies_to_the_counter_of_the_moving_view_and_pays_exactly_one_gold()
    {
        var game = Menu();
        var gm = game.Hub;
        var cam = game.Refs.MainCamera;
        var nugget = gm.goldNugget[0];
        var tile = game.Controls.platform[12];
        int gold = gm.gold;
        var start = nugget.tr.position;

        nugget.PickUp();
        Assert.Null(nugget.tr.Parent);
        Assert.Equal(start, nugget.tr.position);

        var trail = new List<(Vec3 nugget, Vec3 seen, Vec2 counter, int gold)>();
        for (int f = 0; f < 20; f++)
        {
            cam.position += new Vec3(0.15f, -0.05f, -0.02f); // the view follows a run while the nugget flies
            if (f == 4) nugget.PickUp(); // a second touch of the flying nugget changes nothing
            game.Step();
            trail.Add((nugget.tr.position, game.Refs.MainCameraView.WorldToScreenPoint(nugget.tr.position),
                game.ScreenPointOf(game.Node("GoldIcon")), gm.gold));
        }

        int paid = trail.FindIndex(t => t.gold != gold);
        Assert.InRange(paid + 1, 13, 14); // 0.2 s at 60 fps, then the frame that pays
        var arrival = trail[paid - 1];
        // It arrives in the character's plane, where the player sees the gold counter at that moment.
        Assert.Equal(arrival.counter.x, arrival.seen.x, 0.5f);
        Assert.Equal(arrival.counter.y, arrival.seen.y, 0.5f);
        Assert.Equal(0, arrival.nugget.z, 4);
        Assert.All(trail.Skip(paid), t => Assert.Equal(gold + 1, t.gold));
        Assert.False(nugget.isPlaced);
        Assert.False(nugget.BeingPicked);
        Assert.Equal(-1, tile.hasGold);
        Assert.Equal(gm.PoolPosition, nugget.tr.position);
    }

    [Fact]
    public void A_nugget_returned_during_its_flight_pays_nothing_and_stays_in_the_pool()
    {
        var game = Menu();
        var gm = game.Hub;
        var nugget = gm.goldNugget[1];
        int gold = gm.gold;

        nugget.PickUp();
        game.Step(5);
        nugget.ResetGold();
        game.Step(30);

        Assert.Equal(gold, gm.gold);
        Assert.False(nugget.isPlaced);
        Assert.False(nugget.BeingPicked);
        Assert.Null(nugget.tr.Parent);
        Assert.Equal(gm.PoolPosition, nugget.tr.position);
        Assert.Equal(Vec3.one, nugget.tr.localScale);
        Assert.Equal(-1, game.Controls.platform[13].hasGold);
    }

    [Fact]
    public void Nuggets_bob_out_of_step_and_a_returned_nugget_leaves_the_next_nugget_of_its_tile_alone()
    {
        var game = Menu();
        var gm = game.Hub;
        var tile = game.Controls.platform[12];
        var first = gm.goldNugget[0];
        var second = gm.goldNugget[1];
        game.Step(3);
        Assert.NotEqual(first.tr.Find("GoldMesh").localPosition, second.tr.Find("GoldMesh").localPosition);

        // The first nugget flies off; meanwhile the tile has been given another.
        first.PickUp();
        second.ResetGold();
        second.PlaceGold(12, tile.topPlatform, 1.5f);
        tile.hasGold = 1;
        game.Step(20);

        Assert.Equal(1, tile.hasGold);
        Assert.True(second.isPlaced);
        Assert.Equal(12, second.Platform);
    }
}

using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Play;
using static TwirlIsles.Tests.Run.RunGames;

namespace TwirlIsles.Tests.Run;

public class CameraTests
{
    [Fact]
    public void The_character_menu_brings_the_camera_closer_and_leaving_it_takes_it_back()
    {
        var game = Returning();
        var cam = game.Refs.MainCamera;
        Assert.Equal(new Vec3(0, 2.75f, -12), cam.position);
        float pace = game.Controls.Multiplier;

        game.TapNode("MMCharacter");
        // The ramp takes 1/(3 × pace) seconds.
        game.StepSeconds(1 / (3 * pace) - 0.05f);
        Assert.NotEqual(-9f, cam.position.z);
        game.StepSeconds(0.1f);
        Assert.Equal(new Vec3(0, 3, -9), cam.position);

        game.PressKey(Key.Back);
        game.Step();
        Assert.Equal(GameStage.Menu, game.Hub.gameStage);
        game.StepSeconds(1 / (3 * pace) + 0.05f);
        Assert.Equal(new Vec3(0, 2.75f, -12), cam.position);
    }

    /// <summary>
    /// A run played by the bot: the camera stays 0.2 below the character and level with it in x (after the
    /// first half second of the run, when it eases down from 0.5 above), pulls back at each take-off
    /// and, once a ramp is done, drifts in to −11 and stays there until the next take-off.
    /// </summary>
    [Fact]
    public void In_play_the_camera_follows_the_character_and_drifts_back_in_after_each_pull()
    {
        var game = Returning(seed: 3);
        var bot = new Bot(game, 3) { CrashAfterJumps = 12 };
        var cam = game.Refs.MainCamera;
        var player = game.Node("Player");
        var c = game.Controls;
        Assert.True(bot.StepUntil(() => game.Hub.gameStage == GameStage.Playing, 600));
        float treeY = player.position.y;
        // The first frame of the run eases from above the character.
        Assert.True(cam.position.y > treeY);
        game.StepSeconds(0.55f);

        bool drifted = false;
        while (game.Hub.gameStage == GameStage.Playing)
        {
            bot.Step();
            if (game.Hub.gameStage != GameStage.Playing) break;
            Assert.Equal(player.position.x, cam.position.x, 4);
            Assert.Equal(player.position.y - 0.2f, cam.position.y, 4);
            if (c.CamZTarget == -11f && cam.position.z == -11f) drifted = true;
            Assert.InRange(cam.position.z, -15f, -11f);
        }
        Assert.True(drifted, "the camera never drifted back to -11");

        // After the crash it follows the character in x and returns to −12.
        game.StepSeconds(1.5f);
        Assert.Equal(-12f, c.CamZTarget);
        Assert.Equal(c.PlayerPos.x, cam.position.x, 4);
    }
}

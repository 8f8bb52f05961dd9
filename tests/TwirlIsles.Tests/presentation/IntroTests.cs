/*
 * Steps a headless game frame by frame through its intro and checks when the menu, camera, sky and
 * music reach each stage. Two tests start from a fresh game and cover the full opening; the third
 * crashes a run and returns to the menu from the game-over panel. Timings are read as frame counts
 * at 60 per second, with tolerances of a few frames.
 */
using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using static TwirlIsles.Tests.Play;

namespace TwirlIsles.Tests.Presentation;

public class IntroTests
{
    [Fact]
    public void The_opening_shows_the_menu_before_the_descent_and_reaches_it_only_when_the_camera_arrives()
    {
        var g = HeadlessGame.Create();
        var cam = g.Refs.MainCamera;
        var intro = g.Intro;
        Assert.Equal(intro.camPosSky, cam.position);

        // -1 means not seen yet, so each variable keeps only the first frame of its event, and an
        // event that never happens fails the range checks below.
        long menuShown = -1, descent = -1, arrived = -1;
        // The frame cap ends the loop if the intro gets stuck; 400 frames is 6.7 s, which then
        // fails the duration check.
        while (g.Hub.gameStage == GameStage.Intro && g.Frame < 400)
        {
            g.Step();
            if (menuShown < 0 && g.Node("MainMenu").ActiveSelf) menuShown = g.Frame;
            if (descent < 0 && cam.position != intro.camPosSky) descent = g.Frame;
            if (arrived < 0 && cam.position == intro.camPos) arrived = g.Frame;
        }
        long menu = g.Frame;

        // Sky rise 1 s, pause 1/3 s, descent 1/0.9 s, each a frame longer.
        Assert.InRange(menuShown, 60, 63);
        Assert.InRange(descent, menuShown + 20, menuShown + 23);
        // The stage leaves Intro one frame after the camera lands.
        Assert.Equal(arrived + 1, menu);
        Assert.InRange(menu / 60f, 2.42f, 2.55f);
        Assert.Equal(GameStage.Menu, g.Hub.gameStage);
        Assert.Equal(intro.camPos, g.Controls.camPos);
        Assert.Equal(intro.skyboxPosEnd, g.Node("Skybox").localPosition);

        g.Step(30);
        Assert.Equal(intro.camPos, cam.position);
    }

    [Fact]
    public void The_opening_music_is_the_jingle_then_the_menu_music()
    {
        var g = HeadlessGame.Create();
        // 80 frames pass the latest music start allowed below, 58. Single also fails if either
        // sound is missing or played twice.
        g.Step(80);
        var sfx = g.Hub.sfx;
        var jingle = g.Sounds.Single(s => s.Clip == sfx.StingClip(Sting.Intro).Name);
        var music = g.Sounds.Single(s => s.Channel == "Music");
        Assert.InRange(jingle.Frame, 12, 13);
        Assert.InRange(music.Frame, 56, 58);
        Assert.Equal(sfx.msVol, sfx.musicSrc[SoundManager.MenuMusic].Volume);
        Assert.True(sfx.musicSrc[SoundManager.MenuMusic].isPlaying);
    }

    [Fact]
    public void Back_to_the_menu_after_a_game_over_is_the_short_descent_with_the_sky_left_alone()
    {
        var g = AtMenu(Record(highscore: 10));
        g.CrashRun();
        g.ToPanel();
        var cam = g.Refs.MainCamera;
        var intro = g.Intro;
        var sky = g.Node("Skybox");

        g.TapNode("GOAction");
        Assert.True(g.StepUntil(() => g.Hub.gameStage == GameStage.Intro, 600), "the short intro never started");
        // Taken once the short intro has begun, so the loop compares the sky against it after
        // every step.
        var skyAt = sky.localPosition;
        long start = g.Frame;
        var path = new List<Vec3>();
        while (g.Hub.gameStage == GameStage.Intro && g.Frame < start + 300)
        {
            g.Step();
            path.Add(cam.position);
            Assert.Equal(skyAt, sky.localPosition);
        }

        Assert.Equal(GameStage.Menu, g.Hub.gameStage);
        Assert.Equal(intro.camPos, cam.position);
        Assert.Equal(intro.camPos, g.Controls.camPos);
        Assert.True(g.Node("MainMenu").ActiveSelf);
        // About a third of a second of pause, then 1.11 s of descent from the sky.
        Assert.InRange(path.Count / 60f, 1.42f, 1.52f);
        // Index of the first frame that differs from the paused position, hence the pause in
        // frames: 18 to 24 pass. A camera that never moves gives -1 and fails.
        int moving = path.FindIndex(p => p != path[0]);
        Assert.InRange(moving / 60f, 0.3f, 0.4f);
        // The descent eases out: halfway through its time it has covered well over half its height.
        var half = path[moving + (path.Count - moving) / 2];
        // 0 at the sky position, 1 on arrival; a descent at constant speed would give about 0.5
        // here.
        float covered = (intro.camPosSky.y - half.y) / (intro.camPosSky.y - intro.camPos.y);
        Assert.InRange(covered, 0.65f, 0.78f);
    }
}

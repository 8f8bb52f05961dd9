using TwirlIsles.Engine;
using TwirlIsles.Game.Host;

namespace TwirlIsles.Tests.Run;

public class ScreenShapeTests
{
    [Theory]
    [InlineData(1080, 1920, 5.253f, 51.01f)]
    [InlineData(1080, 2160, 5.975f, 53.75f)]
    [InlineData(540, 960, 5.253f, 51.01f)]
    [InlineData(600, 900, 5.0f, 50.0f)]
    [InlineData(420, 882, 6.3f, 55.0f)]
    [InlineData(400, 1000, 7.5f, 55.0f)]
    public void Portrait_screens_fit_the_cameras_to_their_shape(int w, int h, float uiSize, float fov)
    {
        var game = HeadlessGame.Create(width: w, height: h);
        Assert.InRange(game.Refs.UICameraView.orthographicSize, uiSize - 0.01f, uiSize + 0.01f);
        Assert.InRange(game.Refs.MainCameraView.fieldOfView, fov - 0.05f, fov + 0.05f);
    }

    /// <summary>
    /// A landscape window keeps the screens' own size and frames the course for its shape: a narrower
    /// field than a portrait window's, narrower still past 2.3:1 (the view never shows more than a tangent
    /// of 1 to each side) and a downward look; the menus keep the character in the middle, and a run moves
    /// it left of the middle within a little over half a second. A resize to portrait returns to the
    /// phone's fit without shift or tilt.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 47f)]
    [InlineData(1920, 1080, 47f)]
    [InlineData(2560, 1080, 45.7f)]
    [InlineData(3440, 1440, 45.4f)]
    public void A_landscape_window_frames_the_course_for_its_shape_and_a_resize_refits(int w, int h, float fov)
    {
        var game = Play.AtMenu(width: w, height: h);
        var cam = game.Refs.MainCameraView;
        Assert.Equal(game.Refs.Content.Camera.uiOrthographicSize, game.Refs.UICameraView.orthographicSize, 3);
        Assert.InRange(cam.fieldOfView, fov - 0.1f, fov + 0.1f);
        Assert.Equal(Vec2.zero, cam.lensShift);
        Assert.Equal(game.Refs.Content.Camera.pitchDegrees, game.Refs.MainCamera.localEulerAngles.x, 4);
        game.StartRun();
        game.StepSeconds(0.65f);
        Assert.InRange(cam.lensShift.x, -0.61f, -0.3f);
        Assert.True(game.Refs.MainCamera.localEulerAngles.x > game.Refs.Content.Camera.pitchDegrees, "a wide run looks down a little");

        game.Session.Resize(1080, 2160);
        game.Step();
        Assert.InRange(game.Refs.UICameraView.orthographicSize, 5.97f, 5.99f);
        Assert.Equal(Vec2.zero, cam.lensShift);
        Assert.Equal(game.Refs.Content.Camera.pitchDegrees, game.Refs.MainCamera.localEulerAngles.x, 4);
    }
}

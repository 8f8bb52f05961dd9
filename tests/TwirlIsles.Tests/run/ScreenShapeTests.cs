using TwirlIsles.Game.Host;

namespace TwirlIsles.Tests.Run;

public class ScreenShapeTests
{
    [Theory]
    [InlineData(1080, 1920, 5.25f, 51.0f)]
    [InlineData(1080, 2160, 5.98f, 53.75f)]
    [InlineData(540, 960, 5.25f, 51.0f)]
    [InlineData(600, 900, 5.0f, 50.0f)]
    [InlineData(400, 1000, 6.3f, 55.0f)]
    public void Portrait_screens_fit_the_cameras_to_their_shape(int w, int h, float uiSize, float fov)
    {
        var game = HeadlessGame.Create(width: w, height: h);
        Assert.Equal(uiSize, game.Refs.UICameraView.orthographicSize, 1);
        Assert.Equal(fov, game.Refs.MainCameraView.fieldOfView, 0);
    }

    [Fact]
    public void A_landscape_window_keeps_the_scenes_own_values_and_a_resize_refits()
    {
        var game = HeadlessGame.Create(width: 1280, height: 720);
        Assert.Equal(game.Refs.Content.Camera.uiOrthographicSize, game.Refs.UICameraView.orthographicSize, 3);
        Assert.Equal(game.Refs.Content.Camera.fieldOfView, game.Refs.MainCameraView.fieldOfView, 3);
        game.Session.Resize(1080, 2160);
        game.Step();
        Assert.Equal(5.98f, game.Refs.UICameraView.orthographicSize, 1);
    }
}

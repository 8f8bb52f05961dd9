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

    [Fact]
    public void A_landscape_window_keeps_the_scenes_own_values_and_a_resize_refits()
    {
        var game = HeadlessGame.Create(width: 1280, height: 720);
        Assert.Equal(game.Refs.Content.Camera.uiOrthographicSize, game.Refs.UICameraView.orthographicSize, 3);
        Assert.Equal(game.Refs.Content.Camera.fieldOfView, game.Refs.MainCameraView.fieldOfView, 3);
        game.Session.Resize(1080, 2160);
        game.Step();
        Assert.InRange(game.Refs.UICameraView.orthographicSize, 5.97f, 5.99f);
    }
}

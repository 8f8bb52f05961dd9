using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hud;

/// <summary>
/// Keeps a full-screen sprite (the flash, the super-jump overlay, the start-up cover) exactly as large as
/// what the UI camera shows, whatever the window's shape; the UI camera's size follows the screen, so
/// the sprite is refitted after each frame's work.
/// </summary>
public sealed class ScreenCover : Component, IScreenFit
{
    /// <summary>Extra size on each side, in scene units, so that no edge shows while the camera shakes.</summary>
    public float margin = 0.5f;

    private SpriteView view;
    private CameraView uiCam;

    protected override void Awake()
    {
        view = node.Require<SpriteView>();
        uiCam = Require("UICam").Require<CameraView>();
        Fit();
    }

    public void FitToScreen() => LateUpdate();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        float halfHeight = uiCam.orthographicSize;
        float halfWidth = halfHeight * scene.Screen.Aspect;
        view.size = new Vec2(2 * (halfWidth + margin), 2 * (halfHeight + margin));
    }
}

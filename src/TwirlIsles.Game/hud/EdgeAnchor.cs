using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hud;

/// <summary>
/// Keeps a screen-space node as far from the side of the window as its layout puts it from the side of
/// the portrait screen: on a wide window a corner button moves out to the window's own corner instead of
/// standing at the corner of a phone-shaped column in the middle. Its height and size are untouched.
/// The node's parents must stand at the middle of the screen across (as every screen under the UI root does).
/// </summary>
public sealed class EdgeAnchor : Component, IScreenFit
{
    /// <summary>Half the width the portrait layout is made for, in UI units (the 9:16 screen's).</summary>
    public const float LayoutHalfWidth = 2.95f;

    private CameraView uiCam;
    private float layoutX, inset;
    private int fittedWidth, fittedHeight;
    private float fittedSize;

    protected override void Awake()
    {
        uiCam = Require("UICam").Require<CameraView>();
        layoutX = node.localPosition.x;
        inset = LayoutHalfWidth - Math.Abs(layoutX);
    }

    public void FitToScreen() => LateUpdate();

    protected override void LateUpdate()
    {
        var screen = scene.Screen;
        if (screen.width == fittedWidth && screen.height == fittedHeight && uiCam.orthographicSize == fittedSize) return;
        fittedWidth = screen.width;
        fittedHeight = screen.height;
        fittedSize = uiCam.orthographicSize;
        float halfWidth = uiCam.orthographicSize * screen.Aspect;
        var p = node.localPosition;
        // Portrait screens show the layout's own width (or a hair more): the layout stands as it was made.
        p.x = halfWidth <= LayoutHalfWidth + 0.05f ? layoutX : Math.Sign(layoutX) * (halfWidth - inset);
        node.localPosition = p;
    }
}

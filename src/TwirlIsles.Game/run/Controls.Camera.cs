using TwirlIsles.Engine;

namespace TwirlIsles.Game.Run;

// Camera follow and zoom.
public sealed partial class Controls
{
    public void ZoomCam(float startZ, float endZ, float zSpeed) { }
    private void ZoomRamp() { }
    private void CameraHeightFollow() { }
}

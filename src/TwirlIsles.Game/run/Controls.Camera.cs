using TwirlIsles.Engine;

namespace TwirlIsles.Game.Run;

// Camera follow and zoom.
//
// The camera stands in front of the course at negative z (more negative is farther away). During play
// it follows the character, pulls back for long jumps and drifts in again; in the menus it eases between
// the menu view and the character-menu view. The ramp runs at the pace of the run, so a tutorial freeze
// holds it still.
public sealed partial class Controls
{
    /// <summary>Camera z for a jump of 1 or fewer, 2, 3, 4, 5, and 6 or more tiles.</summary>
    private static readonly float[] ZoomByTiles = { -12.5f, -13f, -13.5f, -14f, -14.5f, -15f };

    private const float MenuCamY = 2.75f, CharacterMenuCamY = 3f;

    public Vec3 CamPos => camPos;
    public float CamZTarget => camPosZEnd;
    public bool ZoomRunning => camPosZAdj && camPosZTimer < 1;

    private static float ZoomForTiles(int tiles) => ZoomByTiles[Mathf.Clamp(tiles, 1, ZoomByTiles.Length) - 1];

    /// <summary>Starts a zoom ramp; in the menu and the character menu it also eases the height to that view's.</summary>
    public void ZoomCam(float startZ, float endZ, float zSpeed)
    {
        camPosZAdj = true;
        camPosZTimer = 0;
        camPosZStart = startZ;
        camPosZEnd = endZ;
        camPosZSpeed = zSpeed;
        var stage = gm.gameStage;
        if (stage == GameStage.Menu || stage == GameStage.CharacterMenu)
        {
            camPosYStart = camPos.y;
            camPosYEnd = stage == GameStage.Menu ? MenuCamY : CharacterMenuCamY;
        }
    }

    /// <summary>
    /// Once per frame in every stage after the first ramp. A finished ramp in play drifts back to −11 and
    /// keeps restarting there; after a crash it returns to −12.
    /// </summary>
    private void ZoomRamp()
    {
        if (!camPosZAdj) return;
        var stage = gm.gameStage;
        if (camPosZTimer < 1)
        {
            camPosZTimer = Math.Min(camPosZTimer + scene.Clock.DeltaTime * camPosZSpeed * multiplier, 1f);
            camPos.z = Mathf.Lerp(camPosZStart, camPosZEnd, camPosZTimer);
            if (stage == GameStage.Menu || stage == GameStage.CharacterMenu) camPos.y = Mathf.Lerp(camPosYStart, camPosYEnd, camPosZTimer);
            // In play and at the crash the camera is placed at the end of the frame.
            if (stage != GameStage.Playing && stage != GameStage.GameOver) cam.position = camPos;
        }
        else if (stage == GameStage.Playing) ZoomCam(camPos.z, -11, 1);
        else if (stage == GameStage.GameOver) ZoomCam(camPos.z, -12, 2);
    }

    /// <summary>
    /// Once per frame in play: 0.2 below the character, after a half-second ease down from 0.5 above it
    /// at the start of a run.
    /// </summary>
    private void CameraHeightFollow()
    {
        if (adjustingCam && adjustingCamTimer >= 1) adjustingCam = false;
        if (!adjustingCam)
        {
            camPos.y = playerPos.y - 0.2f;
            return;
        }
        adjustingCamTimer = Math.Min(adjustingCamTimer + 2 * scene.Clock.DeltaTime, 1f);
        t = Mathf.Smooth(adjustingCamTimer);
        camPos.y = Mathf.Lerp(playerPos.y + 0.5f, playerPos.y - 0.2f, t);
    }
}

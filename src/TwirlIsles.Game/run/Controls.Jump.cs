using TwirlIsles.Engine;

namespace TwirlIsles.Game.Run;

// Spin, flight, landing and jump, and the limb pose.
public sealed partial class Controls
{
    public void TakeOff() { }
    public void Spin() { }
    public bool LandOnGround(bool forceLanding) => false;
    public void Jump() { }
    private void FlightStep() { }
    private void LimbPose() { }
}

using TwirlIsles.Engine;

namespace TwirlIsles.Game.Run;

// The guided first run.
public sealed partial class Controls
{
    private void TutorialCountdown() { }
}

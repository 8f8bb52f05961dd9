using TwirlIsles.Engine;

namespace TwirlIsles.Game.Run;

// Touches: spins during play and the buttons of the main menu, the game-over panel and the credits.
public sealed partial class Controls
{
    private void HandleTouches() { }
}

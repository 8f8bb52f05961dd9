using TwirlIsles.Engine;

namespace TwirlIsles.Game.Presentation;

/// <summary>The opening camera move from the sky down to the course, and its short version after a game over.</summary>
public sealed class Intro : Component
{
    public void StartIntro() { }
    public void StartSemiIntro() { }
}

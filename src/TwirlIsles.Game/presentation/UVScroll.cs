using TwirlIsles.Engine;

namespace TwirlIsles.Game.Presentation;

/// <summary>Slides the texture of one surface of its node's mesh at a constant rate.</summary>
public sealed class UVScroll : Component
{
    public int materialIndex;
    public Vec2 uvAnimationRate = new(0, -0.25f);
}

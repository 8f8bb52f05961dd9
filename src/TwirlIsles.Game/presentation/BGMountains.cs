using TwirlIsles.Engine;

namespace TwirlIsles.Game.Presentation;

/// <summary>Scrolls the two mountain layers against the camera's travel during a run.</summary>
public sealed class BGMountains : Component
{
    public SceneNode[] bgMountain = new SceneNode[6];
}

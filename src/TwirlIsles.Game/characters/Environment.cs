using TwirlIsles.Engine;

namespace TwirlIsles.Game.Characters;

/// <summary>The visual theme of the course, which follows the selected character.</summary>
public sealed class Environment : Component
{
    public int curEnvironment;
    public SurfaceMaterial[] environment = Array.Empty<SurfaceMaterial>();

    public void ChangeEnvironment(int env) { }
}

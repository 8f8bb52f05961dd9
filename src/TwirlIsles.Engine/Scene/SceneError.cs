namespace TwirlIsles.Engine;

/// <summary>
/// The scene lacks something a component needs (a node, a component on a node, an array entry).
/// Raised while the scene is being created, so a broken scene fails at once with a message that names
/// what is missing instead of a null reference during play.
/// </summary>
public sealed class SceneError : Exception
{
    public SceneError(string message) : base(message) { }
}

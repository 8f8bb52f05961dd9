using TwirlIsles.Engine;

namespace TwirlIsles.Game.Hud;

/// <summary>
/// Fades a node with the tint of its parent's sprite: the tutorial's hint texts sit on the hint panel,
/// whose colour the HUD fades, and must come and go with it.
/// </summary>
public sealed class TintFollower : Component
{
    private SpriteView source;

    protected override void Awake()
    {
        source = (node.Parent ?? throw new SceneError($"'{node.Name}' follows its parent's tint but has no parent"))
            .Require<SpriteView>();
        node.Opacity = source.color.a;
    }

    protected override void LateUpdate() => node.Opacity = source.color.a;
}

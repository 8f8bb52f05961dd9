namespace TwirlIsles.Game.Scenes;

/// <summary>Full-screen cards drawn over the game: the service screens and the advert card.</summary>
public static class OverlayScene
{
    public static void Build(SceneRefs r) { }
}

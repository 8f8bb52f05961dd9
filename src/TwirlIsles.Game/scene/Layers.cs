using TwirlIsles.Engine;

namespace TwirlIsles.Game.Scenes;

/// <summary>The scene's node layers: what each camera draws and what each collider query sees.</summary>
public static class Layers
{
    /// <summary>The course, the character and the backdrop, drawn by the main camera.</summary>
    public const int World = 0;

    /// <summary>Screen-space readouts, menus and buttons, drawn by the UI camera; button colliders live here.</summary>
    public const int UI = 5;

    /// <summary>Full-screen cards drawn over everything (service screens, adverts).</summary>
    public const int Overlay = 6;

    /// <summary>Tile and bridge colliders that the landing ray may hit.</summary>
    public const int Environment = 8;

    public static readonly LayerSet WorldCameraMask = LayerSet.Of(World, Environment);
    public static readonly LayerSet UiCameraMask = LayerSet.Of(UI);
    public static readonly LayerSet OverlayCameraMask = LayerSet.Of(Overlay);
}

namespace TwirlIsles.Game.Content.Art;

/// <summary>All of the game's generated pictures and course geometry, built once by <see cref="ArtLibrary"/>.</summary>
public sealed class ArtSet
{
    /// <summary>The 30 playable characters; character i belongs to theme min(i / 5, 5).</summary>
    public CharacterArt[] Characters;

    /// <summary>The six island themes, in unlock order: sunny meadow, desert dunes, frozen peaks, autumn woods, candy clouds, lava isles.</summary>
    public ThemeArt[] Themes;

    /// <summary>Course geometry shared by every theme; each theme's palette recolours it.</summary>
    public CourseMeshes Meshes;

    public UiArt Ui;
}

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// Builds all of the game's art in code the first time it is asked for, then hands out the same set.
/// Generation is deterministic, so every run (and every test) sees identical pixels and vertices.
/// </summary>
public static class ArtLibrary
{
    private static readonly Lazy<ArtSet> cache = new(Build, LazyThreadSafetyMode.ExecutionAndPublication);

    public static ArtSet Get() => cache.Value;

    private static ArtSet Build()
    {
        var themes = new ThemeArt[ThemeStyle.All.Length];
        for (int i = 0; i < themes.Length; i++) themes[i] = ThemePainter.Build(ThemeStyle.All[i], i);
        var characters = new CharacterArt[CharacterDesign.All.Length];
        for (int i = 0; i < characters.Length; i++) characters[i] = CharacterPainter.Build(CharacterDesign.All[i], i);
        return new ArtSet
        {
            Characters = characters,
            Themes = themes,
            Meshes = CourseMeshFactory.Build(),
            Ui = UiPainter.Build(),
        };
    }
}

using TwirlIsles.Game.Content;

namespace TwirlIsles.Game.Content.Art;

/// <summary>
/// Builds all of the game's art in code the first time it is asked for, then hands out the same set.
/// Generation is deterministic, so every run (and every test) sees identical pixels and vertices.
/// </summary>
public static class ArtLibrary
{
    private static readonly Lazy<ArtSet> cache = new(LoadOrBuild, LazyThreadSafetyMode.ExecutionAndPublication);
    private static string cacheFolder;

    public static ArtSet Get() => cache.Value;

    /// <summary>
    /// Keeps the painted art in <paramref name="folder"/> between starts (see <see cref="BuildCache"/>).
    /// Call before the first <see cref="Get"/>; without it every start paints afresh (tests, benchmarks).
    /// </summary>
    public static void UseCacheFolder(string folder) => cacheFolder = folder;

    private static ArtSet LoadOrBuild() =>
        BuildCache.LoadOrMake(cacheFolder, ArtCacheFile.Kind, ArtCacheFile.Format, ArtCacheFile.Decode, ArtCacheFile.Encode, Build);

    /// <summary>
    /// Every piece is independent and seeded, so the pieces are painted in parallel where cores allow;
    /// the result is the same pixel for pixel as painting them one after another.
    /// </summary>
    internal static ArtSet Build()
    {
        var themes = new ThemeArt[ThemeStyle.All.Length];
        var characters = new CharacterArt[CharacterDesign.All.Length];
        CourseMeshes meshes = null;
        UiArt ui = null;
        int jobs = themes.Length + characters.Length + 2;
        Parallel.For(0, jobs, j =>
        {
            if (j == 0) ui = UiPainter.Build();
            else if (j == 1) meshes = CourseMeshFactory.Build();
            else if (j < 2 + themes.Length) themes[j - 2] = ThemePainter.Build(ThemeStyle.All[j - 2], j - 2);
            else characters[j - 2 - themes.Length] = CharacterPainter.Build(CharacterDesign.All[j - 2 - themes.Length], j - 2 - themes.Length);
        });
        return new ArtSet { Characters = characters, Themes = themes, Meshes = meshes, Ui = ui };
    }
}

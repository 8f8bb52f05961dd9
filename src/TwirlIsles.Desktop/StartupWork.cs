using TwirlIsles.Game.Content.Art;
using TwirlIsles.Game.Content.Sound;

namespace TwirlIsles.Desktop;

/// <summary>
/// Builds the game's art and sound from the moment the app starts, on worker threads, while the
/// runtime and the window get going; the window shows the opening cover until they are ready.
/// </summary>
internal static class StartupWork
{
    private static Task<ArtSet> art;

    public static void Begin()
    {
        art ??= Task.Run(ArtLibrary.Get);
        _ = Task.Run(SoundLibrary.Get);
    }
}

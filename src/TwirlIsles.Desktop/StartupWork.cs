using TwirlIsles.Game.Content.Art;
using TwirlIsles.Game.Content.Sound;

namespace TwirlIsles.Desktop;

/// <summary>
/// Starts the game's art and sound the moment the app starts, side by side on worker threads (read from
/// the cache folder, or made afresh and kept there), while the runtime and the window get going; the
/// session, made on its own worker, takes them from their libraries when they are ready.
/// </summary>
internal static class StartupWork
{
    public static void Begin(string cacheFolder)
    {
        ArtLibrary.UseCacheFolder(cacheFolder);
        SoundLibrary.UseCacheFolder(cacheFolder);
        _ = Task.Run(ArtLibrary.Get);
        _ = Task.Run(SoundLibrary.Get);
    }
}

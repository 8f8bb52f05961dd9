using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;

namespace TwirlIsles.Game.Host;

/// <summary>How to create a game: seed, screen, frame time and the platform services it runs on.</summary>
public sealed class GameOptions
{
    public int Seed = 1;
    public int ScreenWidth = 540;
    public int ScreenHeight = 960;

    /// <summary>Whether the window already fills the screen when the game starts (asked for on the command line).</summary>
    public bool WindowFullscreen;
    public SettingsStore Settings;
    public IUrlOpener Browser;
    public IGameServices GameServices;
    public IAdClient Ads;
    public IAudioOutput AudioOutput;

    /// <summary>Folder the last and the best run's replays are kept in (beside the save); null keeps none.</summary>
    public string ReplayFolder;

    /// <summary>
    /// The leaderboard server (from <c>LeaderboardClient.TryParseServer</c>); null takes the one of the
    /// service settings, if any. With none, the leaderboards stay on this computer.
    /// </summary>
    public Uri LeaderboardServer;

    /// <summary>Folder the online identity and the queue of runs for the server are kept in; null uses <see cref="ReplayFolder"/>.</summary>
    public string OnlineFolder;

    /// <summary>Folder of the readable content files; null uses the copy shipped beside the game.</summary>
    public string ContentDirectory;

    /// <summary>
    /// The readable JSON file of the service settings (identifiers, page addresses, the local profile and
    /// the advert switch), written with the defaults when it does not exist. Setting it (or
    /// <see cref="ServiceSettings"/>) makes the local game-service and advert clients, which keep their
    /// records in <see cref="Settings"/> and draw their screens over the game, the default wherever
    /// <see cref="GameServices"/> or <see cref="Ads"/> is null.
    /// </summary>
    public string ServiceSettingsFile;

    /// <summary>Service settings given directly; they take the place of <see cref="ServiceSettingsFile"/>.</summary>
    public ServiceSettings ServiceSettings;

    /// <summary>Remembers the window between starts; the platform reports the window to the session, which saves it on closing.</summary>
    public WindowMemory WindowMemory;

    /// <summary>Whether the local clients stand in for missing game-service and advert clients.</summary>
    public bool UsesLocalServices => ServiceSettings != null || ServiceSettingsFile != null;
}

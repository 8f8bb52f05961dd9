using TwirlIsles.Engine;

namespace TwirlIsles.Game.Host;

/// <summary>How to create a game: seed, screen, frame time and the platform services it runs on.</summary>
public sealed class GameOptions
{
    public int Seed = 1;
    public int ScreenWidth = 540;
    public int ScreenHeight = 960;
    public SettingsStore Settings;
    public IUrlOpener Browser;
    public IGameServices GameServices;
    public IAdClient Ads;
    public IAudioOutput AudioOutput;

    /// <summary>Folder of the readable content files; null uses the copy shipped beside the game.</summary>
    public string ContentDirectory;
}

using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Tests.Services;

/// <summary>What the desktop app gets from the options it passes.</summary>
public class DesktopServicesTests : TempFolderTests
{
    public DesktopServicesTests() : base("twirl-desktop-") { }

    [Fact]
    public void A_save_file_and_a_settings_file_give_the_local_clients_and_the_file_settings()
    {
        Directory.CreateDirectory(dir);
        string settingsFile = Path.Combine(dir, ServiceSettingsFile.DefaultFileName);
        File.WriteAllText(settingsFile, """{ "localProfile": { "name": "Mira" }, "adverts": { "enabled": false } }""");
        var session = GameSession.Create(new GameOptions
        {
            Settings = new FileSettingsStore(Path.Combine(dir, "save.txt")),
            ServiceSettingsFile = settingsFile,
        });
        Assert.IsType<LocalGameServices>(session.Scene.GameServices);
        Assert.IsType<LocalAdClient>(session.Scene.Ads);
        Assert.Equal("Mira", session.Refs.GameManager.services.profileName);
        Assert.False(session.Refs.GameManager.services.adverts);
        Assert.True(session.Refs.GameManager.IsAuthenticated());

        // The headless host given the same files runs on the same clients.
        var headless = HeadlessGame.Create(settings: new MemorySettingsStore(), recordSounds: false, configure: o => o.ServiceSettingsFile = settingsFile);
        Assert.IsType<LocalGameServices>(headless.Scene.GameServices);
        Assert.IsType<LocalAdClient>(headless.Scene.Ads);
        Assert.Equal("Mira", headless.Hub.services.profileName);

        // Without a settings file the game keeps the recording clients of the headless runs.
        var plain = GameSession.Create(new GameOptions());
        Assert.IsType<RecordingGameServices>(plain.Scene.GameServices);
        Assert.IsType<RecordingAdClient>(plain.Scene.Ads);
    }
}

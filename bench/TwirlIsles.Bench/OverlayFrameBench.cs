using TwirlIsles.Engine;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Bench;

/// <summary>Headless frames with the local profile's leaderboards card open over the main menu, and with the sign-in notice fading.</summary>
public sealed class OverlayFrameBench : IBench
{
    public string Name => "overlay-frame";

    public void Run(BenchReport report)
    {
        var store = new MemorySettingsStore();
        var settings = new ServiceSettings();
        var game = HeadlessGame.Create(seed: 7, settings: store, recordSounds: false, configure: o =>
        {
            o.ServiceSettings = settings;
            o.GameServices = new LocalGameServices(store, settings);
            o.Ads = new LocalAdClient(settings);
        });
        game.StepSeconds(4f);
        for (int i = 1; i <= 5; i++) game.Hub.LeaderboardScore(1, i * 17);
        game.Hub.ShowLeaderboards();
        report.MeasureFrames("leaderboards card open", 120, 3000, () => game.Step());
        game.Refs.Overlay.Close();
        // The notice lasts 2.5 s: the measured frames (all rounds) fall inside it, so they time cold code.
        game.Refs.Overlay.ShowSignedIn(settings.profileName);
        report.MeasureFrames("sign-in notice", 10, 24, () => game.Step(), cold: true);
    }
}

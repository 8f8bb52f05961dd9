using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Scenes;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Game.Host;

/// <summary>
/// A running game: the scene built from content, the pointer-to-touch tracker and the frame step.
/// The desktop app and the headless host both drive the game through this. The player's touches and
/// keys reach the game through the overlay's router: while a card of the service or advert client is
/// open, they go to the card and the game beneath, which keeps running, gets none of them.
/// </summary>
public sealed class GameSession
{
    public Scene Scene { get; }
    public SceneRefs Refs { get; }

    /// <summary>Feed pointer events here; each <see cref="Step"/> turns them into the frame's touches.</summary>
    public TouchTracker Touches { get; } = new();

    private readonly InputState playerTouches = new();
    private readonly OverlayInputRouter router;

    private GameSession(Scene scene, SceneRefs refs)
    {
        Scene = scene;
        Refs = refs;
        router = new OverlayInputRouter(refs.Overlay, scene.Input);
    }

    /// <summary>Whether a card is open over the game and takes the player's input.</summary>
    public bool OverlayOpen => Refs.Overlay != null && Refs.Overlay.IsOpen;

    public static GameSession Create(GameOptions options) => Create(options, null);

    /// <summary>Creates the game; <paramref name="beforeStart"/> sees the built scene before its components start.</summary>
    public static GameSession Create(GameOptions options, Action<Scene> beforeStart)
    {
        options ??= new GameOptions();
        var settings = options.Settings ?? new MemorySettingsStore();
        var services = options.ServiceSettings
            ?? (options.ServiceSettingsFile != null ? ServiceSettingsFile.Load(options.ServiceSettingsFile) : new ServiceSettings());
        bool local = options.UsesLocalServices;
        var platform = new PlatformServices
        {
            Seed = options.Seed,
            Settings = settings,
            Browser = options.Browser ?? new RecordingUrlOpener(),
            GameServices = options.GameServices ?? (local ? new LocalGameServices(settings, services) : new RecordingGameServices()),
            Ads = options.Ads ?? (local ? new LocalAdClient(services) : new RecordingAdClient()),
            AudioOutput = options.AudioOutput ?? new SilentAudioOutput(),
        };
        var scene = new Scene(platform);
        scene.Screen.Set(options.ScreenWidth, options.ScreenHeight);
        var refs = SceneBuilder.Build(scene, ContentData.Load(options.ContentDirectory));
        refs.GameManager.services = services;
        beforeStart?.Invoke(scene);
        scene.Begin();
        return new GameSession(scene, refs);
    }

    public void Resize(int width, int height) => Scene.Screen.Set(width, height);

    /// <summary>
    /// The player is closing the game: whatever progress is only in memory (gold picked up in a run
    /// that will never end, a reward the game-over panel still owes) is settled and saved.
    /// </summary>
    public void Close() => Refs.GameManager.SaveOnQuit();

    /// <summary>A key the player pressed: an open card takes it (the back key closes the card), otherwise the game gets it in the next frame.</summary>
    public void PressKey(Key key)
    {
        if (!router.TakeKey(key)) Scene.Input.PressKey(key);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    public void Step(float realDeltaSeconds)
    {
        Touches.Flush(playerTouches);
        router.Route(playerTouches);
        Scene.Step(realDeltaSeconds);
    }
}

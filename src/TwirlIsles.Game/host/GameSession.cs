using TwirlIsles.Engine;
using TwirlIsles.Game.Scenes;

namespace TwirlIsles.Game.Host;

/// <summary>
/// A running game: the scene built from content, the pointer-to-touch tracker and the frame step.
/// The desktop app and the headless host both drive the game through this.
/// </summary>
public sealed class GameSession
{
    public Scene Scene { get; }
    public SceneRefs Refs { get; }

    /// <summary>Feed pointer events here; each <see cref="Step"/> turns them into the frame's touches.</summary>
    public TouchTracker Touches { get; } = new();

    private GameSession(Scene scene, SceneRefs refs)
    {
        Scene = scene;
        Refs = refs;
    }

    public static GameSession Create(GameOptions options) => Create(options, null);

    /// <summary>Creates the game; <paramref name="beforeStart"/> sees the built scene before its components start.</summary>
    public static GameSession Create(GameOptions options, Action<Scene> beforeStart)
    {
        options ??= new GameOptions();
        var platform = new PlatformServices
        {
            Seed = options.Seed,
            Settings = options.Settings ?? new MemorySettingsStore(),
            Browser = options.Browser ?? new RecordingUrlOpener(),
            GameServices = options.GameServices ?? new RecordingGameServices(),
            Ads = options.Ads ?? new RecordingAdClient(),
            AudioOutput = options.AudioOutput ?? new SilentAudioOutput(),
        };
        var scene = new Scene(platform);
        scene.Screen.Set(options.ScreenWidth, options.ScreenHeight);
        var refs = SceneBuilder.Build(scene, ContentData.Load(options.ContentDirectory));
        beforeStart?.Invoke(scene);
        scene.Begin();
        return new GameSession(scene, refs);
    }

    public void Resize(int width, int height) => Scene.Screen.Set(width, height);

    public void PressKey(Key key) => Scene.Input.PressKey(key);

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds.</summary>
    public void Step(float realDeltaSeconds)
    {
        Touches.Flush(Scene.Input);
        Scene.Step(realDeltaSeconds);
    }
}

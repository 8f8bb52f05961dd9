using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Run;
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
    private readonly InputState noInput = new();
    private WindowMemory windowMemory;
    private readonly OverlayInputRouter router;

    private bool lastFocused = true, lastMinimised, pauseWhenPlaying;
    private int heldWidth, heldHeight;

    private GameSession(Scene scene, SceneRefs refs)
    {
        Scene = scene;
        Refs = refs;
        router = new OverlayInputRouter(refs.Overlay, scene.Input);
    }

    /// <summary>The pause panel, its settings or its countdown holds the run: the scene is not stepped.</summary>
    public bool Paused => Refs.Options != null && Refs.Options.HoldsScene;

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
        scene.Window.fullscreen = options.WindowFullscreen;
        var refs = SceneBuilder.Build(scene, ContentData.Load(options.ContentDirectory));
        refs.GameManager.services = services;
        beforeStart?.Invoke(scene);
        scene.Begin();
        if (options.ServiceSettingsFile != null)
        {
            string path = options.ServiceSettingsFile;
            refs.Options.persist = o => ServiceSettingsFile.SaveOptions(path, o);
        }
        refs.Options.Use(services.options);
        return new GameSession(scene, refs) { windowMemory = options.WindowMemory };
    }

    public void Resize(int width, int height) => Scene.Screen.Set(width, height);

    /// <summary>
    /// The player is closing the game: whatever progress is only in memory (gold picked up in a run
    /// that will never end, a reward the game-over panel still owes) is settled and saved.
    /// </summary>
    public void Close()
    {
        Refs.GameManager.SaveOnQuit();
        if (windowMemory != null && windowMemory.HasUnsavedChange) windowMemory.Save();
    }

    /// <summary>
    /// Where the window is and what it is doing, as the platform sees it: kept for the next start (the
    /// windowed size and position, and whether it was full screen).
    /// </summary>
    public void ReportWindow(int x, int y, int width, int height, bool fullscreen, bool minimised) =>
        windowMemory?.Report(x, y, width, height, fullscreen, minimised);

    /// <summary>A key the player pressed: an open card takes it (the back key closes the card), otherwise the game gets it in the next frame.</summary>
    public void PressKey(Key key)
    {
        if (!router.TakeKey(key)) Scene.Input.PressKey(key);
    }

    /// <summary>A gamepad button the player pressed: an open card takes it (east closes the card), otherwise the game gets it in the next frame.</summary>
    public void PressPad(PadButton button)
    {
        if (!router.TakePad(button)) Scene.Input.PressPad(button);
    }

    /// <summary>The window gained (true) or lost the input focus. Losing it in a run pauses the run.</summary>
    public void SetFocus(bool focused) => Scene.Window.focused = focused;

    /// <summary>The window was minimised (true) or restored. Minimising it in a run pauses the run.</summary>
    public void SetMinimised(bool minimised) => Scene.Window.minimised = minimised;

    /// <summary>What the platform reports after applying (or refusing) a full-screen request.</summary>
    public void SetFullscreen(bool fullscreen) => Scene.Window.fullscreen = fullscreen;

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real seconds. An open panel takes the frame's
    /// presses and touches first; while it holds the run the scene is not stepped at all. Otherwise P, the
    /// pad's start button, Escape, losing the focus or minimising pause a run before it takes another step.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        Touches.Flush(playerTouches);
        // The presses since the last frame wait in the scene's input; a panel takes them from there.
        var presses = Scene.Input;
        var panel = Refs.Options;
        bool awayNow = WentAway();
        if (!panel.IsOpen && InRun(out bool playing) && (awayNow || pauseWhenPlaying || NavKeys.Pause(presses) || NavKeys.Back(presses)))
        {
            if (playing)
            {
                pauseWhenPlaying = false;
                panel.Pause();
                presses.ClearPresses();
            }
            else if (awayNow) pauseWhenPlaying = true;
        }
        else if (panel.Showing == OptionsPanel.Page.Countdown && awayNow) panel.Pause();
        // Back before the drop-in ended: nothing to pause for.
        if (Scene.Window.focused && !Scene.Window.minimised) pauseWhenPlaying = false;

        if (panel.IsOpen)
        {
            panel.Frame(realDeltaSeconds, presses, playerTouches);
            presses.ClearPresses();
            if (panel.HoldsScene)
            {
                KeepFitWhileHeld();
                return;
            }
            // The settings over the main menu: the menu goes on beneath without the player's input.
            router.Route(noInput);
            Scene.Step(realDeltaSeconds);
            return;
        }
        panel.Frame(realDeltaSeconds, noInput, noInput);
        router.Route(playerTouches);
        Scene.Step(realDeltaSeconds);
        heldWidth = Scene.Screen.width;
        heldHeight = Scene.Screen.height;
    }

    /// <summary>Whether a run is under way: playing, or the drop-in before it (then <paramref name="playing"/> is false).</summary>
    private bool InRun(out bool playing)
    {
        var stage = Refs.GameManager.gameStage;
        playing = stage == GameStage.Playing;
        return playing || stage == GameStage.DropIn;
    }

    /// <summary>True in the frame the window lost its focus or was minimised.</summary>
    private bool WentAway()
    {
        var w = Scene.Window;
        bool away = (lastFocused && !w.focused) || (!lastMinimised && w.minimised);
        lastFocused = w.focused;
        lastMinimised = w.minimised;
        return away;
    }

    /// <summary>A window resized while the run is held still gets its cameras fitted to the new shape.</summary>
    private void KeepFitWhileHeld()
    {
        if (Scene.Screen.width == heldWidth && Scene.Screen.height == heldHeight) return;
        heldWidth = Scene.Screen.width;
        heldHeight = Scene.Screen.height;
        Refs.Controls.FitCamerasToScreen();
    }
}

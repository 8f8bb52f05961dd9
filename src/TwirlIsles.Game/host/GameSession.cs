using TwirlIsles.Engine;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Replays;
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

    private bool lastFocused = true, lastMinimised, pauseWhenPlaying, pauseAsked;
    private int heldWidth, heldHeight;

    /// <summary>Records every run from its take-off to its crash.</summary>
    public ReplayRecorder Recorder { get; }

    /// <summary>The replays kept beside the save (last and best run), or null when none are kept.</summary>
    public ReplayStore Replays { get; private set; }

    /// <summary>The leaderboard server's client, or null when the leaderboards are local only.</summary>
    public LeaderboardClient Online { get; private set; }

    /// <summary>The replay being watched, or null. While one is, the game itself stands still, as when paused.</summary>
    public ReplayPlayer Watching { get; private set; }

    /// <summary>The scene to draw: the watched replay's while one is being watched, otherwise the game's.</summary>
    public Scene ViewScene => Watching?.Session.Scene ?? Scene;

    /// <summary>Seconds a watched run stays on screen after its crash before the game comes back.</summary>
    public const float WatchAfterCrashSeconds = 1.6f;

    private double watchClock, watchReplayTime;
    private float watchAfterCrash;

    private GameSession(Scene scene, SceneRefs refs)
    {
        Scene = scene;
        Refs = refs;
        Recorder = new ReplayRecorder(refs);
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
            // A settings file that cannot be written is reported once, not at every press of an arrow.
            bool failing = false;
            refs.Options.persist = o => failing = !ServiceSettingsFile.SaveOptions(path, o, failing ? TextWriter.Null : null);
        }
        refs.Options.Use(services.options);
        var session = new GameSession(scene, refs) { windowMemory = options.WindowMemory };
        session.ConnectReplays(options, services);
        return session;
    }

    private void ConnectReplays(GameOptions options, ServiceSettings services)
    {
        if (options.ReplayFolder != null) Replays = new ReplayStore(options.ReplayFolder);
        var server = options.LeaderboardServer;
        if (server == null && !string.IsNullOrEmpty(services.leaderboardServer))
            LeaderboardClient.TryParseServer(services.leaderboardServer, out server, out _);
        string onlineFolder = options.OnlineFolder ?? options.ReplayFolder;
        if (server != null && onlineFolder != null)
        {
            Online = new LeaderboardClient(server, onlineFolder, services.profileName);
            if (Refs.Overlay != null) Refs.Overlay.Online = Online;
            Online.Refresh();
        }
        if (Replays != null || Online != null)
            Recorder.RunRecorded += replay =>
            {
                Replays?.Keep(replay);
                Online?.Submit(replay);
            };
    }

    public void Resize(int width, int height)
    {
        Scene.Screen.Set(width, height);
        Watching?.Session.Scene.Screen.Set(width, height);
    }

    // ---- watching a replay -------------------------------------------------------------------------

    /// <summary>
    /// Starts watching a kept replay (the last or the best run). False, with the reason, when there is
    /// none or it cannot be played; the game goes on as it was.
    /// </summary>
    public bool Watch(ReplayKind kind, out string problem)
    {
        problem = null;
        if (Replays == null || !Replays.TryLoad(kind, out var replay, out problem))
        {
            problem ??= kind == ReplayKind.Best ? "no best run kept yet" : "no run kept yet";
            return false;
        }
        return Watch(replay, out problem);
    }

    /// <summary>Starts watching <paramref name="replay"/>, drawn by the same renderer in a game of its own.</summary>
    public bool Watch(Replay replay, out string problem)
    {
        // Local services of its own (in memory, no sign-in, no adverts) give the watched game its notice line.
        var options = new GameOptions
        {
            ScreenWidth = Scene.Screen.width, ScreenHeight = Scene.Screen.height,
            ServiceSettings = new ServiceSettings { signedInAtStart = false, adverts = false },
        };
        if (!ReplayPlayer.TryStart(replay, options, forWatching: true, out var player, out problem)) return false;
        Refs.Overlay?.Close();
        Watching = player;
        watchClock = 0;
        watchReplayTime = 0;
        watchAfterCrash = 0;
        return true;
    }

    /// <summary>Leaves the replay at once and goes back to the game where it stood.</summary>
    public void StopWatching() => Watching = null;

    /// <summary>
    /// One shown frame of the replay: the recorded frames whose time has come are played (so it runs at
    /// the speed it was played), and after the crash the scene plays on a moment before the game comes back.
    /// A tap or the back key leaves at any moment.
    /// </summary>
    private void StepWatching(float realDeltaSeconds)
    {
        Touches.Flush(playerTouches);
        bool leave = false;
        for (int i = 0; i < playerTouches.touchCount; i++)
            if (playerTouches.GetTouch(i).phase == TouchPhase.Began) leave = true;
        if (leave)
        {
            StopWatching();
            return;
        }
        var player = Watching;
        if (!player.Done)
        {
            watchClock += Math.Min(Math.Max(realDeltaSeconds, 0), 0.25f);
            while (!player.Done && watchReplayTime + player.Replay.FrameTimes[player.Frame] <= watchClock)
            {
                watchReplayTime += player.Replay.FrameTimes[player.Frame];
                player.Step();
            }
            return;
        }
        player.Session.Scene.Step(realDeltaSeconds);
        watchAfterCrash += realDeltaSeconds;
        if (watchAfterCrash >= WatchAfterCrashSeconds) StopWatching();
    }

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
        if (Watching != null)
        {
            if (key == Key.Back) StopWatching();
            return;
        }
        if (WatchKey(key)) return;
        if (!router.TakeKey(key)) Scene.Input.PressKey(key);
    }

    /// <summary>A gamepad button the player pressed: an open card takes it (east closes the card), otherwise the game gets it in the next frame.</summary>
    public void PressPad(PadButton button)
    {
        if (Watching != null)
        {
            if (button is PadButton.East or PadButton.Start) StopWatching();
            return;
        }
        // The pad's upper face button watches the last run, the left one the best, as W and B do.
        if (button is PadButton.North or PadButton.West && WatchKey(button == PadButton.North ? Key.W : Key.B)) return;
        if (!router.TakePad(button)) Scene.Input.PressPad(button);
    }

    /// <summary>The window gained (true) or lost the input focus. Losing it in a run pauses the run.</summary>
    public void SetFocus(bool focused) => Scene.Window.focused = focused;

    /// <summary>The window was minimised (true) or restored. Minimising it in a run pauses the run.</summary>
    public void SetMinimised(bool minimised) => Scene.Window.minimised = minimised;

    /// <summary>What the platform reports after applying (or refusing) a full-screen request.</summary>
    public void SetFullscreen(bool fullscreen) => Scene.Window.fullscreen = fullscreen;

    /// <summary>
    /// Shows the game-over screen's watch button when the panel takes presses and a run is kept; a touch
    /// that begins on it starts watching the last run (true: the frame is the replay's, not the game's).
    /// </summary>
    private bool OfferWatchButton()
    {
        var overlay = Refs.Overlay;
        if (overlay == null) return false;
        var c = Refs.Controls;
        bool offer = Replays != null && Replays.HasKept(ReplayKind.Last) && Refs.GameManager.gameStage == GameStage.GameOver
            && !c.freezeBtns && !c.RespawnWhenReady && !c.BackWhenReady && !overlay.IsOpen;
        overlay.SetWatchButton(offer);
        if (!offer) return false;
        for (int i = 0; i < playerTouches.touchCount; i++)
        {
            var t = playerTouches.GetTouch(i);
            if (t.phase != TouchPhase.Began || !overlay.WatchButtonHit(t.position)) continue;
            if (!Watch(ReplayKind.Last, out string problem)) overlay.ShowNotice(problem);
            overlay.SetWatchButton(false);
            return Watching != null;
        }
        return false;
    }

    /// <summary>
    /// W (the pad's upper face button) watches the last run, B (the left one) the best, from the game-over
    /// panel, the main menu or the leaderboard card; true when the key was taken for that.
    /// </summary>
    private bool WatchKey(Key key)
    {
        if (key != Key.W && key != Key.B || Replays == null) return false;
        var stage = Refs.GameManager.gameStage;
        bool card = Refs.Overlay != null && Refs.Overlay.Showing == ServiceScreen.Leaderboards;
        if (!card && (OverlayOpen || stage != GameStage.GameOver && stage != GameStage.Menu)) return false;
        if (!Watch(key == Key.W ? ReplayKind.Last : ReplayKind.Best, out string problem)) Refs.Overlay?.ShowNotice(problem);
        return true;
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real seconds. An open panel takes the frame's
    /// presses and touches first; while it holds the run the scene is not stepped at all. Otherwise P, the
    /// pad's start button, Escape, losing the focus or minimising pause a run before it takes another step.
    /// </summary>
    public void Step(float realDeltaSeconds)
    {
        if (Watching != null)
        {
            StepWatching(realDeltaSeconds);
            return;
        }
        Touches.Flush(playerTouches);
        // The presses since the last frame wait in the scene's input; a panel takes them from there.
        var presses = Scene.Input;
        var panel = Refs.Options;
        bool awayNow = WentAway();
        bool keyPause = NavKeys.Pause(presses) || NavKeys.Back(presses);
        if (!panel.IsOpen && InRun(out bool playing) && (awayNow || keyPause || pauseWhenPlaying || pauseAsked))
        {
            if (playing)
            {
                pauseWhenPlaying = pauseAsked = false;
                panel.Pause();
                presses.ClearPresses();
            }
            else
            {
                // In the drop-in the panel waits for the run to begin, so that all it offers can be done.
                pauseWhenPlaying |= awayNow;
                pauseAsked |= keyPause;
            }
        }
        else if (panel.Showing == OptionsPanel.Page.Countdown && awayNow) panel.Pause();
        // Back at the window before the drop-in ended: nothing to pause for (a pause asked for by key stays).
        if (Scene.Window.focused && !Scene.Window.minimised) pauseWhenPlaying = false;
        if (!InRun(out _)) pauseAsked = false;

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
            StepScene(realDeltaSeconds);
            return;
        }
        panel.Frame(realDeltaSeconds, noInput, noInput);
        if (OfferWatchButton()) return;
        router.Route(playerTouches);
        StepScene(realDeltaSeconds);
        heldWidth = Scene.Screen.width;
        heldHeight = Scene.Screen.height;
    }

    /// <summary>Steps the scene one frame, with the recorder seeing the frame's time and input before and its stage after.</summary>
    private void StepScene(float realDeltaSeconds)
    {
        Recorder.BeforeStep(realDeltaSeconds);
        Scene.Step(realDeltaSeconds);
        Recorder.AfterStep();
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
        Scene.FitToScreen();
    }
}

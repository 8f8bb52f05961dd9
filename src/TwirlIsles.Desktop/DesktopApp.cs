using System.Runtime.InteropServices;
using Raylib_cs;
using TwirlIsles.Engine;
using TwirlIsles.Game.Content.Art;
using TwirlIsles.Game.Host;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Services;

namespace TwirlIsles.Desktop;

/// <summary>
/// The desktop app: opens the window, creates the game session on the platform's services (save file,
/// browser, audio), then runs the frame loop — input, step, audio, draw — until the window is closed or
/// the requested number of frames has run. A failure inside a frame is written to standard error with its
/// stack trace and ends the app cleanly; everything uploaded is released and the window closed on exit.
/// </summary>
public sealed class DesktopApp
{
    public const string Title = "Twirl Isles";
    public const int MinWidth = 240, MinHeight = 320;

    private readonly DesktopOptions options;
    private WindowMemory windowMemory;
    private WindowPlacement opening;
    private GameSession session;
    private Scene scene;
    private SceneRenderer renderer;
    private AudioMixer mixer;
    private RaylibMixerDevice audioDevice;
    private bool audioDeviceOpen;
    private readonly PointerInput input = new();
    private TwirlIsles.Game.Replays.Replay.FrameTimeRounder frameTimes;
    private int lastWidth, lastHeight, targetFps;
    private volatile bool quitRequested;
    private Task<GameSession> creating;
    private bool minimised;

    public DesktopApp(DesktopOptions options) { this.options = options; }

    /// <summary>Runs the app; returns the process exit code.</summary>
    public int Run()
    {
        int exitCode = 0;
        bool windowOpen = false;
        long frame = 0;
        // Ctrl+C in a terminal or a polite kill ends the loop, so the app still closes cleanly.
        using var onInterrupt = OnSignal(PosixSignal.SIGINT);
        using var onTerminate = OnSignal(PosixSignal.SIGTERM);
        try
        {
            // The game is made on a worker thread while the window opens and shows the opening cover.
            opening = WindowToOpen();
            if (!options.TestScene) StartGame();
            OpenWindow();
            windowOpen = true;
            renderer = new SceneRenderer();
            DrawCover();
            OpenAudio();
            if (!FinishGame()) return Shutdown(windowOpen, exitCode);

            while (!quitRequested && !Raylib.WindowShouldClose())
            {
                if (Raylib.IsWindowMinimized())
                {
                    // Nothing to see: keep the window responsive, but do not step the game. The one frame
                    // that tells the game lets it pause a run first.
                    if (session != null && !minimised)
                    {
                        session.SetMinimised(true);
                        session.Step(0);
                    }
                    minimised = true;
                    Raylib.PollInputEvents();
                    Raylib.WaitTime(0.05);
                    continue;
                }
                if (minimised)
                {
                    minimised = false;
                    session?.SetMinimised(false);
                }
                frame++;
                RunFrame(frame);
                if (options.Frames > 0 && frame >= options.Frames) break;
            }
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(frame == 0 ? $"{Title}: could not start:" : $"{Title}: stopped by an error in frame {frame}:");
            Console.Error.WriteLine(e.ToString());
            exitCode = 1;
        }
        finally
        {
            exitCode = Shutdown(windowOpen, exitCode);
        }
        return exitCode;
    }

    private PosixSignalRegistration OnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                // The first request closes the app cleanly (and saves); the opening cover watches for it
                // too, so a game still being made cannot hold it off. A second one ends the app at once,
                // whatever it is stuck in.
                if (quitRequested) return;
                context.Cancel = true;
                quitRequested = true;
            });
        }
        catch (Exception e) when (e is PlatformNotSupportedException or IOException)
        {
            return null;
        }
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // High-DPI: the picture is drawn at the screen's own pixels, not scaled up from a smaller one.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Math.Max(MinWidth, opening.Width), Math.Max(MinHeight, opening.Height), $"{Title} {DesktopOptions.Version}");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        StartupTrace.Mark("window");
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        targetFps = 60;
        Raylib.SetTargetFPS(targetFps);
        PlaceOnAMonitor(opening);
        if (opening.Fullscreen) ToggleFullscreen();
    }

    private void OpenAudio()
    {
        Raylib.InitAudioDevice();
        audioDeviceOpen = Raylib.IsAudioDeviceReady();
        if (audioDeviceOpen)
        {
            try
            {
                audioDevice = new RaylibMixerDevice(mixer);
            }
            catch (InvalidOperationException e)
            {
                Console.Error.WriteLine($"{Title}: no sound: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The window the player left last time, unless the command line asks for a size or full screen, or
    /// the run is a scripted one (a screenshot, a fixed number of frames, the check scene), which neither
    /// reads nor changes the player's window.
    /// </summary>
    private WindowPlacement WindowToOpen()
    {
        var asked = new WindowPlacement(WindowPlacement.Unplaced, WindowPlacement.Unplaced, options.Width, options.Height, options.Fullscreen);
        if (options.TestScene || options.Frames > 0 || options.ScreenshotPath != null) return asked;
        windowMemory = new WindowMemory(Path.Combine(SaveFolder(), WindowMemory.DefaultFileName));
        var remembered = windowMemory.Load();
        if (options.SizeGiven || options.Fullscreen)
            return asked with { X = remembered.X, Y = remembered.Y };
        return remembered;
    }

    /// <summary>
    /// Moves the window where it was, if that is still on a monitor, and wholly onto it where it fits; shrinks
    /// it to fit the monitor it is on.
    /// </summary>
    private static void PlaceOnAMonitor(WindowPlacement p)
    {
        int monitor = Raylib.GetCurrentMonitor();
        bool placed = false;
        for (int i = 0; i < Raylib.GetMonitorCount() && p.HasPosition && !placed; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            int mw = Raylib.GetMonitorWidth(i), mh = Raylib.GetMonitorHeight(i);
            // The title bar's middle must be on the monitor, or the player could not grab the window.
            int titleX = p.X + p.Width / 2;
            if (titleX < at.X || titleX >= at.X + mw || p.Y < at.Y || p.Y >= at.Y + mh - 40) continue;
            monitor = i;
            placed = true;
        }
        int maxW = Math.Max(MinWidth, Raylib.GetMonitorWidth(monitor)), maxH = Math.Max(MinHeight, Raylib.GetMonitorHeight(monitor));
        int w = Math.Clamp(p.Width, MinWidth, maxW), h = Math.Clamp(p.Height, MinHeight, maxH);
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
        if (!placed) return;
        var corner = Raylib.GetMonitorPosition(monitor);
        var kept = (p with { Width = w, Height = h }).KeptOn((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        Raylib.SetWindowPosition(kept.X, kept.Y);
    }

    private string SavePath() => Path.GetFullPath(options.SettingsPath ?? DesktopOptions.DefaultSettingsPath());

    private string SaveFolder() => Path.GetDirectoryName(SavePath()) ?? ".";

    /// <summary>The game's own icon on the window (and in the task bar).</summary>
    private static unsafe void SetIcon()
    {
        var icon = IconPainter.Paint(ArtLibrary.Get());
        var image = new Image
        {
            Data = Raylib.MemAlloc((uint)icon.Pixels.Length),
            Width = icon.Width,
            Height = icon.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        fixed (byte* src = icon.Pixels) Buffer.MemoryCopy(src, image.Data, icon.Pixels.Length, icon.Pixels.Length);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Seconds the window must stay put before its new place is saved (it is saved on closing too).</summary>
    private const double WindowSettleSeconds = 2;

    private double windowChangedAt;
    private bool windowSaveFailed;

    private void ReportWindow()
    {
        if (session == null) return;
        var at = Raylib.GetWindowPosition();
        var before = windowMemory?.Current;
        session.ReportWindow((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
            Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode), Raylib.IsWindowMinimized());
        if (windowMemory == null) return;
        // A game that is killed or crashes later still opens where the player last put it.
        double now = Raylib.GetTime();
        if (windowMemory.Current != before)
        {
            windowChangedAt = now;
            windowSaveFailed = false;
        }
        else if (windowMemory.HasUnsavedChange && !windowSaveFailed && now - windowChangedAt >= WindowSettleSeconds)
            windowSaveFailed = !windowMemory.Save();
    }

    /// <summary>
    /// Starts making the game session on a worker thread, for a screen of the size the window is asked
    /// for (the first frame corrects it if the window came out otherwise). Its sound goes to the mixer,
    /// which the audio device plays once it is open; without a device nothing pulls it.
    /// </summary>
    private void StartGame()
    {
        lastWidth = Math.Max(MinWidth, opening.Width);
        lastHeight = Math.Max(MinHeight, opening.Height);
        mixer = new AudioMixer();
        var (width, height, output, fullscreen, memory) = (lastWidth, lastHeight, mixer, opening.Fullscreen, windowMemory);
        creating = Task.Run(() =>
        {
            string savePath = SavePath(), saveDir = SaveFolder();
            string servicesPath = options.ServicesPath ?? Path.Combine(saveDir, ServiceSettingsFile.DefaultFileName);
            try
            {
                Directory.CreateDirectory(saveDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"{Title}: cannot create the folder of the save file {savePath}: {e.Message}");
            }
            return GameSession.Create(new GameOptions
            {
                Seed = options.Seed,
                ScreenWidth = width,
                ScreenHeight = height,
                WindowFullscreen = fullscreen,
                Settings = new FileSettingsStore(savePath),
                Browser = new SystemUrlOpener(),
                // The local game-service and advert clients: records in the save file, screens over the game.
                ServiceSettingsFile = servicesPath,
                AudioOutput = output,
                WindowMemory = memory,
                // The last and the best run's replays, and the queue of runs for the leaderboard server, beside the save.
                ReplayFolder = saveDir,
                LeaderboardServer = options.LeaderboardServer,
            });
        });
    }

    /// <summary>
    /// Waits, showing the opening cover, until the game session is made and what its first frames draw
    /// is on the graphics card; false if the player closed the window meanwhile.
    /// </summary>
    private bool FinishGame()
    {
        if (options.TestScene)
        {
            lastWidth = Raylib.GetRenderWidth();
            lastHeight = Raylib.GetRenderHeight();
            scene = TestScene.Build(lastWidth, lastHeight);
            scene.Begin();
            return true;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            if (!CoverWhile(() => creating.IsCompleted)) return false;
            session = creating.GetAwaiter().GetResult();
            scene = session.Scene;
            try
            {
                SetIcon();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException)
            {
                Console.Error.WriteLine($"{Title}: the window keeps the desktop's icon: {e.Message}");
            }
            if (options.WatchPath != null) WatchAtStart(options.WatchPath);
            StartupTrace.Mark("session");
            // What the scene draws goes up to the graphics card under the cover, its CPU half on worker threads.
            var (images, meshList) = renderer.UsedBy(scene);
            var preparing = Task.Run(() => Parallel.ForEach(images, renderer.Prepare));
            int nextImage = 0, nextMesh = 0;
            if (!CoverWhile(() =>
                {
                    if (!preparing.IsCompleted) return false;
                    double until = Raylib.GetTime() + CoverUploadSeconds;
                    while (Raylib.GetTime() < until)
                    {
                        if (nextImage < images.Count) renderer.Upload(images[nextImage++]);
                        else if (nextMesh < meshList.Count) renderer.Upload(meshList[nextMesh++]);
                        else return true;
                    }
                    return false;
                })) return false;
            StartupTrace.Mark("uploaded");
            return true;
        }
        finally
        {
            Raylib.SetTargetFPS(targetFps);
        }
    }

    /// <summary>How long one cover frame may spend uploading before it shows itself again.</summary>
    private const double CoverUploadSeconds = 0.03;

    /// <summary>Shows the opening cover frame after frame until <paramref name="done"/>; false if the window was closed meanwhile.</summary>
    private bool CoverWhile(Func<bool> done)
    {
        while (!done())
        {
            if (quitRequested || Raylib.WindowShouldClose()) return false;
            DrawCover();
        }
        return true;
    }

    private void WatchAtStart(string path)
    {
        byte[] bytes = null;
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length <= TwirlIsles.Game.Replays.Replay.MaxBytes) bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        string problem = "it is missing, unreadable or too large";
        if (bytes != null && TwirlIsles.Game.Replays.Replay.TryParse(bytes, out var replay, out problem) && session.Watch(replay, out problem)) return;
        Console.Error.WriteLine($"{Title}: the replay {path} cannot be watched ({problem}); the game starts as usual");
    }

    /// <summary>The opening cover: the white the game's first frame fades in from.</summary>
    private static void DrawCover()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.White);
        Raylib.EndDrawing();
        StartupTrace.Mark("first-frame");
    }

    private void RunFrame(long frame)
    {
        if (session != null)
        {
            input.Update(session);
            if (input.ToggleFullscreenRequested) ToggleFullscreen();
            // The settings panel's switch.
            if (scene.Window.TakeFullscreenRequest(out bool wanted) && wanted != IsFullscreen) ToggleFullscreen();
            session.SetFullscreen(IsFullscreen);
            ReportWindow();
        }
        else if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();

        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0 && (w != lastWidth || h != lastHeight))
        {
            lastWidth = w;
            lastHeight = h;
            if (session != null) session.Resize(w, h);
            else scene.Screen.Set(w, h);
        }

        int wantFps = scene.Clock.TargetFrameRate;
        if (wantFps != targetFps && wantFps >= 0)
        {
            targetFps = wantFps;
            Raylib.SetTargetFPS(wantFps);
        }

        // Tenths of a millisecond: a recorded run stores its frame times compactly and plays them back bit for bit.
        float dt = frameTimes.Next(Raylib.GetFrameTime());
        if (session != null)
        {
            session.Step(dt);
            StartupTrace.Mark("intro");
            if (session.Refs.GameManager.gameStage == GameStage.Menu) StartupTrace.Mark("menu-input");
        }
        else scene.Step(dt);

        Raylib.BeginDrawing();
        renderer.Draw(session != null ? session.ViewScene : scene);
        if (options.ScreenshotPath != null && frame == options.Frames)
        {
            Rlgl.DrawRenderBatchActive();
            SaveScreenshot(options.ScreenshotPath);
        }
        Raylib.EndDrawing();
        StartupTrace.Mark("first-frame");
    }

    private static void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) throw new IOException($"could not write the screenshot {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Console.WriteLine($"{Title}: screenshot {image.Width}x{image.Height} saved to {full}");
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static void ToggleFullscreen()
    {
        // Borderless full-screen works on every desktop (and under X servers without a window manager);
        // Raylib remembers and restores the window's size and position.
        Raylib.ToggleBorderlessWindowed();
    }

    private int Shutdown(bool windowOpen, int exitCode)
    {
        StartupTrace.PeakMemory();
        try
        {
            // Closing the window keeps the player's progress, even in the middle of a run.
            if (exitCode == 0) session?.Close();
            // The replays and the queue of runs for the server are written in the background: let them finish.
            session?.Replays?.Idle().Wait(TimeSpan.FromSeconds(3));
            session?.Online?.Dispose();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{Title}: could not save on closing: {e.Message}");
        }
        try
        {
            renderer?.Dispose();
            audioDevice?.Dispose();
            if (audioDeviceOpen) Raylib.CloseAudioDevice();
            if (windowOpen) Raylib.CloseWindow();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"{Title}: error while closing:");
            Console.Error.WriteLine(e.ToString());
            if (exitCode == 0) exitCode = 1;
        }
        return exitCode;
    }
}

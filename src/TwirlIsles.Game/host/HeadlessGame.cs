using TwirlIsles.Engine;
using TwirlIsles.Game.Characters;
using TwirlIsles.Game.Hub;
using TwirlIsles.Game.Hud;
using TwirlIsles.Game.Presentation;
using TwirlIsles.Game.Run;
using TwirlIsles.Game.Scenes;
using Environment = TwirlIsles.Game.Characters.Environment;

namespace TwirlIsles.Game.Host;

/// <summary>A sound the game asked for: the frame, the channel's node and the clip.</summary>
public readonly record struct SoundRequest(long Frame, string Channel, string Clip);

/// <summary>
/// The game without a window, for tests and benchmarks: a seed, a screen size, a fixed frame time and a
/// settings store; step frames, touch screen points (or the buttons themselves), press keys, and read
/// what reached the platform (service and advert calls, opened addresses, sounds).
/// </summary>
public sealed class HeadlessGame
{
    public GameSession Session { get; }
    public Scene Scene => Session.Scene;
    public SceneRefs Refs => Session.Refs;
    public float FrameTime { get; set; }
    public SettingsStore Settings { get; }
    public RecordingUrlOpener Browser { get; }
    /// <summary>The recording clients; null where the game runs on the local ones (see <see cref="GameOptions.UsesLocalServices"/>).</summary>
    public RecordingGameServices Services { get; }
    public RecordingAdClient Ads { get; }
    public List<SoundRequest> Sounds { get; } = new();

    public GameManager Hub => Refs.GameManager;
    public Controls Controls => Refs.Controls;
    public HUD Hud => Refs.Hud;
    public CharacterMenu CharacterMenu => Refs.CharacterMenu;
    public Environment Environment => Refs.Environment;
    public Intro Intro => Refs.Intro;

    public long Frame => Scene.Clock.FrameCount;
    public double Time => Scene.Clock.Time;

    private HeadlessGame(GameOptions options, float frameTime, bool recordSounds)
    {
        FrameTime = frameTime;
        Settings = options.Settings ??= new MemorySettingsStore();
        Browser = (options.Browser as RecordingUrlOpener) ?? new RecordingUrlOpener();
        options.Browser ??= Browser;
        // Given a settings file, the game runs on the app's own local clients, as a player's does.
        bool local = options.UsesLocalServices;
        Services = (options.GameServices as RecordingGameServices) ?? (local ? null : new RecordingGameServices());
        options.GameServices ??= Services;
        Ads = (options.Ads as RecordingAdClient) ?? (local ? null : new RecordingAdClient());
        options.Ads ??= Ads;
        Session = GameSession.Create(options, scene =>
        {
            if (recordSounds)
                scene.Audio.OnStarted += c => Sounds.Add(new SoundRequest(scene.Clock.FrameCount, c.node.Name, c.clip?.Name));
        });
    }

    /// <summary>Creates and starts a game. <paramref name="settings"/> null is a fresh install in memory.</summary>
    public static HeadlessGame Create(int seed = 1, int width = 540, int height = 960, float frameTime = 1f / 60f,
        SettingsStore settings = null, Action<GameOptions> configure = null, bool recordSounds = true)
    {
        var o = new GameOptions { Seed = seed, ScreenWidth = width, ScreenHeight = height, Settings = settings };
        configure?.Invoke(o);
        return new HeadlessGame(o, frameTime, recordSounds);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Session.Step(FrameTime);
            // The headless window grants every full-screen request at once.
            if (Scene.Window.TakeFullscreenRequest(out bool on)) Session.SetFullscreen(on);
        }
    }

    public void StepSeconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>Steps until the condition holds (checked before each frame); false if it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- touches and keys --------------------------------------------------------------------

    public void TouchDown(Vec2 screen, int finger = 0) => Session.Touches.Down(finger, screen);
    public void TouchMove(Vec2 screen, int finger = 0) => Session.Touches.Move(finger, screen);
    public void TouchUp(Vec2 screen, int finger = 0) => Session.Touches.Up(finger, screen);
    public void TouchCancel(int finger = 0) => Session.Touches.Cancel(finger);

    /// <summary>A tap: the finger goes down for one frame and lifts in the next.</summary>
    public void Tap(Vec2 screen, int finger = 0)
    {
        TouchDown(screen, finger);
        Step();
        TouchUp(screen, finger);
        Step();
    }

    /// <summary>A tap in the middle of the screen (a spin during play).</summary>
    public void TapScreen() => Tap(new Vec2(Scene.Screen.width * 0.5f, Scene.Screen.height * 0.6f));

    /// <summary>Presses and releases the button node with this name, as a player's finger would.</summary>
    public void TapNode(string nodeName) => Tap(ScreenPointOf(Node(nodeName)));

    /// <summary>Sends this exact touch list as the next frame's touches (bypassing the finger tracker).</summary>
    public void RawTouches(params Touch[] touches)
    {
        Scene.Input.SetTouches(touches);
        Scene.Step(FrameTime);
    }

    public void PressKey(Key key) => Session.PressKey(key);

    /// <summary>A key pressed and the frame it lands in stepped.</summary>
    public void Press(Key key)
    {
        PressKey(key);
        Step();
    }

    public void PressPad(PadButton button) => Session.PressPad(button);

    /// <summary>A gamepad button pressed and the frame it lands in stepped.</summary>
    public void Press(PadButton button)
    {
        PressPad(button);
        Step();
    }

    /// <summary>The window gains or loses the focus; the game sees it in the next frame.</summary>
    public void SetFocus(bool focused) => Session.SetFocus(focused);

    /// <summary>The window is minimised or restored; the game sees it in the next frame.</summary>
    public void SetMinimised(bool minimised) => Session.SetMinimised(minimised);

    public Hud.OptionsPanel Options => Refs.Options;
    public Hud.MenuFocus Focus => Refs.Focus;

    /// <summary>The window as a desktop would report it (position, size, full screen, minimised).</summary>
    public void ReportWindow(int x, int y, int width, int height, bool fullscreen = false, bool minimised = false) =>
        Session.ReportWindow(x, y, width, height, fullscreen, minimised);

    // ---- looking at the scene ----------------------------------------------------------------

    public SceneNode Node(string name) => Scene.Require(name);
    public T Find<T>() where T : class => Scene.FindComponent<T>();

    /// <summary>The screen point at which the camera that draws the node's layer shows it.</summary>
    public Vec2 ScreenPointOf(SceneNode node)
    {
        CameraView cam = null;
        // By index: the bot finds buttons this way between runs, and a list's enumerator would be made each time.
        var cameras = Scene.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.cullingMask.Contains(node.Layer) && (cam == null || c.depth > cam.depth)) cam = c;
        }
        cam ??= Refs.MainCameraView;
        var p = cam.WorldToScreenPoint(node.position);
        return new Vec2(p.x, p.y);
    }

    /// <summary>The clips started on any channel since the given frame.</summary>
    public IEnumerable<string> SoundsSince(long frame)
    {
        foreach (var s in Sounds)
            if (s.Frame >= frame) yield return s.Clip;
    }
}

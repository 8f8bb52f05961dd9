namespace TwirlIsles.Engine;

/// <summary>The platform services a scene runs on.</summary>
public sealed class PlatformServices
{
    public SettingsStore Settings = new MemorySettingsStore();
    public IUrlOpener Browser = new RecordingUrlOpener();
    public IGameServices GameServices = new RecordingGameServices();
    public IAdClient Ads = new RecordingAdClient();
    public IAudioOutput AudioOutput = new SilentAudioOutput();
    public int Seed = 1;
}

/// <summary>
/// The scene: its named nodes and their components, and the engine systems they run on (frame clock,
/// input, 2D colliders, tasks, audio, screen, random, settings, browser and the two service clients).
/// <see cref="Begin"/> creates and starts the components; <see cref="Step"/> runs one frame:
/// every live component's Update, then the tasks whose waits ended, then animation and particles,
/// then every LateUpdate, then the tasks waiting for the end of the frame.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneNode> nodes = new(512);
    private readonly Dictionary<string, SceneNode> byName = new();
    private readonly List<Component> components = new(512);
    private readonly List<Component> updaters = new(128);
    private readonly List<Component> lateUpdaters = new(16);
    private static readonly Dictionary<Type, (bool update, bool late)> hooksByType = new();
    private readonly List<Drawable> drawables = new(512);
    private readonly List<CameraView> cameras = new(4);
    private readonly List<ClipPlayer> clipPlayers = new(64);
    private readonly List<AnimController> animControllers = new(64);
    private readonly List<ParticleEmitter> emitters = new(16);
    private readonly List<IScreenFit> screenFits = new(8);

    public FrameClock Clock { get; } = new();
    public InputState Input { get; } = new();
    public Physics2D Physics { get; } = new();
    public TaskScheduler Tasks { get; }
    public AudioSystem Audio { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public WindowState Window { get; } = new();
    public RandomSource Random { get; }
    public SettingsStore Settings { get; }
    public IUrlOpener Browser { get; }
    public IGameServices GameServices { get; }
    public IAdClient Ads { get; }

    public bool Started { get; private set; }

    public IReadOnlyList<SceneNode> Nodes => nodes;
    public IReadOnlyList<Component> Components => components;
    public IReadOnlyList<Drawable> Drawables => drawables;
    public IReadOnlyList<CameraView> Cameras => cameras;

    public Scene(PlatformServices platform = null)
    {
        platform ??= new PlatformServices();
        Tasks = new TaskScheduler(Clock);
        Random = new RandomSource(platform.Seed);
        Settings = platform.Settings ?? new MemorySettingsStore();
        Browser = platform.Browser ?? new RecordingUrlOpener();
        GameServices = platform.GameServices ?? new RecordingGameServices();
        Ads = platform.Ads ?? new RecordingAdClient();
        Audio.Output = platform.AudioOutput ?? new SilentAudioOutput();
    }

    public SceneNode CreateNode(string name, SceneNode parent = null)
    {
        var n = new SceneNode(this, name);
        nodes.Add(n);
        byName.TryAdd(name, n);
        if (parent != null)
        {
            n.AttachLocal(parent);
            n.Layer = parent.Layer;
        }
        return n;
    }

    /// <summary>The first node created with this name, or null.</summary>
    public SceneNode Find(string name) => name != null && byName.TryGetValue(name, out var n) ? n : null;

    /// <summary>The node with this name; a missing node is a scene error that names it.</summary>
    public SceneNode Require(string name) => Find(name) ?? throw new SceneError($"the scene has no node '{name}'");

    /// <summary>The first component of type T in creation order, or null.</summary>
    public T FindComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    internal void Register(Component c)
    {
        components.Add(c);
        var (update, late) = HooksOf(c.GetType());
        if (update) updaters.Add(c);
        if (late) lateUpdaters.Add(c);
        if (c is IScreenFit fit) screenFits.Add(fit);
        switch (c)
        {
            case Drawable d: drawables.Add(d); if (d is ParticleEmitter pe) emitters.Add(pe); break;
            case CameraView cam: cameras.Add(cam); break;
            case Collider2D col: Physics.Register(col); break;
            case ClipPlayer cp: clipPlayers.Add(cp); break;
            case AnimController ac: animControllers.Add(ac); break;
        }
        if (Started)
        {
            c.awoken = true;
            c.CallAwake();
            c.started = true;
            c.CallStart();
        }
    }

    /// <summary>Which per-frame hooks a component type overrides; the frame loop visits only those.</summary>
    private static (bool update, bool late) HooksOf(
        [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t)
    {
        lock (hooksByType)
        {
            if (hooksByType.TryGetValue(t, out var h)) return h;
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
            bool Overrides(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
            h = (Overrides("Update"), Overrides("LateUpdate"));
            hooksByType[t] = h;
            return h;
        }
    }

    /// <summary>Creates every component (Awake, in creation order), then starts them all (Start).</summary>
    public void Begin()
    {
        if (Started) return;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.awoken) continue;
            c.awoken = true;
            c.CallAwake();
        }
        Started = true;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.started) continue;
            c.started = true;
            c.CallStart();
        }
    }

    /// <summary>Lays out every live screen-fitting component for the screen as it is now, without a frame.</summary>
    public void FitToScreen()
    {
        for (int i = 0; i < screenFits.Count; i++)
            if (screenFits[i] is Component c && c.IsLive) screenFits[i].FitToScreen();
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Step(float realDeltaSeconds)
    {
        if (!Started) Begin();
        Clock.Advance(realDeltaSeconds);
        float dt = Clock.DeltaTime;

        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c.IsLive) c.CallUpdate();
        }

        Tasks.ResumeAfterUpdate();

        for (int i = 0; i < clipPlayers.Count; i++)
            if (clipPlayers[i].IsLive) clipPlayers[i].Animate(dt);
        for (int i = 0; i < animControllers.Count; i++)
            if (animControllers[i].IsLive) animControllers[i].Animate(dt);
        for (int i = 0; i < emitters.Count; i++)
            if (emitters[i].enabled) emitters[i].Simulate(dt);

        for (int i = 0; i < lateUpdaters.Count; i++)
        {
            var c = lateUpdaters[i];
            if (c.IsLive) c.CallLateUpdate();
        }

        Clock.InEndOfFrame = true;
        Tasks.ResumeEndOfFrame();
        Clock.InEndOfFrame = false;

        Input.EndFrame();
    }
}

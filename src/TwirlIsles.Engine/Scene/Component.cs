namespace TwirlIsles.Engine;

/// <summary>
/// Behaviour attached to a <see cref="SceneNode"/>. The scene calls <see cref="Awake"/> when it is
/// created (look up nodes here), <see cref="Start"/> once all components exist, then
/// <see cref="Update"/> every frame and <see cref="LateUpdate"/> after all per-frame work, the last two
/// only while the component is enabled and its node active.
/// </summary>
// Every component type keeps its methods in a trimmed build: the scene looks up which frame
// hooks a type overrides by reflection.
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    public SceneNode node { get; internal set; }
    public Scene scene => node.Scene;

    /// <summary>Per-component enabling: a disabled component gets no per-frame calls.</summary>
    public bool enabled = true;

    internal bool awoken, started;

    public bool IsLive => enabled && node.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }

    internal void CallAwake() => Awake();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();

    /// <summary>Starts a routine now: its first step runs inside this call, up to its first wait.</summary>
    protected FrameTask StartTask(IEnumerator<Wait> routine) => scene.Tasks.Start(routine);

    /// <summary>Finds a node by name anywhere in the scene; a missing one is a scene error that names it.</summary>
    protected SceneNode Require(string nodeName) => scene.Require(nodeName);
}

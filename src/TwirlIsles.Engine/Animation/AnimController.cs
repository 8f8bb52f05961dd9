namespace TwirlIsles.Engine;

/// <summary>
/// Fires named animation triggers: each trigger names a state that plays a clip; a state may name the
/// trigger that follows when its clip ends (otherwise it holds its last pose). A trigger the controller
/// does not know is ignored, as engines do.
/// </summary>
public sealed class AnimController : Component
{
    private readonly List<(string trigger, AnimClip clip, string next)> pending = new();
    private ClipBinding[] bindings = Array.Empty<ClipBinding>();
    private int[] nextState = Array.Empty<int>();
    private string[] triggers = Array.Empty<string>();
    private int state = -1, defaultState = -1;
    private float time;
    private bool playing;

    /// <summary>The last trigger fired, known or not (for tests and diagnostics).</summary>
    public string LastTrigger { get; private set; }

    /// <summary>How many triggers have been fired.</summary>
    public int TriggerCount { get; private set; }

    public AnimController AddState(string trigger, AnimClip clip, string next = null, bool isDefault = false)
    {
        if (bindings.Length > 0) throw new InvalidOperationException("states are added while the scene is built");
        if (isDefault) defaultState = pending.Count;
        pending.Add((trigger, clip, next));
        return this;
    }

    protected override void Awake() => Bind();

    protected override void Start()
    {
        if (defaultState >= 0 && state < 0) Enter(defaultState);
    }

    internal void Bind()
    {
        if (bindings.Length == pending.Count) return;
        int n = pending.Count;
        bindings = new ClipBinding[n];
        triggers = new string[n];
        nextState = new int[n];
        for (int i = 0; i < n; i++)
        {
            bindings[i] = new ClipBinding(pending[i].clip, node);
            triggers[i] = pending[i].trigger;
        }
        for (int i = 0; i < n; i++)
        {
            nextState[i] = -1;
            if (pending[i].next == null) continue;
            nextState[i] = Array.IndexOf(triggers, pending[i].next);
            if (nextState[i] < 0) throw new SceneError($"'{node.Name}' state '{pending[i].trigger}' continues with unknown '{pending[i].next}'");
        }
    }

    public void SetTrigger(string trigger)
    {
        Bind();
        LastTrigger = trigger;
        TriggerCount++;
        int i = Array.IndexOf(triggers, trigger);
        if (i >= 0) Enter(i);
    }

    /// <summary>The id of a trigger for callers that resolve names once; −1 when the controller has no such state.</summary>
    public int TriggerId(string trigger)
    {
        Bind();
        return Array.IndexOf(triggers, trigger);
    }

    /// <summary>Fires a trigger by the id <see cref="TriggerId"/> gave; −1 fires nothing.</summary>
    public void SetTrigger(int triggerId)
    {
        TriggerCount++;
        if (triggerId < 0 || triggerId >= triggers.Length) return;
        LastTrigger = triggers[triggerId];
        Enter(triggerId);
    }

    private void Enter(int i)
    {
        state = i;
        time = 0;
        playing = true;
        bindings[i].Apply(0, 1);
    }

    internal void Animate(float dt)
    {
        if (!playing || state < 0) return;
        var b = bindings[state];
        time += dt * b.speed;
        float len = b.clip.Length;
        if (b.clip.Loop)
        {
            b.Apply(time % len, 1);
            return;
        }
        if (time < len) { b.Apply(time, 1); return; }
        b.Apply(len, 1);
        if (nextState[state] >= 0) Enter(nextState[state]);
        else playing = false;
    }
}

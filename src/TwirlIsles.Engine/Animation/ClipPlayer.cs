namespace TwirlIsles.Engine;

/// <summary>
/// Plays named clips on its node: the default clip, any clip by name, a cross-fade into a clip, and a
/// clip's speed and normalized time. A clip that does not loop holds its last pose when it ends.
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly List<AnimClip> pending = new();
    private ClipBinding[] bindings = Array.Empty<ClipBinding>();
    private ClipBinding current;
    private float time, fadeLength, fadeTime;
    private bool playing;
    private int defaultIndex;

    /// <summary>Adds a clip (while building the scene); the first clip, or one marked default, is the default clip.</summary>
    public ClipPlayer AddClip(AnimClip clip, bool isDefault = false)
    {
        if (bindings.Length > 0) throw new InvalidOperationException("clips are added while the scene is built");
        if (isDefault) defaultIndex = pending.Count;
        pending.Add(clip);
        return this;
    }

    protected override void Awake() => Bind();

    internal void Bind()
    {
        if (bindings.Length == pending.Count) return;
        bindings = new ClipBinding[pending.Count];
        for (int i = 0; i < pending.Count; i++) bindings[i] = new ClipBinding(pending[i], node);
    }

    /// <summary>The index of a clip by name, for callers that resolve names once; −1 if there is none.</summary>
    public int IndexOf(string clipName)
    {
        Bind();
        for (int i = 0; i < bindings.Length; i++)
            if (bindings[i].clip.Name == clipName) return i;
        return -1;
    }

    private ClipBinding Get(string clipName)
    {
        int i = IndexOf(clipName);
        if (i < 0) throw new SceneError($"'{node.Name}' has no clip '{clipName}'");
        return bindings[i];
    }

    public string CurrentClip => current?.clip.Name;
    public bool isPlaying => playing;
    public bool IsPlaying(string clipName) => playing && current != null && current.clip.Name == clipName;

    /// <summary>Plays the default clip from its start.</summary>
    public void Play()
    {
        Bind();
        if (bindings.Length > 0) Start(bindings[defaultIndex], 0);
    }

    public void Play(string clipName) => Start(Get(clipName), 0);

    /// <summary>Plays the clip at an index resolved once with <see cref="IndexOf"/>.</summary>
    public void Play(int clipIndex) => Start(bindings[clipIndex], 0);

    public void CrossFade(int clipIndex, float fadeSeconds) => Start(bindings[clipIndex], fadeSeconds);

    public void SetNormalizedTime(int clipIndex, float normalized) => SetNormalizedTime(bindings[clipIndex], normalized);

    /// <summary>Fades from the current pose into the clip over <paramref name="fadeSeconds"/>.</summary>
    public void CrossFade(string clipName, float fadeSeconds) => Start(Get(clipName), fadeSeconds);

    public void SetSpeed(string clipName, float speed) => Get(clipName).speed = speed;

    /// <summary>Sets the current time of a clip as a fraction of its length (it applies to the playing clip).</summary>
    public void SetNormalizedTime(string clipName, float normalized) => SetNormalizedTime(Get(clipName), normalized);

    private void SetNormalizedTime(ClipBinding b, float normalized)
    {
        if (b == current) time = normalized * b.clip.Length;
        else pendingNormalized = (b, normalized);
    }

    private (ClipBinding b, float t) pendingNormalized;

    public float NormalizedTime => current == null ? 0 : time / current.clip.Length;

    public void Stop() => playing = false;

    private void Start(ClipBinding b, float fade)
    {
        if (fade > 0) b.CaptureFrom();
        current = b;
        time = 0;
        if (pendingNormalized.b == b)
        {
            time = pendingNormalized.t * b.clip.Length;
            pendingNormalized = default;
        }
        fadeLength = fade;
        fadeTime = 0;
        playing = true;
        b.Apply(time, fade > 0 ? 0 : 1);
    }

    internal void Animate(float dt)
    {
        if (!playing || current == null) return;
        time += dt * current.speed;
        float len = current.clip.Length;
        float t = time;
        if (current.clip.Loop) { t %= len; if (t < 0) t += len; }
        else if (time >= len) { t = len; playing = false; }
        float weight = 1f;
        if (fadeLength > 0)
        {
            fadeTime += dt;
            weight = Mathf.Clamp01(fadeTime / fadeLength);
            if (weight >= 1f) fadeLength = 0;
        }
        current.Apply(t, weight);
    }
}

/*
 * Ties a clip's tracks to the nodes and components they drive, then samples them and writes the
 * values onto the scene. ClipPlayer and AnimController build one binding per clip, keep the clock
 * themselves and pass Apply a time already wrapped or clamped. The arrays run parallel to
 * clip.Tracks, so index i means the same track in each. For a cross-fade, CaptureFrom has to run
 * before the first Apply with a weight below 1, because that blend starts from the stored values.
 */
namespace TwirlIsles.Engine;

/// <summary>A clip resolved against a root node once, so that playing it looks nothing up.</summary>
internal sealed class ClipBinding
{
    public readonly AnimClip clip;
    private readonly SceneNode[] nodes;
    /// <summary>
    /// An entry is null unless its track drives SpriteColor; Read and Write index it only for that
    /// property.
    /// </summary>
    private readonly SpriteView[] sprites;
    private readonly TextLabel[] texts;
    /// <summary>
    /// Four floats per track (x, y, z, w), so track 2 occupies 8 to 11. They stay zero until
    /// CaptureFrom fills them.
    /// </summary>
    private readonly float[] from;

    /// <summary>
    /// Apply ignores this; the owning player multiplies its time step by it, so it persists from
    /// one play of the clip to the next.
    /// </summary>
    public float speed = 1f;

    public ClipBinding(AnimClip clip, SceneNode root)
    {
        this.clip = clip;
        int n = clip.Tracks.Length;
        nodes = new SceneNode[n];
        sprites = new SpriteView[n];
        texts = new TextLabel[n];
        from = new float[n * 4];
        for (int i = 0; i < n; i++)
        {
            var tr = clip.Tracks[i];
            var target = tr.Path.Length == 0 ? root : root.Find(tr.Path);
            // Failing here reports a wrong path when the clip is bound, not midway through
            // playback.
            if (target == null) throw new SceneError($"clip '{clip.Name}' on '{root.Name}' animates a missing node '{tr.Path}'");
            nodes[i] = target;
            if (tr.Property == AnimProperty.SpriteColor)
                sprites[i] = target.Get<SpriteView>() ?? throw new SceneError($"clip '{clip.Name}' needs a SpriteView on '{target.Name}'");
            if (tr.Property == AnimProperty.TextColor)
                texts[i] = target.Get<TextLabel>() ?? throw new SceneError($"clip '{clip.Name}' needs a TextLabel on '{target.Name}'");
        }
    }

    /// <summary>Remembers the current values of every animated property, the start of a cross-fade.</summary>
    public void CaptureFrom()
    {
        for (int i = 0; i < nodes.Length; i++)
        {
            Read(i, out float x, out float y, out float z, out float w);
            from[i * 4] = x; from[i * 4 + 1] = y; from[i * 4 + 2] = z; from[i * 4 + 3] = w;
        }
    }

    /// <summary>Applies the clip at time t, blended from the captured values by weight (1 = clip only).</summary>
    public void Apply(float t, float weight)
    {
        var tracks = clip.Tracks;
        // Tracks are written in order, so if two drive the same property of one node, the later
        // one wins.
        for (int i = 0; i < tracks.Length; i++)
        {
            tracks[i].Sample(t, out float x, out float y, out float z, out float w);
            // Active is a flag and takes the clip's value at once. Other values blend: from 2
            // towards 10 at weight 0.25 gives 4.
            if (weight < 1f && tracks[i].Property != AnimProperty.Active)
            {
                x = Mathf.Lerp(from[i * 4], x, weight);
                y = Mathf.Lerp(from[i * 4 + 1], y, weight);
                z = Mathf.Lerp(from[i * 4 + 2], z, weight);
                w = Mathf.Lerp(from[i * 4 + 3], w, weight);
            }
            Write(i, x, y, z, w);
        }
    }

    private void Read(int i, out float x, out float y, out float z, out float w)
    {
        var n = nodes[i];
        // Components a property lacks stay zero.
        x = y = z = w = 0;
        switch (clip.Tracks[i].Property)
        {
            case AnimProperty.LocalPosition: x = n.localPosition.x; y = n.localPosition.y; z = n.localPosition.z; break;
            case AnimProperty.LocalScale: x = n.localScale.x; y = n.localScale.y; z = n.localScale.z; break;
            case AnimProperty.LocalEuler: x = n.localEulerAngles.x; y = n.localEulerAngles.y; z = n.localEulerAngles.z; break;
            case AnimProperty.Opacity: x = n.Opacity; break;
            case AnimProperty.SpriteColor: { var c = sprites[i].color; x = c.r; y = c.g; z = c.b; w = c.a; break; }
            case AnimProperty.TextColor: { var c = texts[i].color; x = c.r; y = c.g; z = c.b; w = c.a; break; }
            case AnimProperty.Active: x = n.ActiveSelf ? 1 : 0; break;
        }
    }

    private void Write(int i, float x, float y, float z, float w)
    {
        var n = nodes[i];
        switch (clip.Tracks[i].Property)
        {
            case AnimProperty.LocalPosition: n.localPosition = new Vec3(x, y, z); break;
            case AnimProperty.LocalScale: n.localScale = new Vec3(x, y, z); break;
            case AnimProperty.LocalEuler: n.localEulerAngles = new Vec3(x, y, z); break;
            case AnimProperty.Opacity: n.Opacity = x; break;
            case AnimProperty.SpriteColor: sprites[i].color = new Rgba(x, y, z, w); break;
            case AnimProperty.TextColor: texts[i].color = new Rgba(x, y, z, w); break;
            case AnimProperty.Active: n.SetActive(x >= 0.5f); break;
        }
    }
}

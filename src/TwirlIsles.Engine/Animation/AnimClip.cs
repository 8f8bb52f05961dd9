namespace TwirlIsles.Engine;

/// <summary>What an animation track drives on its target node.</summary>
public enum AnimProperty : byte
{
    LocalPosition,
    LocalScale,
    LocalEuler,
    /// <summary>The node's opacity (x), which fades everything drawn below it.</summary>
    Opacity,
    /// <summary>The colour of the node's <see cref="SpriteView"/> (x, y, z, w = r, g, b, a).</summary>
    SpriteColor,
    /// <summary>The colour of the node's <see cref="TextLabel"/>.</summary>
    TextColor,
    /// <summary>The node's active flag (x ≥ 0.5 is active); never interpolated.</summary>
    Active,
}

/// <summary>One key of a track: a time in seconds and up to four values.</summary>
public readonly struct Keyframe
{
    public readonly float time;
    public readonly float x, y, z, w;

    /// <summary>Ease into the next key with smoothstep instead of linearly.</summary>
    public readonly bool ease;

    public Keyframe(float time, float x, float y = 0, float z = 0, float w = 0, bool ease = false)
    {
        this.time = time; this.x = x; this.y = y; this.z = z; this.w = w; this.ease = ease;
    }

    public static Keyframe V3(float time, Vec3 v, bool ease = false) => new(time, v.x, v.y, v.z, 0, ease);
    public static Keyframe Color(float time, Rgba c, bool ease = false) => new(time, c.r, c.g, c.b, c.a, ease);
}

/// <summary>Keys for one property of one node, addressed by a "/"-path below the clip's root ("" is the root).</summary>
public sealed class AnimTrack
{
    public string Path { get; }
    public AnimProperty Property { get; }
    public Keyframe[] Keys { get; }

    public AnimTrack(string path, AnimProperty property, params Keyframe[] keys)
    {
        if (keys == null || keys.Length == 0) throw new ArgumentException($"track '{path}' {property} has no keys");
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].time < keys[i - 1].time) throw new ArgumentException($"track '{path}' {property} has keys out of order");
        Path = path ?? "";
        Property = property;
        Keys = keys;
    }

    /// <summary>The value at time t, holding the first and last keys outside their range.</summary>
    public void Sample(float t, out float x, out float y, out float z, out float w)
    {
        var k = Keys;
        if (t <= k[0].time || k.Length == 1) { x = k[0].x; y = k[0].y; z = k[0].z; w = k[0].w; return; }
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            var a = k[i - 1];
            var b = k[i];
            float span = b.time - a.time;
            float u = span <= 0 ? 1 : (t - a.time) / span;
            if (Property == AnimProperty.Active) u = u >= 1 ? 1 : 0;
            else if (a.ease) u = Mathf.Smooth(u);
            x = a.x + (b.x - a.x) * u; y = a.y + (b.y - a.y) * u; z = a.z + (b.z - a.z) * u; w = a.w + (b.w - a.w) * u;
            return;
        }
        var l = k[^1];
        x = l.x; y = l.y; z = l.z; w = l.w;
    }
}

/// <summary>
/// A clip: tracks of keyframed node properties over time. Clips are scene content: the scene builds
/// them from data and hands them to a <see cref="ClipPlayer"/> or an <see cref="AnimController"/>.
/// </summary>
public sealed class AnimClip
{
    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public AnimTrack[] Tracks { get; }

    public AnimClip(string name, float length, bool loop, params AnimTrack[] tracks)
    {
        Name = name;
        Length = Math.Max(length, 1e-4f);
        Loop = loop;
        Tracks = tracks ?? Array.Empty<AnimTrack>();
    }
}
